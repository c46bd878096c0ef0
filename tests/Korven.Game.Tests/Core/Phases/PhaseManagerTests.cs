/*
 * Checks the order of events, the return values and the current phase as a PhaseManager is moved
 * through its list. Tests build a PhaseJournal, drive its manager by ToNextPhase, WarmUpNextPhase
 * or one of the two special endings, and compare the lines taken after each step. Moving on
 * normally ends the running phase and starts the next; a phase that has already ended is not ended
 * again. Setup lines and earlier steps are dropped by calling Take without using its result.
 */
using KORVEN.Core.Phases;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Core.Phases;

public sealed class PhaseManagerTests
{
    /// <summary>
    /// A phase's own work is framed by two events: OnStart fires before AtPhaseStart logs and
    /// OnStarted after it.
    /// </summary>
    private static string[] Start(int p) => new[] { $"P{p}.OnStart", "TestPhase AtPhaseStart()", $"P{p}.OnStarted" };
    private static string[] End(int p) => new[] { $"P{p}.OnEnd", "TestPhase AtPhaseEnd()", $"P{p}.OnEnded" };

    [Fact]
    public void Three_phases_run_in_order_and_the_call_after_the_last_ends_it_once()
    {
        var j = new PhaseJournal(3);
        Assert.Null(j.Manager.CurrentPhase);
        Assert.Null(j.Manager.NextPhase);

        Assert.True(j.Manager.ToNextPhase());
        Assert.Equal(new[] { "FirstPhaseStarting" }.Concat(Start(1)), j.Take());
        Assert.Same(j.Phases[1], j.Manager.NextPhase);

        Assert.True(j.Manager.ToNextPhase());
        Assert.Equal(End(1).Concat(Start(2)), j.Take());

        Assert.True(j.Manager.ToNextPhase());
        // The notice about the last phase comes while phase 2 is still running, ahead of its end.
        Assert.Equal(new[] { "LastPhaseStarting" }.Concat(End(2)).Concat(Start(3)), j.Take());

        // False means that no phase was started, yet this call still ends the last one.
        Assert.False(j.Manager.ToNextPhase());
        Assert.Equal(End(3), j.Take());
        // The ended last phase stays current; CurrentPhase does not go back to null.
        Assert.Same(j.Phases[2], j.Manager.CurrentPhase);
        Assert.Same(j.Phases[0], j.Manager.FirstPhase);
        Assert.Same(j.Phases[2], j.Manager.LastPhase);
        Assert.Null(j.Manager.NextPhase);

        // the last phase has ended: further calls do not end it again
        Assert.False(j.Manager.ToNextPhase());
        Assert.Empty(j.Take());
    }

    [Fact]
    public void One_phase_starts_after_the_first_phase_notice_and_never_gets_the_last_phase_notice()
    {
        var j = new PhaseJournal(1);
        Assert.True(j.Manager.ToNextPhase());
        Assert.False(j.Manager.ToNextPhase());
        // A single phase is both first and last, but only the first notice is raised.
        Assert.Equal(new[] { "FirstPhaseStarting" }.Concat(Start(1)).Concat(End(1)), j.Take());
    }

