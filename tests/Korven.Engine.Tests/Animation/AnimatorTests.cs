/*
 * Exercises the animator's state machine: triggers, conditions, exit times, clip positions,
 * resetting on disable, and how misuse and faults are reported. Each test builds a small
 * controller in code, puts an animator on a scene object through AnimatorIn, and then advances the
 * host by frames or seconds. The first state added is the one an animator starts in. The first
 * frame only enters that state and transitions are tested from the next frame on, so many tests
 * run one frame before they set parameters. Results are read from the current state's name, from
 * callbacks on the states, or from the host's log.
 */
using KORVEN.Engine.Animation;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// One sixtieth of a second, the step given to host.Frame and also the one-frame slack allowed
    /// in the exit time test.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Sets both panel triggers whenever its object is enabled, like a victory panel does.</summary>
    private sealed class PanelShower : Component
    {
        /// <summary>
        /// Filled in by the test after AnimatorIn returns, because the animator is created later
        /// than this component. OnEnable uses it without a null check.
        /// </summary>
        public Animator? Animator;

        protected internal override void OnEnable()
        {
            Animator!.SetTrigger("ShowPanel");
            Animator.SetTrigger("ShowButtons");
        }
    }

    /// <summary>
    /// Builds an object with an animator and adds it to the scene. Components added by the before
    /// callback come ahead of the animator on the object, which decides whose OnEnable runs first.
    /// </summary>
    private static Animator AnimatorIn(Scene scene, AnimatorController controller, Action<GameObject>? before = null)
    {
        var go = new GameObject("animated");
        before?.Invoke(go);
        var animator = go.AddComponent<Animator>();
        // The controller is assigned before the object joins the scene, so the animator already
        // has its states and parameters by then.
        animator.Controller = controller;
        scene.Add(go);
        return animator;
    }

    /// <summary>
    /// Records state entries in order. It covers only the states that exist when it is called, so
    /// call it after the controller is complete; it replaces any OnEnter already set.
    /// </summary>
    private static void LogEntries(AnimatorController controller, List<string> entered)
    {
        foreach (var s in controller.States)
        {
            var name = s.Name;
            s.OnEnter = _ => entered.Add(name);
        }
    }

    [Fact]
    public void One_set_trigger_fires_one_transition_and_the_next_needs_a_new_set()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController("chain");
        c.AddTrigger("Go");
        var a = c.AddState("A");
        var b = c.AddState("B");
        var end = c.AddState("C");
        // Both transitions wait for the same trigger. If the first did not use it up, the five
        // frames below would carry the animator on to C.
        a.AddTransition(b).WhenTrigger("Go");
        b.AddTransition(end).WhenTrigger("Go");
        var animator = AnimatorIn(scene, c);

        animator.SetTrigger("Go");
        host.RunFrames(5);
        Assert.Equal("B", animator.CurrentStateName);
        // GetBool also reads triggers; false means that the transition has consumed it.
        Assert.False(animator.GetBool("Go"));

        // The second set goes by hash, to show that it reaches the same parameter as the name.
        animator.SetTrigger(Animator.StringToHash("Go"));
        host.Frame(Dt);
        Assert.Equal("C", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_tests_it()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = PanelController(out _);
        var entered = new List<string>();
        LogEntries(c, entered);
        var animator = AnimatorIn(scene, c);
        host.Frame(Dt); // enters Hidden

        // Both are set together, but one frame takes only one transition, so ShowButtons has to
        // survive until PanelIn can use it.
        animator.SetTrigger("ShowPanel");
        animator.SetTrigger("ShowButtons");
        host.Frame(Dt);
        Assert.Equal("PanelIn", animator.CurrentStateName);
        Assert.False(animator.GetBool("ShowPanel"));
        Assert.True(animator.GetBool("ShowButtons")); // nothing in PanelIn uses it before its exit time

        // PanelIn lasts 0.5 seconds and may leave only at its end, so this is just long enough to
        // reach ButtonsIn.
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "Hidden", "PanelIn", "ButtonsIn" }, entered);
        Assert.False(animator.GetBool("ShowButtons"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_returns_to_the_default_state_and_values_unless_kept_so_showing_again_replays_the_triggers(bool keepState)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = PanelController(out _);
        // The default is true and the test later sets false, so a reset and a kept value can be
        // told apart.
        c.AddBool("Flag", defaultValue: true);
        var entered = new List<string>();
        LogEntries(c, entered);
        // the panel's component comes first on the object, so its OnEnable runs before the animator's
        var animator = AnimatorIn(scene, c, go => go.AddComponent<PanelShower>());
        animator.KeepStateOnDisable = keepState;
        animator.GameObject.GetComponent<PanelShower>()!.Animator = animator;
        animator.SetTrigger("ShowPanel");
        animator.SetTrigger("ShowButtons");
        // One second covers Hidden, the 0.5 seconds of PanelIn and the move to ButtonsIn.
        host.RunSeconds(1f);
        animator.SetBool("Flag", false);
        Assert.Equal(new[] { "Hidden", "PanelIn", "ButtonsIn" }, entered);

        // No frame runs between off and on, so the reset must come from the switching itself.
        // PanelShower sets its triggers before the animator's own OnEnable, so an animator that
        // cleared its parameters while being enabled would wipe them and stay in Hidden.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        host.RunSeconds(1f);

        var once = new[] { "Hidden", "PanelIn", "ButtonsIn" };
        // After a reset the whole sequence plays again, six entries in all. With the state kept,
        // the animator stays in ButtonsIn and enters nothing new.
        Assert.Equal(keepState ? once : once.Concat(once), entered);
        Assert.Equal(!keepState, animator.GetBool("Flag"));
        Assert.Equal(keepState, animator.GetBool("ShowPanel")); // kept: set again with nothing to use it
    }

    /// <summary>
    /// The numbers are the threshold, then the value set; for a Bool any value but 0 means true.
    /// The rows where both are equal pin Greater and Less as strict: 3.2 is not greater than 3.2.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 3.2f, 3.2f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 3.2f, 3.3f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 1f, 0.5f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 1f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 1f, 0f, true)]
    public void A_condition_passes_exactly_when_its_test_holds_whether_set_by_name_or_by_hash(
        AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        // Each pass builds its own host, controller and animator, so the pass by name cannot help
        // the one by hash.
        foreach (var byHash in new[] { false, true })
        {
            var (host, scene, _) = LifecycleOrderTests.NewHost();
            var c = new AnimatorController();
            switch (type)
            {
                case AnimatorParameterType.Bool: c.AddBool("P"); break;
                case AnimatorParameterType.Float: c.AddFloat("P"); break;
                default: c.AddInt("P"); break;
            }
            // Idle is added before Next, which makes it the starting state.
            var idle = c.AddState("Idle");
            idle.AddTransition(c.AddState("Next")).When("P", mode, threshold);
            // a decoy that must not be mistaken for P
            c.AddFloat("Q");
            var animator = AnimatorIn(scene, c);
            // This frame only enters Idle, so a starting value that already meets the condition
            // cannot fire before the test has set its own.
            host.Frame(Dt);

            var hash = Animator.StringToHash("P");
            switch (type)
            {
                // The cases with byHash come first, as the plain case for the same type would
                // otherwise take both passes.
                case AnimatorParameterType.Bool when byHash: animator.SetBool(hash, value != 0f); break;
                case AnimatorParameterType.Bool: animator.SetBool("P", value != 0f); break;
                case AnimatorParameterType.Float when byHash: animator.SetFloat(hash, value); break;
                case AnimatorParameterType.Float: animator.SetFloat("P", value); break;
                case AnimatorParameterType.Int when byHash: animator.SetInteger(hash, (int)value); break;
                default: animator.SetInteger("P", (int)value); break;
            }
            // With 99 in Q, a mix-up would show: Greater than 3.2 would pass where P's 3.2 must
            // not, and Less than 1 would fail where P's 0.5 must pass.
            animator.SetFloat("Q", 99f);
            host.Frame(Dt);

            Assert.Equal(fires ? "Next" : "Idle", animator.CurrentStateName);
        }
    }

    /// <summary>
    /// One row names a parameter that does not exist; the others pair an existing one with a test
    /// its type does not allow. The message must give the type, the name and the mode.
    /// </summary>
    [Theory]
    [InlineData("Missing", AnimatorConditionMode.If, "no parameter 'Missing'")]
    [InlineData("Moving", AnimatorConditionMode.Greater, "Bool 'Moving' with Greater")]
    [InlineData("Speed", AnimatorConditionMode.Equals, "Float 'Speed' with Equals")]
    [InlineData("Speed", AnimatorConditionMode.If, "Float 'Speed' with If")]
    [InlineData("OnScooter", AnimatorConditionMode.IfNot, "Trigger 'OnScooter' with IfNot")]
    public void A_condition_on_a_missing_or_unsuitable_parameter_is_refused_naming_it(string parameter, AnimatorConditionMode mode, string message)
    {
        var c = new AnimatorController("stickman");
        c.AddBool("Moving");
        c.AddFloat("Speed");
        c.AddTrigger("OnScooter");
        var walk = c.AddState("Walk");
        var run = c.AddState("Run");

        // The refusal comes while the controller is being built, so neither a scene nor a frame is
        // needed.
        var e = Assert.Throws<ArgumentException>(() => walk.AddTransition(run).When(parameter, mode, 1f));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Using_a_missing_or_mistyped_parameter_warns_once_per_name_and_changes_nothing()
    {
        var (host, scene, log) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController("stickman");
        // Starts as true, so a wrongly typed write of 0 that got through would turn it false and
        // be caught below.
        c.AddBool("Moving", defaultValue: true);
        c.AddState("Idle");
        var animator = AnimatorIn(scene, c);

        // Each misuse is made twice: four calls must leave two warnings, one for each name.
        animator.SetBool("RunsFast", true);
        animator.SetBool("RunsFast", true);
        animator.SetFloat("Moving", 0f);
        animator.SetFloat("Moving", 0f);
        host.Frame(Dt);

        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'RunsFast'") && w.Contains("'stickman'"));
        Assert.Contains(warnings, w => w.Contains("'Moving'") && w.Contains("is a Bool, not a Float"));
        Assert.True(animator.GetBool("Moving"));
        // Setting an unknown name must not create the parameter.
        Assert.False(animator.HasParameter("RunsFast"));
    }

    [Fact]
    public void The_first_trigger_of_an_animator_given_its_controller_or_cloned_with_it_allocates_nothing()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController("panel");
        c.AddTrigger("ShowPanel");
        c.AddTrigger("ShowButtons");
        c.AddState("Hidden");
        // Returns the bytes this thread allocates during the two calls, as the difference of a
        // running total that a garbage collection does not lower.
        long FirstTriggers(Animator animator)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            animator.SetTrigger("ShowPanel");
            animator.SetTrigger("ShowButtons");
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        FirstTriggers(AnimatorIn(scene, c)); // the calls' own first run
        var template = new GameObject("panel template");
        template.AddComponent<Animator>().Controller = c;

        // The argument is evaluated before FirstTriggers starts counting, so what AnimatorIn
        // allocates is left out.
        Assert.Equal(0, FirstTriggers(AnimatorIn(scene, c)));
        var clone = host.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<Animator>()!;
        Assert.Equal(0, FirstTriggers(clone));
        Assert.True(clone.GetBool("ShowPanel"));
        // A clone has its own parameter values: triggers set on it must not show on its template.
        Assert.False(template.GetComponent<Animator>()!.GetBool("ShowPanel"));
    }

    [Fact]
    public void A_missing_parameter_used_every_frame_allocates_nothing_after_its_warning()
    {
        var (_, scene, log) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController("stickman");
        c.AddBool("Moving");
        c.AddState("Idle");
        var animator = AnimatorIn(scene, c);
        // Hashed once beforehand, so the measured loop only uses the number.
        var runs = Animator.StringToHash("RunsFast");
        // Mixes an unknown name, the hash of that same name and a parameter of the wrong type,
        // each repeated 100 times.
        void Use()
        {
            for (var i = 0; i < 100; i++)
            {
                animator.SetBool("RunsFast", true);
                animator.SetFloat(runs, 1f);
                animator.SetFloat("Moving", 1f);
            }
        }
        // This round logs the warnings, which may allocate; only the rounds after it must cost
        // nothing.
        Use();
        Assert.Equal(0, AllocationProbe.QuietestOf(3, Use));
        // Name and hash share one warning for RunsFast and Moving has the other, however often
        // they are used.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Theory]
    [InlineData(false, 0.75f, 0f, 0.75f)] // exit time alone
    [InlineData(false, 0.5f, 0.7f, 0.7f)] // past its exit time a non-looping state leaves when the condition holds
    [InlineData(true, 0.5f, 0.7f, 1.5f)] // a looping state waits for the exit point of its next loop
    [InlineData(true, 0.5f, 0.2f, 0.5f)]
    public void Exit_times_gate_transitions_by_the_state_clock(bool loop, float exitTime, float conditionFrom, float expectedLeave)
    {
        // In the rows above, a conditionFrom of 0 means that the transition has no condition, only
        // its exit time.
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController();
        c.AddBool("Ready");
        // With a length of 1 second, exit times, which are fractions of the clip, read directly as
        // seconds.
        var clip = c.AddState("Clip", length: 1f, loop: loop);
        var next = c.AddState("Next");
        var t = clip.AddTransition(next).AfterExitTime(exitTime);
        if (conditionFrom > 0f) t.When("Ready", AnimatorConditionMode.If);
        // Stays at -1 if Next is never entered, which falls outside the expected range.
        var leftAt = -1f;
        next.OnEnter = _ => leftAt = host.Time.Time;
        var animator = AnimatorIn(scene, c);
        host.Frame(Dt); // enters Clip at its start
        // Measured after the entering frame, since the state's clock starts there and not when the
        // animator was made.
        var start = host.Time.Time;

        // The small margin keeps rounding in the summed frame times from delaying the condition by
        // a frame.
        host.RunUntil(() => host.Time.Time - start >= conditionFrom - 1e-4f, 600);
        if (conditionFrom > 0f) animator.SetBool("Ready", true);
        host.RunSeconds(2f);

        // A transition can happen only on a frame, so it may come up to one frame late: for 0.75
        // the range is about 0.749 to 0.768.
        Assert.InRange(leftAt - start, expectedLeave - 1e-3f, expectedLeave + Dt + 1e-3f);
    }

    /// <summary>
    /// The position is seconds times multiplier on a clip of length 1. Twice the speed for 0.75
    /// seconds gives 1.5, which is held at 1 without looping and wraps to 0.5 with it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 0.5f)]
    [InlineData(false, 2f, 0.25f, 0.5f)]
    [InlineData(false, 2f, 0.75f, 1f)] // a non-looping clip holds its end
    [InlineData(true, 2f, 0.75f, 0.5f)] // a looping clip starts over
    public void The_pose_function_gets_the_clip_position_at_the_state_speed_times_its_speed_parameter(bool loop, float multiplier, float seconds, float expected)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController();
        c.AddFloat("SpeedMultiplier", 1f);
        var clip = c.AddState("Walk", length: 1f, loop: loop).WithSpeedParameter("SpeedMultiplier");
        var seen = -1f;
        Animator? posed = null;
        clip.Animate = (a, t) => { seen = t; posed = a; };
        var animator = AnimatorIn(scene, c);
        animator.SetFloat("SpeedMultiplier", multiplier);
        host.Frame(Dt); // entered at 0
        // The entering frame poses the clip at its very start and does not add its own step.
        Assert.Equal(0f, seen);

        host.RunSeconds(seconds);

        Assert.Same(animator, posed);
        Assert.Equal(expected, seen, 3);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void An_any_state_transition_re_enters_its_own_state_only_when_allowed(bool canTransitionToSelf, int expectedEntries)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = new AnimatorController();
        c.AddBool("Hit");
        c.AddState("Idle");
        var hurt = c.AddState("Hurt");
        // Hit is a Bool, so no transition uses it up and the condition holds in every frame. That
        // gives five entries when re-entry is allowed and one when it is not.
        c.AddAnyStateTransition(hurt).When("Hit", AnimatorConditionMode.If).CanTransitionToSelf = canTransitionToSelf;
        var entries = 0;
        hurt.OnEnter = _ => entries++;
        var animator = AnimatorIn(scene, c);
        animator.SetBool("Hit", true);

        host.RunFrames(6); // the first frame enters Idle; the any-state transition can fire in each of the other five

        Assert.Equal("Hurt", animator.CurrentStateName);
        Assert.Equal(expectedEntries, entries);
    }

    [Fact]
    public void A_fault_in_one_state_callback_is_logged_and_other_animators_go_on()
    {
        var (host, scene, log) = LifecycleOrderTests.NewHost();
        var broken = new AnimatorController("broken");
        broken.AddState("Boom").Animate = (_, _) => throw new InvalidOperationException("pose failed");
        var fine = new AnimatorController("fine");
        fine.AddTrigger("Go");
        // A is created before the argument that creates B, so A is the starting state.
        fine.AddState("A").AddTransition(fine.AddState("B")).WhenTrigger("Go");
        // The broken animator joins the scene first, so a fault that escaped from it could keep
        // the next one from running.
        AnimatorIn(scene, broken);
        var animator = AnimatorIn(scene, fine);

        animator.SetTrigger("Go");
        // One frame enters A, the next moves to B, and the third shows that B holds.
        host.RunFrames(3);

        Assert.Equal("B", animator.CurrentStateName);
        Assert.True(log.ContainsPart(LogLevel.Error, "pose failed"));
    }

    /// <summary>
    /// Builds Hidden, PanelIn and ButtonsIn as a chain in which each step needs its own trigger.
    /// Hidden is added first and so is the starting state.
    /// </summary>
    private static AnimatorController PanelController(out AnimatorState hidden)
    {
        var c = new AnimatorController("victory panel");
        c.AddTrigger("ShowPanel");
        c.AddTrigger("ShowButtons");
        hidden = c.AddState("Hidden");
        var panel = c.AddState("PanelIn", length: 0.5f);
        var buttons = c.AddState("ButtonsIn", length: 0.5f);
        hidden.AddTransition(panel).WhenTrigger("ShowPanel");
        // Needs both the trigger and the end of the clip: exit time 1 is the full length, here 0.5
        // seconds.
        panel.AddTransition(buttons).WhenTrigger("ShowButtons").AfterExitTime(1f);
        return c;
    }
}
