/*
 * Checks which virtual camera a CameraBrain shows and how the real camera gets its pose from it:
 * by priority, blending, following, aiming and noise. NewWorld builds a host with a main camera
 * and brain, World.Add puts virtual cameras into the scene, and the tests then change them and run
 * frames. Changes are checked only after a frame has run, on the main camera's transform and field
 * of view. The first virtual camera shown appears without a blend, so tests of blending must run a
 * frame before they raise another.
 */
using System.Numerics;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Cameras;

public sealed class VirtualCameraTests
{
    private const float Dt = 1f / 60f;

    private sealed class World
    {
        public required GameHost Host;
        public required Scene Scene;
        public required Camera Camera;
        public required CameraBrain Brain;

        /// <summary>
        /// Position, priority and lens are set before the object enters the scene, so the first
        /// frame already sees the finished camera. Among equal priorities, the order of these calls
        /// decides the winner.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 position, float fov = 60f)
        {
            var go = new GameObject(name);
            go.Transform.Position = position;
            var vcam = go.AddComponent<VirtualCamera>();
            vcam.Priority = priority;
            vcam.Lens = LensSettings.Default with { FieldOfView = fov };
            Scene.Add(go);
            return vcam;
        }
    }

    /// <summary>
    /// With no blend given, the brain keeps its own default, the two-second eased blend tested
    /// below. Tests that expect the new pose after a single frame pass Cut.
    /// </summary>
    private static World NewWorld(CameraBlendDefinition? blend = null)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var main = scene.CreateObject("Main Camera");
        var camera = main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        if (blend is { } b) brain.DefaultBlend = b;
        return new World { Host = host, Scene = scene, Camera = camera, Brain = brain };
    }

    /// <summary>Moves its object in the late frame callbacks, which run before the cameras.</summary>
    private sealed class LateMover : Component
    {
        public Vector3 To;
        protected internal override void LateUpdate() => Transform.Position = To;
    }

    /// <summary>
    /// The expected value is an index into the priorities, not a priority. The negative case shows
    /// that a camera needs no positive priority to be shown, only the highest.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 5 }, 1)]
    [InlineData(new[] { 0, 11, 10 }, 1)] // the shop zone is open
    [InlineData(new[] { 0, 0, 10 }, 2)] // both special views lowered: the player camera
    [InlineData(new[] { 20, 11, 10 }, 0)] // the level end outranks the shop
    [InlineData(new[] { -5, -3, -9 }, 1)]
    public void The_brain_shows_the_enabled_camera_of_the_highest_priority(int[] priorities, int expected)
    {
        var w = NewWorld(CameraBlendDefinition.Cut);
        // Camera i stands at X = 10 * i, so the main camera's X tells which one is shown: index 2
        // gives 20.
        var cams = priorities.Select((p, i) => w.Add("cam" + i, p, new Vector3(i * 10, 0, 0))).ToArray();
        w.Host.Frame(Dt);

        Assert.Same(cams[expected], w.Brain.ActiveVirtualCamera);
        Assert.Equal(expected * 10f, w.Camera.Transform.Position.X, 4);

        cams[expected].Enabled = false; // a disabled camera is out of the running, whatever its priority
        w.Host.Frame(Dt);
        Assert.NotSame(cams[expected], w.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Among_equal_priorities_the_camera_raised_or_enabled_last_wins()
    {
        var w = NewWorld(CameraBlendDefinition.Cut);
        var a = w.Add("a", 10, Vector3.Zero);
        var b = w.Add("b", 10, Vector3.UnitX);
        w.Host.Frame(Dt);
        Assert.Same(b, w.Brain.ActiveVirtualCamera);

        // The value does not change, yet assigning it counts as raising the camera and puts a
        // ahead of b again.
        a.Priority = 10;
        w.Host.Frame(Dt);
        Assert.Same(a, w.Brain.ActiveVirtualCamera);

        // Switching the object off and on renews the camera's place among equals just as setting
        // its priority does.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        w.Host.Frame(Dt);
        Assert.Same(b, w.Brain.ActiveVirtualCamera);

        // Both end at 11, and a wins because it was set last; its brief drop to 9 leaves no trace.
        a.Priority = 9;
        b.Priority = 11;
        a.Priority = 11;
        w.Host.Frame(Dt);
        Assert.Same(a, w.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// The weight is 3t² - 2t³ with t = seconds / 2. At 0.5 s, t is 0.25 and the weight 0.1875 -
    /// 0.03125 = 0.15625, which puts X at 1.5625 and the field of view at 43.125.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.15625f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.5f, 0.84375f)]
    public void By_default_the_brain_blends_to_a_raised_camera_over_two_seconds_easing_in_and_out(float seconds, float weight)
    {
        var w = NewWorld();
        w.Add("player", 10, Vector3.Zero, fov: 40f);
        var end = w.Add("levelEnd", 0, new Vector3(10, 0, 0), fov: 60f);
        // Lets the player camera be shown first; otherwise levelEnd would be the first camera and
        // appear without a blend.
        w.Host.RunFrames(3);

        end.Priority = 20;
        w.Host.RunSeconds(seconds);

        Assert.True(w.Brain.IsBlending);
        // The incoming camera counts as active from the start of the blend, not from its end.
        Assert.Same(end, w.Brain.ActiveVirtualCamera);
        Assert.Equal(10f * weight, w.Camera.Transform.Position.X, 1e-3f);
        Assert.Equal(40f + 20f * weight, w.Camera.FieldOfView, 1e-3f);

        w.Host.RunSeconds(2f - seconds);
        Assert.False(w.Brain.IsBlending);
        Assert.Equal(10f, w.Camera.Transform.Position.X, 4);
        Assert.Equal(60f, w.Camera.FieldOfView, 4);
    }

    [Fact]
    public void An_interrupted_blend_goes_on_from_what_was_shown_and_a_cut_shows_at_once()
    {
        var w = NewWorld();
        w.Add("player", 10, Vector3.Zero);
        var shop = w.Add("shop", 0, new Vector3(10, 0, 0));
        var end = w.Add("levelEnd", 0, new Vector3(0, 0, 30));
        w.Host.Frame(Dt);

        shop.Priority = 11;
        w.Host.RunSeconds(1f);
        // One second is half of the default blend, so the weight is 0.5 and X is 5.
        var midway = w.Camera.Transform.Position;
        Assert.Equal(5f, midway.X, 1e-3f);

        shop.Priority = 0; // back to the player camera, from the middle
        w.Host.Frame(Dt);
        var next = w.Camera.Transform.Position;
        // A blend restarted from the shop camera itself would jump to about X = 10. Starting at
        // the shown X of 5, the first frame of a two-second blend would move only about 0.001.
        Assert.True(Vector3.Distance(midway, next) < 0.01f, $"jumped from {midway} to {next}");
        Assert.True(w.Brain.IsBlending);
        w.Host.RunSeconds(2f);
        Assert.Equal(Vector3.Zero, w.Camera.Transform.Position);

        // The incoming camera's BlendIn takes precedence over the brain's default, so this one
        // change is a cut while the brain still blends otherwise.
        end.BlendIn = CameraBlendDefinition.Cut;
        end.Priority = 20;
        w.Host.Frame(Dt);
        Assert.False(w.Brain.IsBlending);
        Assert.Equal(new Vector3(0, 0, 30), w.Camera.Transform.Position);
    }

    [Fact]
    public void Without_virtual_cameras_the_camera_stays_and_the_first_one_shows_without_a_blend()
    {
        var w = NewWorld();
        // With nothing to show, the brain must leave the main camera's transform as it was set by
        // hand.
        w.Camera.Transform.Position = new Vector3(1, 2, 3);
        w.Host.RunFrames(2);
        Assert.Equal(new Vector3(1, 2, 3), w.Camera.Transform.Position);
        Assert.Null(w.Brain.ActiveVirtualCamera);

        w.Add("player", 10, new Vector3(4, 5, 6), fov: 35f);
        w.Host.Frame(Dt);
        Assert.False(w.Brain.IsBlending);
        Assert.Equal(new Vector3(4, 5, 6), w.Camera.Transform.Position);
        Assert.Equal(35f, w.Camera.FieldOfView);
    }

    /// <summary>
    /// What is left of a jump after t seconds is 0.01^(t / damping), applied per axis. An update
    /// that moved a fixed fraction per frame would pass at one of these rates at most.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Damped_following_leaves_one_hundredth_of_a_jump_after_the_damping_time_at_any_frame_rate(int framesPerSecond)
    {
        var w = NewWorld();
        var target = w.Scene.CreateObject("scoop").Transform;
        var player = w.Add("player", 10, Vector3.Zero);
        player.Follow = target;
        player.FollowOffset = new Vector3(0, 5, -10);
        player.FollowDamping = new Vector3(1f, 0f, 2f);
        var dt = 1f / framesPerSecond;
        w.Host.Frame(dt);
        Assert.Equal(new Vector3(0, 5, -10), w.Camera.Transform.Position); // the first frame snaps

        // The goal is now (10, 8, 0), which is 10 away on X and on Z. After the second run below,
        // X has 10 * 0.01 = 0.1 left, and Z has 10 * 0.01^0.5 = 1 left.
        target.Position = new Vector3(10, 3, 10);
        w.Host.RunFrames(framesPerSecond, dt);

        var p = w.Camera.Transform.Position;
        Assert.Equal(10f - 0.1f, p.X, 5e-3f); // 1 s of 1 s damping: 1% left
        Assert.Equal(8f, p.Y, 4); // no damping: rigid
        Assert.Equal(0f - 1f, p.Z, 5e-3f); // 1 s of 2 s damping: 10% left
        // The damped position is also written to the virtual camera's own transform, not just to
        // the main camera.
        Assert.Equal(p, player.Transform.Position);
    }

    [Fact]
    public void A_target_space_offset_turns_with_the_target_and_look_at_faces_its_point()
    {
        var w = NewWorld();
        var target = w.Scene.CreateObject("scoop").Transform;
        target.Position = new Vector3(2, 0, 0);
        // A yaw of 90 degrees turns the offset (0, 5, -10) into (-10, 5, 0). Added to the target
        // at (2, 0, 0), this gives the expected (-8, 5, 0).
        target.EulerAngles = new Vector3(0, 90, 0);
        var player = w.Add("player", 10, Vector3.Zero);
        player.Follow = target;
        player.FollowSpace = FollowSpace.Target;
        player.FollowOffset = new Vector3(0, 5, -10);
        player.LookAt = target;
        player.LookAtOffset = new Vector3(0, 1, 0);
        w.Host.Frame(Dt);

        var p = w.Camera.Transform.Position;
        Assert.Equal(-8f, p.X, 4);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
        var expected = Vector3.Normalize(new Vector3(2, 1, 0) - p);
        // The dot product of two unit vectors is the cosine of their angle, so this allows a
        // little under one degree.
        Assert.True(Vector3.Dot(expected, w.Camera.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void The_camera_follows_targets_moved_in_late_frame_callbacks_of_the_same_frame()
    {
        var w = NewWorld();
        var target = w.Scene.CreateObject("scoop");
        var mover = target.AddComponent<LateMover>();
        var player = w.Add("player", 10, Vector3.Zero);
        player.Follow = target.Transform;
        // Without offset or damping the camera must sit exactly on the target, so a pose taken
        // before LateUpdate would show the origin instead of (3, 0, 7).
        player.FollowOffset = Vector3.Zero;
        player.FollowDamping = Vector3.Zero;

        mover.To = new Vector3(3, 0, 7);
        w.Host.Frame(Dt);

        Assert.Equal(new Vector3(3, 0, 7), w.Camera.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Noise_shakes_the_shown_pose_in_proportion_to_its_amplitude_gain_and_leaves_the_rig_alone(float gain)
    {
        (Vector3 Position, Vector3 Forward)[] Shake(float amplitudeGain)
        {
            var w = NewWorld();
            var player = w.Add("player", 10, new Vector3(0, 5, -10));
            var noise = player.GameObject.AddComponent<CameraNoise>();
            noise.AmplitudeGain = amplitudeGain;
            var frames = new (Vector3, Vector3)[40];
            for (var i = 0; i < frames.Length; i++)
            {
                w.Host.Frame(Dt);
                // Noise is added to the shown pose only. If it reached the rig, each frame would
                // start from an already shaken position.
                Assert.Equal(new Vector3(0, 5, -10), player.Transform.Position);
                frames[i] = (w.Camera.Transform.Position - player.Transform.Position, w.Camera.Transform.Forward);
            }
            return frames;
        }

        var unit = Shake(1f);
        var scaled = Shake(gain);

        // These three checks prove that there is a shake at all; without them a noise that did
        // nothing would pass the comparison below.
        Assert.True(unit.Select(f => f.Position).Distinct().Count() > 30, "the shake should change from frame to frame");
        Assert.True(unit.Max(f => f.Position.Length()) > 0.02f);
        Assert.True(unit.Max(f => Vector3.Distance(f.Forward, Vector3.UnitZ)) > 0.005f);
        for (var i = 0; i < unit.Length; i++)
        {
            // Offsets scale linearly: a gain of 2 doubles the offset of the same frame, and 0
            // removes it. The direction is compared only at gain 0, where it must be exactly
            // forward.
            var expected = unit[i].Position * gain;
            Assert.True(Vector3.Distance(expected, scaled[i].Position) < 1e-4f, $"frame {i}: {scaled[i].Position} instead of {expected}");
            if (gain == 0f) Assert.Equal(Vector3.UnitZ, scaled[i].Forward);
        }
    }

    [Fact]
    public void A_noise_gain_set_to_zero_stops_the_shake_on_the_next_frame()
    {
        var w = NewWorld();
        var player = w.Add("player", 10, Vector3.Zero);
        var noise = player.GameObject.AddComponent<CameraNoise>();
        w.Host.RunFrames(10);
        // Confirms the shake is running, so that the zero pose afterwards is due to the gain and
        // not to noise that never began.
        Assert.NotEqual(Vector3.Zero, w.Camera.Transform.Position);

        noise.AmplitudeGain = 0f;
        w.Host.Frame(Dt);
        Assert.Equal(Vector3.Zero, w.Camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, w.Camera.Transform.Rotation);
    }
}
