using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Physics;

// Trigger volumes: exact overlaps after each step, diffed against the previous step, delivered in a
// stable order (see the class remarks). Triggers are not in the simulation: they query it.
// Every trigger's overlaps of the last step lie in one world list, a run per trigger sorted by the other
// collider's id; a step measures them into a second list and the two swap, so a volume filling with
// balls grows no list of its own in play. A collider that leaves between steps keeps its place in the
// runs with no collider (its id keeps the run sorted); the next step drops it.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _triggers = new(32);
    private readonly List<IDynamicTreeProxy> _hits = new(512);
    private List<Overlap> _overlaps = new(2048);
    private List<Overlap> _measuring = new(2048);
    private readonly Comparison<Overlap> _byId = static (a, b) => a.Id.CompareTo(b.Id); // made with the world, not at the first big sort
    // as large as the stays: a sweep can take every collider into or out of its triggers in one step
    private List<TriggerEvent> _leftExits = new(1024);
    private List<TriggerEvent> _leftExitsDelivering = new(1024);
    private readonly List<TriggerEvent> _exits = new(1024);
    private readonly List<TriggerEvent> _enters = new(1024);
    private readonly List<TriggerEvent> _stays = new(1024);
    private int _queryStamp;

    private enum TriggerKind { Enter, Stay, Exit }

    /// <summary>A collider inside a trigger; <see cref="Other"/> is null once it left between steps.</summary>
    private readonly record struct Overlap(Collider? Other, int Id);

    private struct HitSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void InsertTrigger(Collider c)
    {
        var i = IndexById(_triggers, c.Id);
        _triggers.Insert(i < 0 ? ~i : i, c);
    }

    /// <summary>The trigger's pose follows <paramref name="rb"/> (or its own transform when null).</summary>
    private void AttachTriggerTo(Collider c, Rigidbody? rb)
    {
        c.Owner = rb;
        if (rb is null) return;
        RelativePose(c.Transform, rb.Transform, out c.OffsetPosition, out c.OffsetRotation);
    }

    private void BuildTriggerShape(Collider c)
    {
        var scale = c.Transform.LossyScale;
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
        _shapeScratch.Clear();
        c.BuildShapes(Quaternion.Identity, Vector3.Zero, scale, withCenter: false, convex: true, _shapeScratch);
        c.TriggerShape = _shapeScratch.Count > 0 ? _shapeScratch[0] : null;
        c.TriggerCenter = c.LocalCenter * scale;
        _shapeScratch.Clear();
    }

    private void DetachTrigger(Collider c)
    {
        _triggers.Remove(c);
        for (var i = c.InsideStart; i < c.InsideStart + c.InsideCount; i++)
        {
            if (_overlaps[i].Other is not { } other) continue;
            other.PairCount--;
            _leftExits.Add(new TriggerEvent(c, other));
        }
        c.InsideCount = 0;
        c.LiveAsTrigger = false;
        c.TriggerShape = null;
    }

    /// <summary>A collider leaves the simulation while inside triggers: their exits are queued for the next step.</summary>
    private void LeaveTriggers(Collider c)
    {
        foreach (var trigger in _triggers)
        {
            var i = IndexById(_overlaps, trigger.InsideStart, trigger.InsideCount, c.Id);
            if (i < 0 || _overlaps[i].Other is null) continue;
            _overlaps[i] = new Overlap(null, c.Id);
            _leftExits.Add(new TriggerEvent(trigger, c));
            if (--c.PairCount == 0) break;
        }
        c.PairCount = 0;
    }

    private void RunTriggers()
    {
        if (_disposed) return;
        var trace = _host.AllocationTrace;
        var mark = trace.Begin();
        try
        {
            MeasureTriggers();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e, "trigger overlaps");
        }
        trace.End(mark, "physics: trigger overlaps");
        (_leftExits, _leftExitsDelivering) = (_leftExitsDelivering, _leftExits);
        Deliver(_leftExitsDelivering, TriggerKind.Exit);
        Deliver(_exits, TriggerKind.Exit);
        Deliver(_enters, TriggerKind.Enter);
        Deliver(_stays, TriggerKind.Stay);
        _leftExitsDelivering.Clear();
        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
    }

    private void MeasureTriggers()
    {
        _measuring.Clear();
        var measured = 0;
        try
        {
            for (var i = 0; i < _triggers.Count; i++) PoseTrigger(_triggers[i]);
            for (; measured < _triggers.Count; measured++) MeasureTrigger(measured);
        }
        finally
        {
            // a fault ends the measuring: the triggers not measured keep the last step's overlaps
            if (measured < _triggers.Count)
            {
                CollectionsMarshal.SetCount(_measuring, MeasuredEnd(measured));
                for (var k = measured; k < _triggers.Count; k++)
                {
                    var t = _triggers[k];
                    var start = _measuring.Count;
                    for (var i = t.InsideStart; i < t.InsideStart + t.InsideCount; i++)
                        if (_overlaps[i].Other is not null) _measuring.Add(_overlaps[i]);
                    t.InsideStart = start;
                    t.InsideCount = _measuring.Count - start;
                }
            }
            (_overlaps, _measuring) = (_measuring, _overlaps);
            _measuring.Clear();
        }
    }

    /// <summary>Where the runs of the first <paramref name="measured"/> triggers end in the list being measured.</summary>
    private int MeasuredEnd(int measured) =>
        measured == 0 ? 0 : _triggers[measured - 1].InsideStart + _triggers[measured - 1].InsideCount;

    private void MeasureTrigger(int index)
    {
        var trigger = _triggers[index];
        var start = _measuring.Count;
        var shape = trigger.TriggerShape;
        if (shape is not null)
        {
            _queryStamp++;
            _hits.Clear();
            var sink = new HitSink(_hits);
            _world.DynamicTree.Query(ref sink, trigger.TriggerBox);
            for (var h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not IOwnedShape { Owner: var other } || other.QueryStamp == _queryStamp) continue;
                if (!Eligible(trigger, other)) continue;
                if (!Overlaps(trigger, (RigidBodyShape)_hits[h])) continue;
                other.QueryStamp = _queryStamp;
                _measuring.Add(new Overlap(other, other.Id));
            }
            for (var k = index + 1; k < _triggers.Count; k++)
            {
                var other = _triggers[k];
                if (other.TriggerShape is null || JBoundingBox.Disjoint(trigger.TriggerBox, other.TriggerBox)) continue;
                if (!Eligible(trigger, other) || !TriggersOverlap(trigger, other)) continue;
                _measuring.Add(new Overlap(other, other.Id));
            }
            _hits.Clear();
            SortById(CollectionsMarshal.AsSpan(_measuring)[start..]);
        }
        Diff(trigger, start);
    }

    private void PoseTrigger(Collider c)
    {
        JVector pos;
        JQuaternion rot;
        if (c.Owner is { Link: { } link })
        {
            ref var data = ref link.Body.Data;
            Quaternion bodyRot = data.Orientation;
            pos = (Vector3)data.Position + Vector3.Transform(c.OffsetPosition + Vector3.Transform(c.TriggerCenter, c.OffsetRotation), bodyRot);
            rot = bodyRot * c.OffsetRotation;
        }
        else
        {
            var t = c.Transform;
            if (t.Version != c.SyncedVersion)
            {
                c.SyncedVersion = t.Version;
                if (t.LossyScale != c.BuiltScale) BuildTriggerShape(c);
            }
            var r = t.Rotation;
            pos = t.Position + Vector3.Transform(c.TriggerCenter, r);
            rot = r;
        }
        c.TriggerPosition = pos;
        c.TriggerOrientation = rot;
        if (c.TriggerShape is { } shape) shape.CalculateBoundingBox(rot, pos, out c.TriggerBox);
    }

    private bool Eligible(Collider trigger, Collider other)
    {
        if (trigger.Owner is null && other.Owner is null) return false;
        if (trigger.Owner is not null && trigger.Owner == other.Owner) return false;
        return ShouldCollide(trigger, other);
    }

    /// <summary>Exact overlap of a trigger with a simulation shape; spheres against spheres and boxes are solved directly.</summary>
    private static bool Overlaps(Collider trigger, RigidBodyShape shape)
    {
        ref var data = ref shape.RigidBody.Data;
        var tp = trigger.TriggerPosition;
        var tq = trigger.TriggerOrientation;
        var ts = trigger.TriggerShape!;
        if (shape is OwnedSphereShape sphere)
        {
            Vector3 centre = data.Position;
            var r = sphere.Radius;
            if (ts is SphereShape ss)
            {
                var reach = r + ss.Radius;
                return Vector3.DistanceSquared(centre, tp) <= reach * reach;
            }
            if (ts is BoxShape box)
            {
                var local = Vector3.Transform(centre - (Vector3)tp, Quaternion.Conjugate(tq));
                var half = (Vector3)box.Size * 0.5f;
                var closest = Vector3.Clamp(local, -half, half);
                return Vector3.DistanceSquared(local, closest) <= r * r;
            }
        }
        return NarrowPhase.Overlap(in ts, in shape, in tq, in data.Orientation, in tp, in data.Position);
    }

    private static bool TriggersOverlap(Collider a, Collider b)
    {
        var sa = a.TriggerShape!;
        var sb = b.TriggerShape!;
        return NarrowPhase.Overlap(in sa, in sb, in a.TriggerOrientation, in b.TriggerOrientation, in a.TriggerPosition, in b.TriggerPosition);
    }

    // triggers and each trigger's run of overlaps are kept ordered by id
    private readonly struct ById(int id) : IComparable<Collider>, IComparable<Overlap>
    {
        public int CompareTo(Collider? other) => id.CompareTo(other!.Id);
        public int CompareTo(Overlap other) => id.CompareTo(other.Id);
    }

    /// <summary>Binary search by id; the complement of the insertion point when absent.</summary>
    private static int IndexById(List<Collider> list, int id) => CollectionsMarshal.AsSpan(list).BinarySearch(new ById(id));

    /// <summary>Binary search by id within a trigger's run; -1 when absent.</summary>
    private static int IndexById(List<Overlap> list, int start, int count, int id)
    {
        var i = CollectionsMarshal.AsSpan(list).Slice(start, count).BinarySearch(new ById(id));
        return i < 0 ? -1 : start + i;
    }

    /// <summary>Insertion sort: the query returns nearly the same order every step, and it allocates nothing.</summary>
    private void SortById(Span<Overlap> run)
    {
        // a volume full of balls lists hundreds in the tree's order: insertion sort would be quadratic
        if (run.Length > 24)
        {
            run.Sort(_byId);
            return;
        }
        for (var i = 1; i < run.Length; i++)
        {
            var item = run[i];
            var j = i - 1;
            while (j >= 0 && run[j].Id > item.Id)
            {
                run[j + 1] = run[j];
                j--;
            }
            run[j + 1] = item;
        }
    }

    /// <summary>Compares this step's sorted overlaps (from <paramref name="start"/> on) with the last step's and records the events.</summary>
    private void Diff(Collider trigger, int start)
    {
        var before = _overlaps;
        var now = _measuring;
        int i = trigger.InsideStart, iEnd = i + trigger.InsideCount;
        int j = start, jEnd = now.Count;
        while (i < iEnd || j < jEnd)
        {
            if (i < iEnd && before[i].Other is null)
            {
                i++; // left since the last step: its exit is queued already
                continue;
            }
            if (j == jEnd || (i < iEnd && before[i].Id < now[j].Id))
            {
                var gone = before[i].Other!;
                gone.PairCount--;
                _exits.Add(new TriggerEvent(trigger, gone));
                i++;
            }
            else if (i == iEnd || now[j].Id < before[i].Id)
            {
                var come = now[j].Other!;
                come.PairCount++;
                _enters.Add(new TriggerEvent(trigger, come));
                j++;
            }
            else
            {
                _stays.Add(new TriggerEvent(trigger, now[j].Other!));
                i++;
                j++;
            }
        }
        trigger.InsideStart = start;
        trigger.InsideCount = jEnd - start;
    }

    private void Deliver(List<TriggerEvent> events, TriggerKind kind)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // An earlier callback of this step may have removed one side. A pair that was inside gets
            // its exit next step; a pair that never got its enter gets neither enter nor exit.
            if (kind != TriggerKind.Exit && (!e.Trigger.IsActiveAndEnabled || !e.Other.IsActiveAndEnabled))
            {
                if (kind == TriggerKind.Enter) ForgetLeftExit(e.Trigger, e.Other);
                continue;
            }
            Send(e.Trigger.GameObject, kind, e.Other);
            if (e.Trigger.Owner is { } tr && tr.GameObject != e.Trigger.GameObject) Send(tr.GameObject, kind, e.Other);
            Send(e.Other.GameObject, kind, e.Trigger);
            if (e.Other.Owner is { } or && or.GameObject != e.Other.GameObject) Send(or.GameObject, kind, e.Trigger);
        }
    }

    /// <summary>
    /// Looks up, once per type, whether the components of a collider's object (and of its body's object)
    /// listen to stays, so the first stay of play finds the answer made.
    /// </summary>
    internal void LearnStayListeners(Collider c)
    {
        LearnStayListeners(c.GameObject);
        if (c.FindRigidbody(requireLive: false) is { } rb && rb.GameObject != c.GameObject) LearnStayListeners(rb.GameObject);
    }

    private void LearnStayListeners(GameObject go)
    {
        var components = go.Components;
        var types = _host.TypeInfo;
        for (var i = 0; i < components.Count; i++) types.ListensToStay(components[i].GetType());
    }

    private void ForgetLeftExit(Collider trigger, Collider other)
    {
        for (var i = _leftExits.Count - 1; i >= 0; i--)
            if (_leftExits[i].Trigger == trigger && _leftExits[i].Other == other) _leftExits.RemoveAt(i);
    }

    private void Send(GameObject go, TriggerKind kind, Collider other)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        var types = _host.TypeInfo;
        var trace = _host.AllocationTrace;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (kind == TriggerKind.Stay && !types.ListensToStay(c.GetType())) continue;
            if (!c.IsActiveAndEnabled) continue;
            var mark = trace.Begin();
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: c.OnTriggerEnter(other); break;
                    case TriggerKind.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _host.Log.Exception(e, $"OnTrigger{kind} of {c}");
            }
            trace.End(mark, kind switch { TriggerKind.Enter => "OnTriggerEnter", TriggerKind.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, c);
        }
    }
}
