/*
 * Gives the tween tests a running game without a window and short ways to create objects, step
 * frames and read the log. Time moves only through Frames, FramesUntil or the host's own Frame, so
 * each test decides how much of it passes.
 */
using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN.Engine.Tests.Tweens;

/// <summary>A host with one loaded scene, its captured log and its tweens.</summary>
internal sealed class TweenFixture : HeadlessGame
{
    public const float Dt = 1f / 60f;

    public TweenFixture() : base(null, "Tweens") { }

    public TweenSystem Tweens => Host.Tweens();
    public float Clock => Host.Time.Time;

    public GameObject Object(string name = "Thing", Vector3? position = null)
    {
        var go = Scene.CreateObject(name);
        // Without a position the object stays where the scene created it.
        if (position is { } p) go.Transform.Position = p;
        return go;
    }

    public void Frames(int count, float dt = Dt) => Host.RunFrames(count, dt);

    /// <summary>Frames until the condition holds; fails the test when it never does.</summary>
    public int FramesUntil(Func<bool> condition, int max = 2000, float dt = Dt)
    {
        for (var i = 0; i < max; i++)
        {
            // Tested before each frame, so the result is the number of frames run, and 0 when the
            // condition already holds.
            if (condition()) return i;
            Host.Frame(dt);
        }
        Assert.Fail($"Condition not met within {max} frames.");
        // Not reached, since Assert.Fail throws; the method still needs a return here.
        return max;
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);
}