    [Fact]
    public void With_two_phases_the_last_phase_notice_comes_before_the_first_phase_ends()
    {
        var j = new PhaseJournal(2);
        j.Manager.ToNextPhase();
        j.Take();
        Assert.True(j.Manager.ToNextPhase());
        Assert.Equal(new[] { "LastPhaseStarting" }.Concat(End(1)).Concat(Start(2)), j.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_phase_warms_up_only_while_another_runs_before_it(bool deactivate)
    {
        var j = new PhaseJournal(2, deactivate);
        // Nothing is running yet, so warming up is refused even though phases exist.
        Assert.False(j.Manager.WarmUpNextPhase());
        j.Manager.ToNextPhase();
        j.Take();

        Assert.True(j.Manager.WarmUpNextPhase());
        Assert.Equal(new[] { "BeforeWarmUp", "TestPhase WarmUpPhase()", "AfterWarmUp" }, j.Take());
        // Warming up prepares the next phase without making it current.
        Assert.Same(j.Phases[0], j.Manager.CurrentPhase);

        j.Manager.ToNextPhase();
        j.Take();
        // The last phase is now running, so there is nothing left to warm up.
        Assert.False(j.Manager.WarmUpNextPhase());
        Assert.Empty(j.Take());
    }

    [Fact]
    public void A_forced_end_without_moving_on_keeps_the_phase_current_and_the_next_call_does_not_end_it_again()
    {
        var j = new PhaseJournal(2);
        j.Manager.ToNextPhase();
        j.Take();

        Assert.True(j.Manager.EndCurrentPhaseAsForced(false));
        // A forced end runs EndPhaseAsForced between the manager's own events, and the phase's
        // OnEnd and OnEnded do not fire.
        Assert.Equal(new[] { "BeforeForced", "TestPhase EndPhaseAsForced()", "AfterForced" }, j.Take());
        Assert.Same(j.Phases[0], j.Manager.CurrentPhase);
        // The phase has already ended, so a second ending of either kind returns false and logs
        // nothing, as the next journal check shows.
        Assert.False(j.Manager.EndCurrentPhaseAsForced(false));
        Assert.False(j.Manager.EndCurrentPhaseAsPlayerLost(false));

        Assert.True(j.Manager.ToNextPhase());
        // End(1) is absent because the forced end already took its place.
        Assert.Equal(new[] { "LastPhaseStarting" }.Concat(Start(2)), j.Take());
    }

    [Fact]
    public void A_forced_end_that_moves_on_starts_the_next_phase_and_on_the_last_one_still_reports_true()
    {
        var j = new PhaseJournal(2);
        j.Manager.ToNextPhase();
        j.Take();

        Assert.True(j.Manager.EndCurrentPhaseAsForced(true));
        // When the forced end itself moves on, the list holds no LastPhaseStarting line, though
        // phase 2 is the last; moving on through ToNextPhase does raise it.
        Assert.Equal(new[] { "BeforeForced", "TestPhase EndPhaseAsForced()", "AfterForced" }.Concat(Start(2)), j.Take());

        // True reports that a phase was ended, not that another was started: phase 2 is the last
        // and stays current.
        Assert.True(j.Manager.EndCurrentPhaseAsForced(true));
        Assert.Equal(new[] { "BeforeForced", "TestPhase EndPhaseAsForced()", "AfterForced" }, j.Take());
        Assert.Same(j.Phases[1], j.Manager.CurrentPhase);
        Assert.False(j.Manager.ToNextPhase());
        Assert.Empty(j.Take());
    }

    [Fact]
    public void A_player_lost_end_replaces_the_normal_end()
    {
        var j = new PhaseJournal(3);
        // No phase is running yet, so there is nothing to lose, and the request to move on does
        // not start phase 1 either.
        Assert.False(j.Manager.EndCurrentPhaseAsPlayerLost(true));
        j.Manager.ToNextPhase();
        j.Take();

        Assert.True(j.Manager.EndCurrentPhaseAsPlayerLost(true));
        // Phase 2 of three is not the last, so no last phase notice belongs here.
        Assert.Equal(new[] { "BeforeLost", "TestPhase EndPhaseAsPlayerLost()", "AfterLost" }.Concat(Start(2)), j.Take());
    }

    [Fact]
    public void The_deactivate_flag_leaves_every_phase_inactive_even_while_it_runs()
    {
        var j = new PhaseJournal(2, deactivate: true);
        Assert.Equal(2, j.Phases.Count);
        Assert.All(j.Phases, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(j.Phases, p => Assert.Same(j.Manager.Transform, p.Transform.Parent));
        j.Manager.ToNextPhase();
        Assert.False(j.Phases[0].GameObject.ActiveSelf);
        // The phase's start code runs although its object is inactive, because the manager calls
        // it directly.
        Assert.Contains("TestPhase AtPhaseStart()", j.Take());

        var active = new PhaseJournal(1);
        Assert.True(active.Phases[0].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Without_phases_moving_on_is_refused_with_the_error_line()
    {
        var j = new PhaseJournal(0);
        Assert.False(j.Manager.ToNextPhase());
        // Nothing was taken before this, so the single line also shows that Init accepts an empty
        // list without logging.
        Assert.Equal(new[] { "Error: Phases list is not set up! Phases won't work!" }, j.Take());
    }

    [Fact]
    public void Templates_that_are_missing_or_no_phase_are_skipped_with_an_error()
    {
        var j = new PhaseJournal(0);
        var templates = PhaseJournal.Templates(2);
        templates.Insert(1, null);
        // After both inserts the order is NotAPhase, Phase1, null, Phase2, which is why the
        // messages name positions 0 and 2.
        templates.Insert(0, new GameObject("NotAPhase"));
        j.Manager.Init(templates, false);

        var errors = j.Take();
        Assert.Equal(2, errors.Length);
        Assert.Contains("phase template 'NotAPhase' (0) has no phase component", errors[0]);
        Assert.Contains("phase template 2 is missing", errors[1]);
        Assert.Equal(2, j.Manager.GameObject.GetComponentsInChildren<TestPhase>().Count);
        // Two valid templates remain, so two moves succeed and the third only ends the last phase.
        Assert.True(j.Manager.ToNextPhase());
        Assert.True(j.Manager.ToNextPhase());
        Assert.False(j.Manager.ToNextPhase());
    }

    [Fact]
    public void A_second_init_starts_the_new_list_from_its_first_phase()
    {
        var j = new PhaseJournal(2);
        j.Manager.ToNextPhase();
        j.Take();

        j.Manager.Init(PhaseJournal.Templates(1), false);
        // Phase 1 was still running when the list was replaced, and Init warns about it instead of
        // ending it.
        Assert.Contains(j.Take(), l => l.StartsWith("Warning: ") && l.Contains("was not ended"));
        Assert.Null(j.Manager.CurrentPhase);
        var fresh = j.Manager.FirstPhase!;
        Assert.DoesNotContain(fresh, j.Phases);

        Assert.True(j.Manager.ToNextPhase());
        Assert.Same(fresh, j.Manager.CurrentPhase);
        // The journal hooked only the phases of the first Init, so the new phase shows up through
        // its log line and the manager's notice; lines starting with P are left out of the
        // comparison.
        Assert.Equal(new[] { "FirstPhaseStarting", "TestPhase AtPhaseStart()" }, j.Take().Where(l => !l.StartsWith("P")));
        Assert.False(j.Manager.ToNextPhase());
    }
}
