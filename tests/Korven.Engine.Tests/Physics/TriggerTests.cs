/*
 * Checks which enter, stay and exit callbacks trigger volumes send, in what order, and what they
 * allocate. A test builds its own PhysicsScene, places triggers and balls, hangs listener
 * components on them and moves time on with Steps. A change made between steps reaches the
 * listeners during the next step, so the asserts come after it. TriggerLog records what one object
 * sees, while several OrderLog components write into one shared list, which makes the order across
 * triggers testable. Meddler and Remover change the scene from inside a callback, and StayCount
 * listens without building strings.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A ball gliding along +X (no gravity) through a trigger box at the origin.</summary>
    private static (PhysicsScene S, Rigidbody Ball, TriggerLog AtTrigger, TriggerLog AtBall) Crossing()
    {
        var s = new PhysicsScene();
        // Without gravity the ball keeps its height and speed, so its position follows from the
        // number of steps alone.
        s.World.Gravity = Vector3.Zero;
        var trigger = s.TriggerBox(Vector3.Zero, new Vector3(1, 1, 1), "Volume");
        var atTrigger = trigger.GameObject.AddComponent<TriggerLog>();
        // The ball's radius is 0.15 and the box reaches to x = -0.5, so contact begins near x =
        // -0.65, after 1.35 units or about 0.68 s.
        var ball = s.Ball(new Vector3(-2, 0, 0));
        var atBall = ball.GameObject.AddComponent<TriggerLog>();
        ball.Velocity = new Vector3(2, 0, 0);
        return (s, ball, atTrigger, atBall);
    }

    [Fact]
    public void A_crossing_reports_enter_then_stays_then_exit_once_to_both_objects()
    {
        var (s, ball, atTrigger, atBall) = Crossing();
        using var _ = s;
        // At about 0.02 s a step, 120 steps are 2.4 s and 4.8 units, which carries the ball from
        // -2 to about 2.8, well past the box.
        s.Steps(120);
        Assert.True(ball.Position.X > 2);
        // Collapsed folds a run of equal events into one entry, so the thirty or so stays count as
        // one here and the raw Events list is used to count them.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Exit:Ball" }, atTrigger.Collapsed());
        Assert.Equal(new[] { "Enter:Volume", "Stay:Volume", "Exit:Volume" }, atBall.Collapsed());
        // 1.3 units of overlap (box 1 + ball 0.3) at 2 units/s: about 33 steps inside, Enter being the first
        Assert.InRange(atTrigger.Events.Count(e => e.StartsWith("Stay")), 30, 34);
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    /// <summary>
    /// The ways a ball can vanish from a trigger without moving out of it.
    /// </summary>
    public enum Leave { Deactivate, DisableCollider, Destroy, DisableRigidbody }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DisableRigidbody)]
    public void A_ball_taken_away_while_inside_produces_one_exit_and_comes_back_with_one_enter(Leave how)
    {
        var (s, ball, atTrigger, _) = Crossing();
        using var __ = s;
        // 40 steps bring the ball to about x = -0.4, past the contact point at -0.65.
        s.Steps(40); // well inside
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball" }, atTrigger.Collapsed());
        // The ball must stand still, or it could drift out of the box by itself and the exit would
        // no longer prove anything about how it was taken away.
        ball.Velocity = Vector3.Zero;
        switch (how)
        {
            case Leave.Deactivate: ball.GameObject.SetActive(false); break;
            case Leave.DisableCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Leave.Destroy: ball.GameObject.Destroy(); break;
            case Leave.DisableRigidbody: ball.Enabled = false; break;
        }
        s.Steps(5);
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Exit:Ball" }, atTrigger.Collapsed());
        // These two cases check the exit only; a destroyed ball cannot come back, and the code
        // below restores just an inactive object or a disabled collider.
        if (how is Leave.Destroy or Leave.DisableRigidbody) return;
        if (how == Leave.Deactivate) ball.GameObject.SetActive(true);
        else ball.GetComponent<SphereCollider>()!.Enabled = true;
        s.Steps(3);
        // The second enter must follow the exit directly: a return counts as a new visit, not as a
        // continued stay.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Exit:Ball", "Enter:Ball", "Stay:Ball" }, atTrigger.Collapsed());
    }

    /// <summary>
    /// Changes bodies, colliders and the scene while the physics step is still delivering its
    /// events.
    /// </summary>
    private sealed class Meddler : Component
    {
        public Rigidbody? Other;
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Enters rises only for the ball, because the name test comes first and
            // short-circuits. The first enter finds 0 and goes on; the second finds 1 and returns,
            // which keeps the disable and enable below from causing a new enter without end.
            if (other.Name != "Ball" || Enters++ > 0) return;
            // every kind of change from inside a callback
            other.AttachedRigidbody!.IsKinematic = true;
            other.AttachedRigidbody.IsKinematic = false;
            other.Enabled = false;
            other.Enabled = true;
            var extra = new GameObject("Extra");
            // Far from the trigger, so the new object adds no events of its own to the log.
            extra.Transform.Position = new Vector3(9, 9, 9);
            extra.AddComponent<SphereCollider>();
            extra.AddComponent<Rigidbody>();
            GameObject.Scene!.Add(extra);
            Other?.GameObject.Destroy();
        }
    }

    [Fact]
    public void Callbacks_may_change_bodies_and_colliders_and_the_step_goes_on()
    {
        var (s, ball, atTrigger, _) = Crossing();
        using var _ = s;
        var meddler = atTrigger.GameObject.AddComponent<Meddler>();
        // The doomed ball never touches the trigger; it exists so that the callback has another
        // body to destroy in mid-step.
        meddler.Other = s.Ball(new Vector3(5, 5, 5), name: "Doomed");
        s.Steps(60);
        Assert.Empty(s.Log.Messages(Logging.LogLevel.Error));
        // re-enabling the collider inside the callback is a leave and a return: exit and enter the next step
        Assert.Equal(new[] { "Enter:Ball", "Exit:Ball", "Enter:Ball", "Stay:Ball" }, atTrigger.Collapsed().Take(4));
        // One enter from the crossing, which made the changes, and one from the collider's return,
        // which was only counted.
        Assert.Equal(2, meddler.Enters);
    }

    [Fact]
    public void A_trigger_on_a_kinematic_body_sees_sleeping_and_static_colliders_and_its_own_body_is_left_out()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var resting = s.Ball(new Vector3(2, 0.15f, 0), name: "Resting");
        // The ball starts at its own radius above the floor, so it only has to settle. It must be
        // asleep before the trigger arrives, since finding a sleeping body is the case under test.
        s.Steps(150);
        Assert.True(resting.IsSleeping);

        var scoop = new GameObject("Scoop");
        scoop.Transform.Position = new Vector3(-2, 0.5f, 0);
        // The solid box spans y 0.4 to 0.6 and passes over the ball, whose top is at 0.3, so the
        // scoop does not knock it awake.
        scoop.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var rb = scoop.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The child sits at y = 0.2 and its box is 0.4 high, so it spans 0 to 0.4: it touches the
        // floor and will sweep over the resting ball.
        var volume = scoop.CreateChild("Volume", new Vector3(0, -0.3f, 0));
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.4f, 1);
        box.IsTrigger = true;
        var log = volume.AddComponent<TriggerLog>();
        s.Scene.Add(scoop);
        s.Steps(2);
        // The trigger has no body on its own object and takes the one on its parent. That link is
        // how the scoop's solid box is known as part of the same body.
        Assert.Equal(rb, box.AttachedRigidbody);
        Assert.Equal(new[] { "Enter:Floor", "Stay:Floor" }, log.Collapsed());

        for (var i = 0; i < 50; i++)
        {
            // 4 units/s for 50 steps is about 4 units, from x = -2 to 2. The volume's front edge
            // runs 0.5 ahead and meets the ball's near side at 1.85.
            rb.MovePosition(rb.Position + new Vector3(4 * PhysicsScene.Step, 0, 0));
            s.Steps(1);
        }
        Assert.Contains("Enter:Resting", log.Events);
        // The solid box borders on the volume at y = 0.4, so only the shared body keeps it out of
        // the log.
        Assert.DoesNotContain(log.Events, e => e.EndsWith(":Scoop"));
    }

    [Fact]
    public void Events_of_one_step_come_exits_first_then_enters_then_stays_in_id_order()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var a = s.TriggerBox(new Vector3(0, 0, 0), new Vector3(1, 1, 1), "A");
        // A covers x from -0.5 to 0.5 and B from 0.1 to 1.1. First, at -0.2, lies in A alone;
        // Second, at 0.3, lies in both.
        var b = s.TriggerBox(new Vector3(0.6f, 0, 0), new Vector3(1, 1, 1), "B");
        var order = new List<string>();
        a.GameObject.AddComponent<OrderLog>().Into = order;
        b.GameObject.AddComponent<OrderLog>().Into = order;
        var first = s.Ball(new Vector3(-0.2f, 0, 0), name: "First");
        var second = s.Ball(new Vector3(0.3f, 0, 0), name: "Second");
        s.Steps(1);
        // The step that reports an enter reports no stay for the same pair; stays begin one step
        // later.
        Assert.Equal(new[] { "A Enter First", "A Enter Second", "B Enter Second" }, order);
        order.Clear();
        // At 1.0 the ball covers 0.85 to 1.15, which is clear of A's edge at 0.5 and still
        // overlaps B's at 1.1.
        second.Position = new Vector3(1.0f, 0, 0); // leaves A, stays in B
        s.Steps(1);
        Assert.Equal(new[] { "A Exit Second", "A Stay First", "B Stay Second" }, order);
    }

    [Fact]
    public void Hundreds_of_balls_entering_a_trigger_in_one_step_and_swept_out_in_one_frame_report_each_exit_once_in_order_without_allocating()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var trigger = s.TriggerBox(Vector3.Zero, new Vector3(40, 1, 40), "Volume");
        var order = new List<string>();
        trigger.GameObject.AddComponent<OrderLog>().Into = order;
        var colliders = new List<SphereCollider>();
        for (var i = 0; i < 600; i++)
        {
            // Balls stand in 20 rows of 30, x from -15 to 14 and z from -10 to 9, so the volume,
            // reaching 20 each way, holds all 600.
            var ball = s.Ball(new Vector3(i % 30 - 15, 0, i / 30 - 10), name: $"B{i}");
            colliders.Add(ball.GetComponent<SphereCollider>()!);
        }
        // the first sweep grows Jitter2's own free lists once; then one sweep queues its exits in each of
        // our two lists (they swap every step, and a round is three steps), so round 1's sweep is the one
        // that shows a list still growing. The steps' steady allocation shows in every later round, a
        // one-off of the runtime (recompiling a hot method) in one at most: the quietest round counts.
        var log = trigger.GameObject.GetComponent<OrderLog>()!;
        var quietestEntering = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            // OrderLog builds a string per event, which would drown the measurement, so it is off
            // while the balls enter.
            log.Enabled = false;
            var entering = GC.GetAllocatedBytesForCurrentThread();
            s.Steps(2);
            entering = GC.GetAllocatedBytesForCurrentThread() - entering;
            // Round 0 is left out because lists are still growing to their working size then.
            if (round > 0) quietestEntering = Math.Min(quietestEntering, entering);
            log.Enabled = true;
            order.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Disabling backwards tells the order of leaving apart from the order of ids: the
            // exits below must run from B599 down to B0.
            for (var i = colliders.Count - 1; i >= 0; i--) colliders[i].Enabled = false;
            // Only the queueing of the exits is measured. The step after it runs the log's
            // callbacks, whose strings do allocate.
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            s.Steps(1);
            Assert.Equal(Enumerable.Range(0, 600).Reverse().Select(i => $"Volume Exit B{i}"), order);
            if (round == 1) Assert.Equal(0, spent);
            foreach (var c in colliders) c.Enabled = true;
        }
        Assert.Equal(0, quietestEntering);
    }

    [Fact]
    public void Balls_leaving_between_steps_exit_once_while_their_neighbours_in_the_volume_only_stay_and_one_back_at_once_enters_again()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var a = s.TriggerBox(Vector3.Zero, new Vector3(4, 1, 1), "A");
        var b = s.TriggerBox(new Vector3(0.5f, 0, 0), new Vector3(4, 1, 1), "B");
        var order = new List<string>();
        a.GameObject.AddComponent<OrderLog>().Into = order;
        b.GameObject.AddComponent<OrderLog>().Into = order;
        // The balls stand at x = -0.5, 0, 0.5 and 1, inside both A (-2 to 2) and B (-1.5 to 2.5).
        var balls = new[] { "P", "Q", "R", "S" }.Select((n, i) => s.Ball(new Vector3(i * 0.5f - 0.5f, 0, 0), name: n)).ToArray();
        s.Steps(2);
        order.Clear();
        balls[1].GameObject.SetActive(false); // Q leaves for good
        balls[2].GameObject.SetActive(false); // R leaves and comes back before the step
        balls[2].GameObject.SetActive(true);
        s.Steps(1);
        // Exits are grouped by the ball that left, in the order they left, while enters and stays
        // are grouped by trigger. R gets no stay in the step of its return.
        Assert.Equal(new[]
        {
            "A Exit Q", "B Exit Q", "A Exit R", "B Exit R",
            "A Enter R", "B Enter R", "A Stay P", "A Stay S", "B Stay P", "B Stay S",
        }, order);
        order.Clear();
        s.Steps(1);
        Assert.Equal(new[] { "A Stay P", "A Stay R", "A Stay S", "B Stay P", "B Stay R", "B Stay S" }, order);
    }

    [Fact]
    public void A_new_volume_that_meets_hundreds_of_balls_at_once_allocates_nothing_in_the_physics_layer()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        for (var i = 0; i < 400; i++) s.Ball(new Vector3(i % 20 - 10, 0, i / 20 - 10), name: $"B{i}");
        // This volume meets the 400 balls first, so what the world shares between triggers has
        // already grown and the rounds below measure only what a new volume adds.
        var first = s.TriggerBox(Vector3.Zero, new Vector3(30, 1, 30), "First");
        s.Steps(3);
        first.GameObject.Destroy();
        s.Steps(1);
        // a level's volumes are new objects; one that fills at once used to grow its own lists in play.
        // Each round is such a volume; a runtime one-off can land in one round, a list that grows in all
        var trace = s.Host.AllocationTrace;
        long overlaps = long.MaxValue, layer = long.MaxValue;
        // Each figure keeps its own minimum, and the loop ends as soon as both have reached zero,
        // at the latest after three rounds.
        for (var round = 0; round < 3 && (overlaps != 0 || layer != 0); round++)
        {
            var volume = s.TriggerBox(Vector3.Zero, new Vector3(30, 1, 30), $"Volume{round}");
            var log = volume.GameObject.AddComponent<StayCount>();
            trace.Clear();
            trace.Enabled = true;
            s.Steps(1); // joining makes its shape; measuring its 400 enters must make nothing
            trace.Enabled = false;
            // Only entries with this label are summed, so the shape made on joining is not
            // counted; no such entry gives 0.
            overlaps = Math.Min(overlaps, Enumerable.Range(0, trace.Count).Where(i => trace[i].What == "physics: trigger overlaps").Sum(i => trace[i].Bytes));
            s.Steps(1);
            layer = Math.Min(layer, s.World.LastStepLayerAllocatedBytes);
            // The first step brought only enters, so exactly one stay per ball has arrived after
            // the second.
            Assert.Equal(400, log.Stays);
            volume.GameObject.Destroy();
            s.Steps(1);
        }
        Assert.Equal(0, overlaps);
        Assert.Equal(0, layer);
    }

    private sealed class StayCount : Component
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Deactivates whatever enters, so that later triggers of the same step find it gone.
    /// </summary>
    private sealed class Remover : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => other.GameObject.SetActive(false);
    }

    [Fact]
    public void A_collider_removed_by_an_earlier_callback_of_the_step_is_never_reported_to_the_triggers_it_had_not_entered()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var a = s.TriggerBox(new Vector3(0, 0, 0), new Vector3(1, 1, 1), "A");
        var b = s.TriggerBox(new Vector3(0.3f, 0, 0), new Vector3(1, 1, 1), "B");
        var order = new List<string>();
        a.GameObject.AddComponent<OrderLog>().Into = order;
        a.GameObject.AddComponent<Remover>();
        b.GameObject.AddComponent<OrderLog>().Into = order;
        // The ball overlaps A (-0.5 to 0.5) and B (-0.2 to 0.8) from the first step, so both have
        // an enter due and A's turn comes first.
        var ball = s.Ball(new Vector3(0.1f, 0, 0), name: "Ball");
        s.Steps(3);
        // A is owed an exit because it reported an enter. B must stay silent altogether: an exit
        // without an enter would break the pairing listeners rely on.
        Assert.Equal(new[] { "A Enter Ball", "A Exit Ball" }, order);
        Assert.False(ball.GameObject.ActiveInHierarchy);
    }

    private sealed class OrderLog : Component
    {
        /// <summary>
        /// Must be set before the first step that brings an event, as the callbacks add to it
        /// without a null check.
        /// </summary>
        public List<string> Into = null!;
        protected internal override void OnTriggerEnter(Collider other) => Into.Add($"{Name} Enter {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Into.Add($"{Name} Stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Into.Add($"{Name} Exit {other.Name}");
    }
}
