/*
 * Runs particle effects on a test host and checks emission, motion, stopping, cloning, randomness
 * and the reuse of particle buffers. Effect builds an object outside the scene, lets the test set
 * its modules and only then adds it to the scene. Play starts an effect, but its particles appear
 * in the next host frame, which is why a frame follows Play before particles are counted.
 * StopRecorder notes when the end of an effect is reported. The allocation tests warm up the host
 * first, then measure further frames through AllocationProbe while ParticleSimulation lends
 * buffers to effects and takes them back.
 */
using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Particles;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Frame counts turn into seconds with this step: 24 frames are 0.4 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class StopRecorder : Component
    {
        public int Calls;
        /// <summary>
        /// Starts at -1 because 0 is a possible time, so a missing call cannot pass for an early
        /// one.
        /// </summary>
        public float At = -1f;

        protected internal override void OnParticleSystemStopped()
        {
            Calls++;
            At = Host!.Time.Time;
        }
    }

    /// <summary>An effect built as a template (so PlayOnAwake has not fired) and then put into the scene.</summary>
    private static ParticleSystem Effect(Scene scene, Action<ParticleSystem> setup, Vector3? position = null, bool playOnAwake = false)
    {
        var go = new GameObject("fx");
        go.Transform.Position = position ?? Vector3.Zero;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        // Keeps particles where they were emitted. It is set before setup runs, so a test that
        // wants movement can still override it.
        ps.Main.StartSpeed = 0f;
        setup(ps);
        // Comes after setup because entering the scene wakes the effect; with PlayOnAwake it would
        // otherwise start on unfinished settings.
        scene.Add(go);
        return ps;
    }

    /// <summary>
    /// The cases are a burst below the cap, one cut from 20 to 8 by the cap, and an empty one.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5)]
    [InlineData(20, 8, 8)]
    [InlineData(0, 10, 0)]
    public void A_burst_emits_its_count_up_to_the_cap_with_the_start_values_set_right_after_play(int count, int max, int expected)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var origin = new Vector3(1, 2, 3);
        var ps = Effect(scene, p =>
        {
            p.Main.MaxParticles = max;
            p.Main.StartSpeed = 4f;
            p.Main.StartSize = 0.3f;
            p.Main.StartLifetime = 1f;
            p.Emission.AddBurst(0f, count);
        }, origin);

        ps.Play();
        ps.Main.StartColor = Color.Red; // the splash sets its colour after Play
        // Emission happens here and not in Play, so the colour assigned in between still reaches
        // the particles. They have not moved yet and sit exactly at the origin.
        host.Frame(Dt);

        Assert.Equal(expected, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(Color.Red, p.Color);
            Assert.Equal(0.3f, p.Size, 5);
            Assert.Equal(origin, p.Position);
            Assert.Equal(4f, p.Velocity.Length(), 4);
        }

        // The first step of movement: 4 units per second for one frame is about 0.067 from the
        // origin, in whatever direction each particle took.
        host.Frame(Dt);
        foreach (var p in ps.Particles) Assert.Equal(4f * Dt, Vector3.Distance(origin, p.Position), 4);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Particles_fall_with_gravity_times_the_modifier_and_die_at_the_end_of_their_lifetime(float modifier)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var ps = Effect(scene, p =>
        {
            p.Main.GravityModifier = modifier;
            p.Main.StartLifetime = 0.5f;
            p.Emission.AddBurst(0f, 3);
        });
        ps.Play();
        host.Frame(Dt); // emitted, not moved yet
        host.RunFrames(24); // 0.4 s of flight

        Assert.Equal(3, ps.ParticleCount);
        // Taken from the simulation, so the test holds for whatever downward gravity it uses.
        var g = host.GetSystem<ParticleSimulation>().Gravity.Y * modifier;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(g * 0.4f, p.Velocity.Y, 3);
            // Moving in steps differs a little from the exact ½gt²: over 24 steps by about 1/24,
            // or 4 %, which fits in the 10 % allowed. As g is negative, the bound with 1.1 is the
            // lower one. Without gravity both bounds would be zero, so the position is compared
            // exactly.
            if (modifier == 0f) Assert.Equal(0f, p.Position.Y);
            else Assert.InRange(p.Position.Y, 0.5f * g * 0.4f * 0.4f * 1.1f, 0.5f * g * 0.4f * 0.4f * 0.9f);
        }

        host.RunFrames(9); // 0.55 s since emission
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// The ways an effect can end: its duration runs out, it is stopped with its particles left to
    /// live on, or it is stopped and emptied at once.
    /// </summary>
    public enum StopWay { NaturalEnd, StopEmitting, StopAndClear }

    /// <summary>
    /// The time is when the last particle goes: 0.5 s is the lifetime of a burst emitted at the
    /// start, 0.1 s is the moment the clearing stop is called.
    /// </summary>
    [Theory]
    [InlineData(StopWay.NaturalEnd, 0.5f)]
    [InlineData(StopWay.StopEmitting, 0.5f)]
    [InlineData(StopWay.StopAndClear, 0.1f)]
    public void Every_enabled_component_of_the_effect_object_is_told_once_when_the_last_particle_is_gone(StopWay way, float stoppedAt)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var go = new GameObject("splash");
        // One recorder is added before the particle system and one after it, so being told cannot
        // depend on the order of components.
        var first = go.AddComponent<StopRecorder>();
        var ps = go.AddComponent<ParticleSystem>();
        var second = go.AddComponent<StopRecorder>();
        var disabled = go.AddComponent<StopRecorder>();
        disabled.Enabled = false;
        var child = go.CreateChild("child").AddComponent<StopRecorder>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 0.5f;
        ps.Main.Duration = 0.2f;
        // A looping effect does not end by itself, so in the two stop cases the end can only come
        // from Stop. That call comes at 0.1 s, before a second cycle would burst at 0.2 s, so
        // there are just 3 particles to account for.
        ps.Main.Loop = way != StopWay.NaturalEnd;
        ps.Emission.AddBurst(0f, 3);
        scene.Add(go);

        ps.Play();
        host.RunFrames(6); // 0.1 s
        Assert.True(ps.IsPlaying);
        if (way == StopWay.StopEmitting) ps.Stop();
        if (way == StopWay.StopAndClear) ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        // Stop takes effect without waiting for a frame: IsPlaying turns false at once, even while
        // three particles are still alive.
        Assert.Equal(way == StopWay.NaturalEnd, ps.IsPlaying);
        Assert.Equal(way == StopWay.StopAndClear ? 0 : 3, ps.ParticleCount);

        host.RunSeconds(1f);

        Assert.Equal(1, first.Calls);
        Assert.Equal(1, second.Calls);
        Assert.Equal(0, disabled.Calls);
        Assert.Equal(0, child.Calls);
        // Allows two and a half frames for the frame that emits and for rounding to whole frames.
        Assert.InRange(first.At, stoppedAt, stoppedAt + 2.5f * Dt);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
        // A finished effect must also leave the running list, or the simulation would go on
        // visiting it.
        Assert.Empty(host.GetSystem<ParticleSimulation>().Running);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void The_stop_action_runs_after_the_components_were_told(ParticleStopAction action)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var ps = Effect(scene, p =>
        {
            p.Main.StartLifetime = 0.1f;
            p.Main.Duration = 0.1f;
            p.Main.StopAction = action;
            p.Emission.AddBurst(0f, 1);
        });
        var recorder = ps.GameObject.AddComponent<StopRecorder>();
        ps.Play();
        host.RunSeconds(0.5f);

        // Holds for Destroy too, so the recorder was told while its object still existed.
        Assert.Equal(1, recorder.Calls);
        // A destroyed object is ruled out explicitly, so that it cannot count as merely disabled.
        Assert.Equal(action == ParticleStopAction.Disable, !ps.GameObject.ActiveSelf && !ps.GameObject.IsDestroyed);
        Assert.Equal(action == ParticleStopAction.Destroy, ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Deactivating_clears_the_effect_silently_and_play_on_awake_plays_it_again_on_activation()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var ps = Effect(scene, p =>
        {
            p.Main.StartLifetime = 1f;
            p.Emission.AddBurst(0f, 4);
        }, playOnAwake: true);
        var recorder = ps.GameObject.AddComponent<StopRecorder>();
        // Already playing because Effect added it to the scene with PlayOnAwake set; no Play call
        // is needed.
        Assert.True(ps.IsPlaying);
        host.Frame(Dt);
        Assert.Equal(4, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Longer than the 1 s lifetime, so a stop report that was merely delayed would have
        // arrived by now.
        host.RunSeconds(2f);
        Assert.Equal(0, recorder.Calls);

        ps.Play(); // an inactive effect cannot play
        Assert.False(ps.IsPlaying);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.Frame(Dt);
        // Four and not eight: the particles from before the deactivation are gone for good.
        Assert.Equal(4, ps.ParticleCount);
        host.RunSeconds(1.5f);
        Assert.Equal(1, recorder.Calls);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped_and_play_restarts_only_a_stopped_effect()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var ps = Effect(scene, p =>
        {
            p.Main.Loop = true;
            p.Main.Duration = 0.25f;
            // Outlives the whole test, so the particle count is the sum of all bursts so far.
            p.Main.StartLifetime = 10f;
            p.Emission.AddBurst(0f, 2);
        });
        ps.Play();
        host.RunSeconds(0.9f); // cycles starting at 0, 0.25, 0.5, 0.75
        // Four cycles of two particles.
        Assert.Equal(8, ps.ParticleCount);

        ps.Play(); // already playing: no restart, no extra burst
        host.Frame(Dt);
        Assert.Equal(8, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        // Covers the cycle that would have begun at 1 s; a count still at 8 shows that no burst
        // followed the stop.
        host.RunSeconds(1f);
        Assert.Equal(8, ps.ParticleCount);

        ps.Play(); // stopped: the clock starts over and the first burst comes at once
        Assert.Equal(0f, ps.PlaybackTime);
        host.Frame(Dt);
        // The eight old particles live on through the restart and the first burst adds two.
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_effects_unless_asked_not_to()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        ParticleSystem child = null!;
        var parent = Effect(scene, p =>
        {
            p.Emission.AddBurst(0f, 1);
            child = p.GameObject.CreateChild("sparks").AddComponent<ParticleSystem>();
            // With this off and looping on, the child can neither start nor end by itself, so its
            // state reflects only the calls made on the parent.
            child.Main.PlayOnAwake = false;
            child.Main.Loop = true;
        });

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already playing from the call above. Play must still pass on to the
        // children although it has nothing to do for the parent itself.
        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        // The same for Stop: the parent has stopped already, yet the child must be reached.
        parent.Stop();
        Assert.False(child.IsPlaying);
        host.Frame(Dt);
    }

    [Fact]
    public void A_clone_has_its_own_modules_so_tinting_one_splash_leaves_the_template_and_the_others_alone()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var template = new GameObject("splash template");
        var t = template.AddComponent<ParticleSystem>();
        t.Main.StartColor = Color.Blue;
        t.Emission.AddBurst(0f, 3);

        var a = host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        var b = host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        a.Main.StartColor = Color.Red;
        // Added to the burst copied from the template, so this clone emits 3 + 5 = 8. A shared
        // list would show up as a second burst in the template and the other clone.
        a.Emission.AddBurst(0f, 5);

        Assert.Equal(Color.Blue, t.Main.StartColor);
        Assert.Equal(Color.Blue, b.Main.StartColor);
        Assert.Single(t.Emission.Bursts);
        Assert.Single(b.Emission.Bursts);

        host.Frame(Dt); // both clones play on awake
        Assert.Equal(8, a.ParticleCount);
        Assert.Equal(3, b.ParticleCount);
        foreach (var p in b.Particles) Assert.Equal(Color.Blue, p.Color);
        // The template was never put into a scene, so it has not woken and PlayOnAwake has not
        // started it.
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Effects_draw_their_randomness_apart_from_the_game_stream_and_replay_with_the_seed()
    {
        // Builds a new host each time, so runs begin with the same random state, and returns where
        // the particles ended up together with the next value of the game's random stream.
        Vector3[] Run(bool withEffect, out float nextGameRandom)
        {
            var (host, scene, _) = LifecycleOrderTests.NewHost();
            var positions = Array.Empty<Vector3>();
            if (withEffect)
            {
                var ps = Effect(scene, p =>
                {
                    // The speed range and the emitter radius both give the effect something to
                    // draw at random.
                    p.Main.StartSpeed = new FloatRange(1f, 3f);
                    p.Shape.Radius = 0.5f;
                    p.Emission.AddBurst(0f, 6);
                });
                ps.Play();
                host.RunFrames(3);
                positions = ps.Particles.ToArray().Select(p => p.Position).ToArray();
            }
            // Drawn after the effect has run. Had the effect used the game's stream, this value
            // would differ from that of a run without it.
            nextGameRandom = host.Random.Value;
            return positions;
        }

        var first = Run(true, out var gameWithEffect);
        var second = Run(true, out _);
        Run(false, out var gameWithout);

        Assert.Equal(first, second);
        // Guards the comparison above: six particles in one spot would be equal in both runs
        // without any randomness at work.
        Assert.Equal(6, first.Distinct().Count());
        Assert.Equal(gameWithout, gameWithEffect);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing_per_frame()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var ps = Effect(scene, p =>
        {
            p.Main.Loop = true;
            p.Main.StartLifetime = 0.5f;
            p.Main.GravityModifier = 1f;
            p.Emission.RateOverTime = 60f;
            p.Emission.AddBurst(0.1f, 5);
        });
        ps.Play();
        // Two seconds are four lifetimes, so births and deaths are in balance and the costs of
        // first use are paid before measuring.
        host.RunFrames(120);

        var allocated = AllocationProbe.QuietestOf(3, () => host.RunFrames(120));

        // An idle effect would allocate nothing either, so this makes sure that there was
        // something to simulate.
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }
    [Fact]
    public void Effects_taking_turns_share_particle_buffers_and_one_still_running_keeps_its_particles()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        // All these effects have the same MaxParticles, which is what lets them use one another's
        // buffers.
        ParticleSystem Burst(float lifetime, Vector3 at) => Effect(scene, p =>
        {
            p.Main.MaxParticles = 30;
            p.Main.Duration = 0.1f;
            p.Main.StartLifetime = lifetime;
            p.Emission.AddBurst(0f, 10);
        }, at);
        var shortOnes = Enumerable.Range(0, 4).Select(i => Burst(0.2f, new Vector3(i, 0, 0))).ToList();
        var longOne = Burst(5f, new Vector3(0, 7, 0));
        // Starts first and lives for 5 s, so it holds its buffer while the others come and go.
        longOne.Play();
        foreach (var ps in shortOnes) ps.Play();
        // Half a second, past the 0.2 s lifetime, so the short effects have finished and their
        // buffers are free for the next turn.
        host.RunFrames(30);
        Assert.All(shortOnes, ps => Assert.False(ps.IsAlive));

        // effects never played before (pooled balls bursting for the first time), chunk after chunk
        var turns = Enumerable.Range(0, 3).Select(t => Enumerable.Range(0, 4).Select(i => Burst(0.2f, new Vector3(i, 0, t + 1))).ToList()).ToList();
        // Made outside the measured code, so noting the counts costs no allocation there.
        var emitted = new int[turns.Count * 4];
        var turn = 0;
        var again = AllocationProbe.QuietestOf(turns.Count, () =>
        {
            var chunk = turns[turn];
            for (var i = 0; i < chunk.Count; i++)
            {
                chunk[i].Play();
                // One frame per effect makes it emit. The four still overlap, since 0.2 s is 12
                // frames, so a turn needs four buffers at once, as many as the first round left
                // behind.
                host.Frame(Dt);
                emitted[turn * 4 + i] = chunk[i].ParticleCount;
            }
            host.RunFrames(30);
            turn++;
        });
        Assert.Equal(0, again);
        // Looks only at the turns that took place; entries of a turn that was not run would still
        // be zero.
        Assert.All(emitted.Take(turn * 4), n => Assert.Equal(10, n));
        // the effect running all along was never handed another's buffer
        Assert.Equal(10, longOne.ParticleCount);
        // The long effect sits at y 7 and the others at y 0, so particles written into its buffer
        // by another would stand out.
        foreach (var p in longOne.Particles) Assert.Equal(new Vector3(0, 7, 0), p.Position);

        // a disabled effect gives its buffer back too, and plays again as new
        longOne.Enabled = false;
        longOne.Enabled = true;
        longOne.Play();
        host.Frame(Dt);
        // Ten and not twenty: disabling dropped the old particles, and only the new burst is
        // there.
        Assert.Equal(10, longOne.ParticleCount);
    }

    [Fact]
    public void Buffers_reserved_ahead_serve_a_burst_of_new_effects_and_all_come_back_without_allocating()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var simulation = host.GetSystem<ParticleSimulation>();
        var effects = FortyBursts(scene);
        // one effect of another size takes its buffers from its own stock
        Effect(scene, p =>
        {
            // Spare buffers are kept by MaxParticles, so this effect leaves the count for 14
            // untouched while it takes the host through its first emission and hand-back.
            p.Main.MaxParticles = 26;
            p.Main.Duration = 0.1f;
            p.Emission.AddBurst(0f, 26);
        }).Play();
        host.RunFrames(30);

        simulation.ReserveBuffers(14, 20);
        simulation.ReserveBuffers(14, 10); // asking for less keeps what is there
        Assert.Equal(20, simulation.SpareBufferCount(14));

        // twenty at once take the reserve; all of them stopping hand every buffer back
        var lowest = int.MaxValue;
        // Each run takes the full reserve and returns it, so it can be repeated from the same
        // starting point.
        var reserved = AllocationProbe.QuietestOf(3, () =>
        {
            for (var i = 0; i < 20; i++) effects[i].Play();
            host.Frame(Dt);
            lowest = Math.Min(lowest, simulation.SpareBufferCount(14));
            host.RunFrames(30);
        });
        Assert.Equal(0, reserved);
        // Zero spare at the lowest point shows that all twenty buffers really came from the
        // reserve.
        Assert.Equal(0, lowest);
        Assert.Equal(20, simulation.SpareBufferCount(14));

        // past the reserve buffers are made, and the spare stack has room for them from then on
        for (var i = 0; i < 40; i++) effects[i].Play();
        // Forty effects want buffers and twenty are spare, so the other twenty are made in this
        // frame, outside the measurement.
        host.Frame(Dt);
        Assert.All(effects, e => Assert.Equal(14, e.ParticleCount));
        // Measures only the hand-back of forty buffers. It gets a single run, as a repeat would
        // find nothing left to return.
        var back = AllocationProbe.QuietestOf(1, () => host.RunFrames(30));
        // only a first hand-back shows the fault, so a runtime one-off in it is ruled out on another host
        if (back != 0) back = Math.Min(back, AllocationProbe.LeastOfFresh(2, HandBackPastTheReserve));
        Assert.Equal(0, back);
        var more = AllocationProbe.QuietestOf(3, () =>
        {
            for (var i = 0; i < 40; i++) effects[i].Play();
            host.RunFrames(30);
        });
        Assert.Equal(0, more);
        // The buffers made beyond the reserve are kept and not dropped, so the stock has grown to
        // forty.
        Assert.Equal(40, simulation.SpareBufferCount(14));
    }

    /// <summary>Forty effects of 14 particles burst at once, in a row.</summary>
    private static List<ParticleSystem> FortyBursts(Scene scene) => Enumerable.Range(0, 40).Select(i => Effect(scene, p =>
        {
            // Equal to the burst count, so a burst just fills its buffer, and it is the size that
            // the tests reserve and count.
            p.Main.MaxParticles = 14;
            p.Main.Duration = 0.1f;
            p.Main.StartLifetime = 0.2f;
            p.Emission.AddBurst(0f, 14);
        }, new Vector3(i, 0, 0))).ToList();

    /// <summary>Bytes made while 40 effects hand their buffers back, on a new host with a reserve of 20.</summary>
    private static long HandBackPastTheReserve()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var simulation = host.GetSystem<ParticleSimulation>();
        var effects = FortyBursts(scene);
        // Nothing plays yet; these frames only let the new host settle before the buffers are
        // counted on.
        host.RunFrames(30);
        simulation.ReserveBuffers(14, 20);
        for (var i = 0; i < 40; i++) effects[i].Play();
        // Emits all forty bursts, so the twenty missing buffers are made before the measurement
        // starts.
        host.Frame(Dt);
        return AllocationProbe.QuietestOf(1, () => host.RunFrames(30));
    }

    [Fact]
    public void Reserved_effects_all_running_at_once_grow_no_list()
    {
        // A list that has grown keeps its room, so a second try on the same host would hide the
        // growth. Each attempt therefore builds a host of its own.
        Assert.Equal(0, AllocationProbe.LeastOfFresh(2, AllRunningAtOnce));
    }

    private static long AllRunningAtOnce()
    {
        // more than the running list starts with: the form's burst plays hundreds of ball effects together
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var simulation = host.GetSystem<ParticleSimulation>();
        var effects = Enumerable.Range(0, 300).Select(i => Effect(scene, p =>
        {
            p.Main.MaxParticles = 6;
            p.Main.Duration = 0.1f;
            p.Main.StartLifetime = 0.2f;
            p.Emission.AddBurst(0f, 6);
        }, new Vector3(i, 0, 0))).ToList();
        // A buffer for each effect, so making buffers cannot show up in the measured bytes.
        simulation.ReserveBuffers(6, effects.Count);
        // a few first, so only the list's room is left to measure
        for (var i = 0; i < 10; i++) effects[i].Play();
        // Half a second lets these ten finish and return their buffers, which makes the reserve
        // whole again for all 300.
        host.RunFrames(30);

        var bytes = AllocationProbe.QuietestOf(1, () =>
        {
            foreach (var e in effects) e.Play();
            // Stops after one frame, while every effect is still running, so the running list is
            // at its fullest here.
            host.Frame(Dt);
        });
        // Confirms that all 300 ran together; with fewer the list might not have needed to grow
        // and the zero would prove nothing.
        Assert.Equal(effects.Count, simulation.Running.Count);
        return bytes;
    }
}
