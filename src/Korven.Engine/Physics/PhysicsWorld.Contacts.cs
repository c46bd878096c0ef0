/*
 * Decides which collider pairs may touch and how their contacts behave. An ignored pair is one
 * 64-bit key in _ignored, and each of its colliders counts it in IgnoreCount, so a zero count
 * settles a check without a set lookup. UpdateFilter condenses layers and ignored pairs into
 * _restricted and hands ContactFilter to Jitter2, which asks it during the broad phase. The filter
 * only stops new pairs, so DropContacts and DropFilteredContacts take out contacts that exist
 * already. Friction and bounce come from Surface, for new contacts through OnBeginCollide and for
 * live ones through ApplySurface.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace KORVEN.Engine.Physics;

// Which pairs touch (layers, ignored pairs) and how touching surfaces combine.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<long> _ignored = new();
    /// <summary>
    /// Arbiters are gathered here first and removed in a second loop, because removing one changes
    /// the Contacts list being walked. Empty between calls.
    /// </summary>
    private readonly List<Arbiter> _arbiterScratch = new(32);
    private readonly List<long> _keyScratch = new(16);

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) collisions and trigger overlaps between two
    /// colliders. Contacts already touching are dropped at once. The pair is kept while the colliders are
    /// disabled and forgotten when either is destroyed.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        // Ids come before the key and the counts: a collider new to this world gets its id here
        // and its IgnoreCount reset to 0.
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a, b);
        if (ignore)
        {
            // False means the pair is ignored already; returning keeps a repeated call from
            // counting it twice. The Remove below guards the other way.
            if (!_ignored.Add(key)) return;
            a.IgnoreCount++;
            b.IgnoreCount++;
            // The filter reads counts from the links, not the colliders, so both links are
            // refreshed after every change of a count.
            a.Link?.Refresh();
            b.Link?.Refresh();
            DropContacts(a, b);
        }
        else
        {
            if (!_ignored.Remove(key)) return;
            a.IgnoreCount--;
            b.IgnoreCount--;
            a.Link?.Refresh();
            b.Link?.Refresh();
        }
        // A sleeping body may have been resting on the other collider, so both sides wake to react
        // to the change.
        Wake(a);
        Wake(b);
        UpdateFilter();
    }

    /// <summary>
    /// Ids are unique only within one world, so both colliders must belong to this one before the
    /// key means anything.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.World == this && b.World == this && a.IgnoreCount > 0 && b.IgnoreCount > 0 && _ignored.Contains(PairKey(a, b));

    /// <summary>Whether two colliders may touch by their layers and ignored pairs.</summary>
    internal bool ShouldCollide(Collider a, Collider b) =>
        Layers.Collides(a.Layer, b.Layer) && !(a.IgnoreCount > 0 && b.IgnoreCount > 0 && _ignored.Contains(PairKey(a, b)));

    /// <summary>
    /// The smaller id goes in the high half, so argument order does not matter: ids 3 and 7 give (3
    /// &lt;&lt; 32) | 7 either way. The uint cast keeps a low half from spreading its sign over the
    /// high one.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Removes each pair that holds this collider and lowers the count of its partner. It walks the
    /// whole set, so ForgetCollider calls it only when the collider's count is above zero.
    /// </summary>
    private void ForgetIgnores(Collider c)
    {
        _keyScratch.Clear();
        foreach (var key in _ignored)
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            _ignored.Remove(key);
            // The partner is whichever half is not this collider: for key (3, 7) and id 7 it is 3.
            var other = (int)(key >> 32) == c.Id ? (int)key : (int)(key >> 32);
            var o = FindLiveCollider(other);
            if (o is not null) { o.IgnoreCount--; o.Link?.Refresh(); }
        }
        c.IgnoreCount = 0;
        c.Link?.Refresh();
        _keyScratch.Clear();
        UpdateFilter();
    }

    /// <summary>
    /// Linear search through bodies, static links (one collider each), triggers and pending
    /// colliders. Gives null for a collider in none of them, such as a disabled one.
    /// </summary>
    private Collider? FindLiveCollider(int id)
    {
        foreach (var rb in _bodies)
            foreach (var c in rb.Link!.Colliders)
                if (c.Id == id) return c;
        foreach (var l in _statics)
            if (l.Colliders[0].Id == id) return l.Colliders[0];
        foreach (var t in _triggers)
            if (t.Id == id) return t;
        foreach (var p in _pending)
            if (p.Id == id) return p;
        return null;
    }

    /// <summary>
    /// Does nothing for static, trigger or pending colliders, which have no link to a rigidbody.
    /// </summary>
    private void Wake(Collider c)
    {
        if (c.Link is { Rigidbody: { } rb } l) WakeSimulated(rb, l);
    }

    private void WakeSimulated(Rigidbody rb, BodyLink link)
    {
        Wake(rb);
        link.Body.SetActivationState(true);
    }

    /// <summary>
    /// The filter is brought up to date first, then old contacts are checked against the new
    /// layers. Walking only the rigidbodies is enough, since a contact with a static body is also
    /// listed on the moving one. Each body is woken, even if it lost no contact.
    /// </summary>
    private void OnLayersChanged()
    {
        UpdateFilter();
        foreach (var rb in _bodies) DropFilteredContacts(rb.Link!);
    }

    private void UpdateFilter()
    {
        _restricted = Layers.HasRestrictions || _ignored.Count > 0;
        // With no restriction and no sweep phase known the filter is null, which spares a call per
        // pair.
        _world.BroadPhaseFilter = _restricted || _sweepPhaseKnown ? _filter : null;
    }

    /// <summary>Whether layers or ignored pairs keep some pairs apart (read by the filter on worker threads).</summary>
    private bool _restricted;

    private void DropContacts(Collider a, Collider b)
    {
        if (a.Link is not { } la || b.Link is not { } lb) return;
        _arbiterScratch.Clear();
        foreach (var arbiter in la.Body.Contacts)
        {
            if (arbiter.Body1 != lb.Body && arbiter.Body2 != lb.Body) continue;
            ref var cd = ref arbiter.Handle.Data;
            // Key1 names a shape of Body1 and Key2 one of Body2, but either may belong to a, so
            // both orders are compared below. Other colliders on the same two bodies keep their
            // contacts.
            var c1 = ((BodyLink)arbiter.Body1.Tag!).ColliderOf(cd.Key.Key1);
            var c2 = ((BodyLink)arbiter.Body2.Tag!).ColliderOf(cd.Key.Key2);
            if ((c1 == a && c2 == b) || (c1 == b && c2 == a)) _arbiterScratch.Add(arbiter);
        }
        foreach (var arbiter in _arbiterScratch) _world.Remove(arbiter);
        _arbiterScratch.Clear();
    }

    /// <summary>Drops contacts of a body that its layers or ignored pairs no longer allow.</summary>
    private void DropFilteredContacts(BodyLink link)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in link.Body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            var c1 = ((BodyLink)arbiter.Body1.Tag!).ColliderOf(cd.Key.Key1);
            var c2 = ((BodyLink)arbiter.Body2.Tag!).ColliderOf(cd.Key.Key2);
            if (c1 is not null && c2 is not null && !ShouldCollide(c1, c2)) _arbiterScratch.Add(arbiter);
        }
        foreach (var arbiter in _arbiterScratch) _world.Remove(arbiter);
        _arbiterScratch.Clear();
        if (link.Rigidbody is { } rb) WakeSimulated(rb, link);
    }

    /// <summary>
    /// New contact pairs take the combined friction and bounciness of the two colliders' materials
    /// (the engine's own rule would take the larger of two per-body values).
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        // Without a collider on both sides the contact keeps the values Jitter2 gave it.
        if (!Surface(arbiter, out var friction, out var bounce)) return;
        cd.Friction = friction;
        if (cd.Restitution == bounce) return;
        cd.Restitution = bounce;
        // contact points made this step already took the bounce bias from the old value
        ref var b1 = ref arbiter.Body1.Data;
        ref var b2 = ref arbiter.Body2.Data;
        // Bits 1, 2, 4 and 8 of UsageMask mark which of the four contact slots are in use.
        Rebias(ref cd.Contact0, cd.UsageMask & 1, ref b1, ref b2, bounce);
        Rebias(ref cd.Contact1, cd.UsageMask & 2, ref b1, ref b2, bounce);
        Rebias(ref cd.Contact2, cd.UsageMask & 4, ref b1, ref b2, bounce);
        Rebias(ref cd.Contact3, cd.UsageMask & 8, ref b1, ref b2, bounce);
    }

    /// <summary>
    /// Recomputes the bounce speed of one contact point made this step; unused and older points are
    /// left alone.
    /// </summary>
    private static void Rebias(ref ContactData.Contact c, uint used, ref RigidBodyData b1, ref RigidBodyData b2, float bounce)
    {
        if (used == 0 || (c.Flag & ContactData.Contact.Flags.NewContact) == 0) return;
        Vector3 v1 = b1.Velocity, w1 = b1.AngularVelocity, v2 = b2.Velocity, w2 = b2.AngularVelocity;
        Vector3 r1 = c.RelativePosition1, r2 = c.RelativePosition2, n = c.Normal;
        // Velocity of body 2's contact point relative to body 1's, spin included; along the
        // normal, negative means they approach.
        var rel = v2 + Vector3.Cross(w2, r2) - (v1 + Vector3.Cross(w1, r1));
        var vn = Vector3.Dot(rel, n);
        // Only approaches faster than 1 bounce: at vn = -3 and bounce 0.5 the bias is 1.5, at vn =
        // -0.5 it is 0, so resting contacts do not jitter.
        c.Bias = vn < -1f ? -bounce * vn : 0f;
    }

    /// <summary>
    /// Combines both colliders' materials by their own combine modes. Bounce is clamped to 0..1,
    /// friction is not. Returns false with zeros when a body carries no BodyLink or a shape has no
    /// collider.
    /// </summary>
    private static bool Surface(Arbiter arbiter, out float friction, out float bounce)
    {
        ref var cd = ref arbiter.Handle.Data;
        var c1 = (arbiter.Body1.Tag as BodyLink)?.ColliderOf(cd.Key.Key1);
        var c2 = (arbiter.Body2.Tag as BodyLink)?.ColliderOf(cd.Key.Key2);
        if (c1 is null || c2 is null)
        {
            friction = bounce = 0;
            return false;
        }
        var m1 = c1.MaterialOrDefault;
        var m2 = c2.MaterialOrDefault;
        friction = PhysicsMaterial.Combine(m1.DynamicFriction, m1.FrictionCombine, m2.DynamicFriction, m2.FrictionCombine);
        bounce = Math.Clamp(PhysicsMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine), 0f, 1f);
        return true;
    }

    /// <summary>Per-body values (used by contacts made before they reach us) and every live contact of the body.</summary>
    private void ApplySurface(BodyLink link)
    {
        // The body has room for one value only, so its first collider speaks for it; the loop
        // below then gives each contact its exact pair value.
        var m = link.Colliders.Count > 0 ? link.Colliders[0].MaterialOrDefault : DefaultMaterial;
        link.Body.Friction = m.DynamicFriction;
        link.Body.Restitution = m.Bounciness;
        foreach (var arbiter in link.Body.Contacts)
        {
            if (!Surface(arbiter, out var friction, out var bounce)) continue;
            ref var cd = ref arbiter.Handle.Data;
            cd.Friction = friction;
            cd.Restitution = bounce;
        }
    }

    internal void OnColliderMaterialChanged(Collider c)
    {
        if (c.SharedMaterial is { } m) TrackMaterial(m);
        // A collider without a link needs nothing now: attaching it applies the surface.
        if (c.Link is { } link) ApplySurface(link);
    }

    internal void OnMaterialChanged(PhysicsMaterial m)
    {
        foreach (var rb in _bodies) RefreshIfUses(rb.Link!, m);
        foreach (var l in _statics) RefreshIfUses(l, m);
    }

    private void RefreshIfUses(BodyLink link, PhysicsMaterial m)
    {
        foreach (var c in link.Colliders)
        {
            // Comparing with MaterialOrDefault also reaches colliders that have no material of
            // their own. One match is enough, since ApplySurface covers the whole body.
            if (!ReferenceEquals(c.MaterialOrDefault, m)) continue;
            ApplySurface(link);
            if (link.Rigidbody is { } rb) WakeSimulated(rb, link);
            return;
        }
    }

    /// <summary>
    /// Broad-phase filter, asked about every touching pair and every sweep candidate: runs on worker threads,
    /// reads only what the main thread changes between steps.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = (RigidBodyShape)proxyA;
            var b = (RigidBodyShape)proxyB;
            var la = (BodyLink)a.RigidBody.Tag!;
            var lb = (BodyLink)b.RigidBody.Tag!;
            if (world.SkipsSweep(la, lb)) return false;
            if (!world._restricted) return true;
            // Fast path for two bodies with no ignored pairs and no negative layer. The OR is
            // negative as soon as either layer is (3 | -1 = -1), and such a pair is judged below
            // by the two shapes' own colliders.
            if ((la.IgnoreCount | lb.IgnoreCount) == 0 && (la.Layer | lb.Layer) >= 0) return world.Layers.Collides(la.Layer, lb.Layer);
            return world.ShouldCollide(((IOwnedShape)a).Owner, ((IOwnedShape)b).Owner);
        }
    }
}
