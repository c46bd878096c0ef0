/*
 * Checks that a crowded scene plays out identically each time it is run. Run builds a pile of
 * balls, a driven pusher and a trigger, takes shapes out, puts them back and adds new ones, then
 * returns positions, event count, sleepers and tree node numbers. The tests call it twice and
 * compare these exactly, once with extra room reserved midway in the second run.
 */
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
    private static (Vector3[] Positions, int Events, int Slept, int[] Nodes) Run(int settle, bool treeRoom = false)
    {
        using var s = new PhysicsScene(deterministic: true);
        s.Floor(6, 6);
        s.StaticBox(new Vector3(0, 0.5f, 3), new Vector3(6, 1, 0.2f));
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 200; i++)
        {
            // Stacks the balls 10 across, 5 deep and 4 high, with gaps just over the 0.3 diameter.
            // For i = 127: x = -1.5 + 7 × 0.31 = 0.67, layer 2 gives y = 0.94, and row 12 % 5 = 2
            // gives z = -0.88.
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
        // With a settle time the pusher is held back, so the pile can fall asleep undisturbed;
        // with 0 it drives from the first step.
        driver.Enabled = settle == 0;
        s.Steps(settle);
        var slept = s.World.RestingCount;
        if (treeRoom)
        {
            // Made in a running world, after the sleepers are counted and before the pusher
            // starts, so any effect on the play would show in the steps that follow.
            s.World.ReserveTreeRoom(s.World.JitterWorld.DynamicTree.Proxies.Count + 500);
            s.World.ReserveContactRoom(2000);
        }
        driver.Enabled = true;
        s.Steps(60);
        // shapes leave and come back and new ones drop in, so the tree hands out freed nodes and new ones
        var colliders = balls.Take(60).Select(b => b.GetComponent<SphereCollider>()!).ToList();
        foreach (var c in colliders) c.Enabled = false;
        s.Steps(20);
        foreach (var c in colliders) c.Enabled = true;
        for (var i = 0; i < 80; i++) balls.Add(s.Ball(new Vector3(-1.2f + (i % 8) * 0.31f, 1.5f + (i / 40) * 0.32f, -1.2f + (i / 8 % 5) * 0.31f), name: "N" + i));
        s.Steps(70);
        // Node numbers reveal the order in which the tree handed out freed and new nodes, which
        // could differ even where positions agree.
        var nodes = balls.Select(b => ((Jitter2.Collision.IDynamicTreeProxy)b.GetComponent<SphereCollider>()!.Shapes![0]).NodePtr).ToArray();
        return (balls.Select(b => b.Position).ToArray(), log.Events.Count, slept, nodes);
    }

    [Fact]
    public void Room_made_in_the_shape_tree_and_the_contact_pool_mid_game_changes_nothing_in_the_play()
    {
        var plain = Run(120);
        var roomy = Run(120, treeRoom: true);
        Assert.Equal(plain.Nodes, roomy.Nodes); // the tree numbers its nodes as if it never held the room's placeholders
        Assert.Equal(plain.Events, roomy.Events);
        for (var i = 0; i < plain.Positions.Length; i++)
            Assert.True(plain.Positions[i] == roomy.Positions[i], $"ball {i}: {plain.Positions[i]} then {roomy.Positions[i]}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void Identical_runs_give_identical_positions(int settle)
    {
        var first = Run(settle);
        var second = Run(settle);
        // Two runs in which nothing happened would also be equal, so the trigger must have fired
        // and, after settling, more than 150 of the 200 balls must be asleep.
        Assert.True(first.Events > 0);
        if (settle > 0) Assert.True(first.Slept > 150, $"only {first.Slept} balls fell asleep");
        Assert.Equal(first.Slept, second.Slept);
        Assert.Equal(first.Events, second.Events);
        for (var i = 0; i < first.Positions.Length; i++)
            Assert.True(first.Positions[i] == second.Positions[i], $"ball {i}: {first.Positions[i]} then {second.Positions[i]}");
    }
}
