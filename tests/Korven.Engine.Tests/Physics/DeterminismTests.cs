using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>
    /// A pile of balls dropped between walls, a pusher driven through it (after <paramref name="settle"/>
    /// steps, so the pile has fallen asleep) and a trigger counting visits.
    /// </summary>
    private static (Vector3[] Positions, int Events, int Slept) Run(int settle)
    {
        using var s = new PhysicsScene(deterministic: true);
        s.Floor(6, 6);
        s.StaticBox(new Vector3(0, 0.5f, 3), new Vector3(6, 1, 0.2f));
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 200; i++)
        {
            var b = s.Ball(new Vector3(-1.5f + (i % 10) * 0.31f, 0.3f + (i / 50) * 0.32f, -1.5f + (i / 10 % 5) * 0.31f), name: "B" + i);
            b.Drag = 3;
            balls.Add(b);
        }
        var go = new GameObject("Pusher");
        go.Transform.Position = new Vector3(0, 0.3f, -2.5f);
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 0.6f, 0.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var driver = go.AddComponent<KinematicDriver>();
        driver.Body = rb;
        driver.Velocity = new Vector3(0, 0, 3);
        driver.StopZ = 2f;
        s.Scene.Add(go);
        var log = s.TriggerBox(new Vector3(0, 0.2f, 1), new Vector3(2, 0.4f, 1)).GameObject.AddComponent<TriggerLog>();
        driver.Enabled = settle == 0;
        s.Steps(settle);
        var slept = s.World.RestingCount;
        driver.Enabled = true;
        s.Steps(150);
        return (balls.Select(b => b.Position).ToArray(), log.Events.Count, slept);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void Identical_runs_give_identical_positions(int settle)
    {
        var first = Run(settle);
        var second = Run(settle);
        Assert.True(first.Events > 0);
        if (settle > 0) Assert.True(first.Slept > 150, $"only {first.Slept} balls fell asleep");
        Assert.Equal(first.Slept, second.Slept);
        Assert.Equal(first.Events, second.Events);
        for (var i = 0; i < first.Positions.Length; i++)
            Assert.True(first.Positions[i] == second.Positions[i], $"ball {i}: {first.Positions[i]} then {second.Positions[i]}");
    }
}
