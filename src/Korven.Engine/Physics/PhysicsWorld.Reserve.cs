using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Room made ahead (ReserveBodies, behind the loading screen) so a full field joins, sleeps and is swept
// away without a list or array growing in play.
// Jitter2's shape tree takes no capacity: its node array doubles when full and its free-node stack grows
// as shapes leave (8 KB at the first level end, 1 MB of nodes as 2000 balls drop). ReserveTreeRoom
// grows both through the tree's own calls: placeholders far below the level go in and come out again,
// last in first out and never active, so the tree hands out the same node numbers, in the same order,
// as one that never held them (the free stack pops its old entries first, then the new nodes in
// rising order, as fresh nodes would come), finds the same pairs and keeps its proxies in the same order.
// Jitter2 pools its contacts (arbiters) and, as the first piles fall asleep and their contacts between
// sleepers are dropped at once, that pool's stack grew in play (6 KB at 300 balls). ReserveContactRoom
// makes placeholder contacts on the world's fixed body and drops them again, last in first out: their
// data slots, handles and the world's list of new contacts come back as they were, the pool keeps the
// objects, and the world's contact map is only ever looked up, never walked.
// Jitter2 keeps the bodies it sweeps in a set and a list that grew in play as admitted balls were
// swept (88-792 B a time). ReserveSweepRoom turns sweeping on and off again for every parked body: they
// have no shapes, so the tree does not change, and the list ends empty in its old order.
public sealed partial class PhysicsWorld
{
    private readonly List<RoomProxy> _roomProxies = new();
    private readonly List<Arbiter> _roomContacts = new();
    private int _contactRoom;
    private int _sweepRoom;

    // Room for every body asleep, woken, reshaped, met by one trigger query and inside two triggers at
    // once; the lists start at 1024-2048, a 2000-ball field passes that.
    private void ReserveRoom(int bodies)
    {
        _bodies.EnsureCapacity(bodies);
        _sleepers.EnsureCapacity(bodies);
        _toSleep.EnsureCapacity(bodies);
        _woken.EnsureCapacity(bodies);
        _massDirty.EnsureCapacity(bodies);
        _hits.EnsureCapacity(bodies);
        _enters.EnsureCapacity(bodies);
        _exits.EnsureCapacity(bodies);
        _stays.EnsureCapacity(2 * bodies);
        _leftExits.EnsureCapacity(bodies);
        _leftExitsDelivering.EnsureCapacity(bodies);
        _overlaps.EnsureCapacity(2 * bodies);
        _measuring.EnsureCapacity(2 * bodies);
        // balls going into a hole ignore its blockers, a pair each, and a blocker that goes forgets all of its pairs
        _ignored.EnsureCapacity(bodies);
        _keyScratch.EnsureCapacity(bodies);
        // a zone's material meets the world only when the first ball enters the zone
        _materials.EnsureCapacity(64);
    }

    /// <summary>Makes Jitter2 hold <paramref name="contacts"/> pooled contacts, without changing how it plays.</summary>
    internal void ReserveContactRoom(int contacts)
    {
        if (contacts <= _contactRoom) return;
        // doubling, so a fill that reserves as it goes pays this once per doubling
        var room = Math.Max(256, _contactRoom);
        while (room < contacts) room *= 2;
        var fixedBody = _world.NullBody;
        _roomContacts.Clear();
        _roomContacts.EnsureCapacity(room);
        for (var i = 0; i < room; i++)
        {
            // ids from the top of the range: shapes number theirs from the bottom
            var id = ulong.MaxValue - 2 * (ulong)i;
            _world.GetOrCreateArbiter(id, id - 1, fixedBody, fixedBody, out var arbiter);
            _roomContacts.Add(arbiter);
        }
        for (var i = room - 1; i >= 0; i--) _world.Remove(_roomContacts[i]);
        _roomContacts.Clear();
        _contactRoom = room;
    }

    /// <summary>Makes Jitter2's set and list of swept bodies hold every parked body at once.</summary>
    private void ReserveSweepRoom()
    {
        // the pool tops the parked bodies up every frame it fills: only more than ever before need room
        if (_parked.Count <= _sweepRoom) return;
        foreach (var link in _parked) link.Body.EnableCcd = true;
        foreach (var link in _parked) link.Body.EnableCcd = false;
        _sweepRoom = _parked.Count;
    }

    /// <summary>Grows the shape tree so <paramref name="shapes"/> shapes fit in it at once, without changing how it plays.</summary>
    internal void ReserveTreeRoom(int shapes)
    {
        var tree = _world.DynamicTree;
        var proxies = tree.Proxies.Count;
        // every node ever made (in use or free) stays; a tree of n shapes uses 2n - 1
        var nodes = 2 * shapes - 1;
        if (shapes <= proxies || nodes <= tree.Nodes.Length) return;
        // the node array doubles from 1024: fill the size it grows to, so the next calls (a fill reserves
        // as it goes) find room and return at once
        var size = 1024;
        while (size < nodes) size *= 2;
        var extra = (size + 1) / 2 - proxies;
        _roomProxies.EnsureCapacity(extra);
        for (var i = 0; i < extra; i++)
        {
            var proxy = _roomProxies.Count > i ? _roomProxies[i] : AddRoomProxy(i);
            tree.AddProxy(proxy, active: false);
        }
        for (var i = extra - 1; i >= 0; i--) tree.RemoveProxy(_roomProxies[i]);
    }

    private RoomProxy AddRoomProxy(int index)
    {
        // 10 m apart in a row 10 km below and 100 km beside the level: they meet nothing, not even each other
        var centre = new JVector(-1e5f + index * 10f, -1e4f, -1e5f);
        var proxy = new RoomProxy(new JBoundingBox(centre - new JVector(0.1f), centre + new JVector(0.1f)));
        _roomProxies.Add(proxy);
        return proxy;
    }

    private sealed class RoomProxy(JBoundingBox box) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; } = -1;
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = box;
    }
}
