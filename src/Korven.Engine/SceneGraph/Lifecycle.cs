/*
 * Drives the components of one host from activation to destruction, keeping each one's progress in
 * its State. Activate wakes and enables a component, which then sits in the pending list until
 * FlushStarts calls its Start and puts it on the callback lists that the Run methods walk.
 * Disabling takes it off those lists at once and leaves holes; queued destruction waits for
 * ProcessDestroyQueue, which also closes the holes. Callbacks may enable, disable or destroy
 * components themselves, so a state flag is set before its callback runs and checked again
 * afterwards.
 */
using System.Reflection;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Runs component callbacks for one host: activation, start, per-frame and per-step lists, destruction.
/// Only components whose type overrides a callback are put on that callback's list, so thousands of
/// passive components cost nothing per frame. Lists are compacted once per frame, never reallocated
/// during iteration.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly CallbackList _update = new(c => ref c.State.UpdateSlot);
    private readonly CallbackList _fixed = new(c => ref c.State.FixedSlot);
    private readonly CallbackList _late = new(c => ref c.State.LateSlot);
    private readonly CallbackList _gui = new(c => ref c.State.GuiSlot);
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// The batch being started, copied from the pending list so that a Start may queue more
    /// components without changing the list under iteration.
    /// </summary>
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<GameObject> _destroyBatch = new();

    private readonly Dictionary<Type, Overrides> _overrides = new();

    private readonly Stack<List<GameObject>> _objectLists = new();

    public Lifecycle(GameHost host) => _host = host;

    // Activation can nest (a callback activates another subtree), so lists are rented, not shared.
    public List<GameObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>(16);

    public void ReturnObjectList(List<GameObject> list)
    {
        // Cleared on return, so the next renter gets an empty list and the pool keeps no objects
        // alive.
        list.Clear();
        _objectLists.Push(list);
    }

    [Flags]
    private enum Overrides
    {
        None = 0, Update = 1, Fixed = 2, Late = 4, Gui = 8,
    }

    /// <summary>Looks up which callbacks the components' types override (reflection, once per type), so their first start in play finds it made.</summary>
    public void LearnCallbacks(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++) OverridesOf(components[i].GetType());
    }

    /// <summary>
    /// Room for <paramref name="copies"/> copies of these components, and of <paramref name="plainPerCopy"/>
    /// more without frame callbacks, to come to life at once (their starts and callback lists), so a field
    /// of clones activated in play grows no list.
    /// </summary>
    public void Reserve(List<Component> components, int copies, int plainPerCopy = 0)
    {
        if (copies <= 0) return;
        int update = 0, fixedStep = 0, late = 0, gui = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var o = OverridesOf(components[i].GetType());
            if ((o & Overrides.Update) != 0) update++;
            if ((o & Overrides.Fixed) != 0) fixedStep++;
            if ((o & Overrides.Late) != 0) late++;
            if ((o & Overrides.Gui) != 0) gui++;
        }
        _update.Reserve(update * copies);
        _fixed.Reserve(fixedStep * copies);
        _late.Reserve(late * copies);
        _gui.Reserve(gui * copies);
        // Every component needs a pending place, whatever it overrides: 3 components and 2 plain
        // ones for 10 copies add room for 50.
        _pendingStart.EnsureCapacity(_pendingStart.Count + (components.Count + plainPerCopy) * copies);
        _startBatch.EnsureCapacity(_pendingStart.Capacity);
    }

    private Overrides OverridesOf(Type t)
    {
        if (_overrides.TryGetValue(t, out var known)) return known;
        var o = Overrides.None;
        if (Declares(t, nameof(Component.Update))) o |= Overrides.Update;
        if (Declares(t, nameof(Component.FixedUpdate))) o |= Overrides.Fixed;
        if (Declares(t, nameof(Component.LateUpdate))) o |= Overrides.Late;
        if (Declares(t, nameof(Component.OnGUI))) o |= Overrides.Gui;
        _overrides[t] = o;
        return o;
    }

    private static bool Declares(Type t, string method)
    {
        // Reflection gives the most derived parameterless method, so an override anywhere between
        // the type and Component counts, and an inherited empty one does not.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>The object just became active in a live scene (or the component was added to one).</summary>
    public void Activate(Component c)
    {
        if (c.State.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.State.Awoken)
        {
            // Set before the call, so an Awake that switches Enabled off and on can enable the
            // component but not run Awake again.
            c.State.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed the component or deactivated its object; OnEnable is then
            // left out, and a later activation goes straight to enabling.
            if (c.State.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    public void Deactivate(Component c)
    {
        // Leaves the Enabled setting alone, so the component is enabled again when its object
        // comes back.
        if (c.State.EnabledCalled) Disable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // Before Awake or on an inactive object only the setting changes; Activate reads it later.
        if (!c.State.Awoken || c.State.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    private void Enable(Component c)
    {
        if (c.State.EnabledCalled) return;
        c.State.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled the component again, in which case it must be neither queued
        // nor registered.
        if (!c.State.EnabledCalled) return;
        if (!c.State.Started)
        {
            // The flag keeps one entry per component: one disabled and enabled again before the
            // flush keeps its first place in the order.
            if (!c.State.PendingStart) { c.State.PendingStart = true; _pendingStart.Add(c); }
        }
        else Register(c);
    }

    private void Disable(Component c)
    {
        // Flag and lists are cleared before OnDisable, so if that callback enables the component
        // again, the new registration stands.
        c.State.EnabledCalled = false;
        Unregister(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    private void Register(Component c)
    {
        var o = OverridesOf(c.GetType());
        if ((o & Overrides.Update) != 0) _update.Add(c);
        if ((o & Overrides.Fixed) != 0) _fixed.Add(c);
        if ((o & Overrides.Late) != 0) _late.Add(c);
        if ((o & Overrides.Gui) != 0) _gui.Add(c);
    }

    private void Unregister(Component c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        _gui.Remove(c);
    }

    /// <summary>Runs the Start of every component enabled since the last flush, in the order they were enabled.</summary>
    public void FlushStarts()
    {
        // Loops because a Start can enable further components; those get their Start within this
        // same flush.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                // Lowered even for a component skipped below, so one disabled before its Start can
                // be queued again when next enabled.
                c.State.PendingStart = false;
                if (c.State.Started || c.State.Destroyed || !c.State.EnabledCalled) continue;
                c.State.Started = true;
                Invoke(c, static x => x.Start(), "Start");
                // Start may have disabled or destroyed its component. A Start that threw still
                // counts as done, and the component is registered all the same.
                if (c.State.EnabledCalled && !c.State.Destroyed) Register(c);
            }
        }
        _startBatch.Clear();
    }

    public void RunFixedUpdate() => _fixed.Run(this, static c => c.FixedUpdate(), "FixedUpdate");
    public void RunUpdate() => _update.Run(this, static c => c.Update(), "Update");
    public void RunLateUpdate() => _late.Run(this, static c => c.LateUpdate(), "LateUpdate");
    public void RunGui() => _gui.Run(this, static c => c.OnGUI(), "OnGUI");

    /// <summary>
    /// An exception is logged here and goes no further, so one failing callback does not keep the
    /// remaining components from theirs, and the trace is still ended.
    /// </summary>
    public void Invoke(Component c, Action<Component> call, string what)
    {
        var mark = _host.AllocationTrace.Begin();
        try { call(c); }
        catch (Exception e) { _host.Log.Exception(e, $"{what} of {c}"); }
        _host.AllocationTrace.End(mark, what, c);
    }

    /// <summary>
    /// Needs no duplicate check: GameObject.Destroy queues an object once, and DestroyNow ignores
    /// one already destroyed.
    /// </summary>
    public void QueueDestroy(GameObject go) => _destroyQueue.Add(go);

    public void QueueDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: destroys what was asked, each subtree children first after disabling top down.</summary>
    public void ProcessDestroyQueue()
    {
        // OnDisable and OnDestroy may ask for more destruction, so this repeats until both queues
        // are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // An index loop, since callbacks can append to this queue while it is walked; the
            // added entries are reached in the same pass.
            for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var go in _destroyBatch) DestroyNow(go);
        }
        _destroyBatch.Clear();
        // Compacting moves entries, so this method must not be called from within a Run, which
        // would then skip some.
        _update.Compact();
        _fixed.Compact();
        _late.Compact();
        _gui.Compact();
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsMarkedForDestroy = true;
        // Deactivating first runs OnDisable through the whole subtree while nothing in it is
        // marked destroyed yet.
        go.SetActive(false);
        DestroySubtree(go);
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, false);
        go.RootScene?.RemoveRoot(go);
    }

    private void DestroySubtree(GameObject go)
    {
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) DestroySubtree(go.Transform.GetChild(i).GameObject);
        // Set ahead of the callbacks, because an object with this flag can no longer become active
        // in the hierarchy.
        go.IsDestroyed = true;
        for (var i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c.State.Destroyed) continue;
            c.State.Destroyed = true;
            Unregister(c);
            // A component that was never awoken is marked destroyed without a callback.
            if (c.State.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
        _host.Routines.StopAllOn(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.State.Destroyed) return;
        if (c.State.EnabledCalled) Disable(c);
        c.State.Destroyed = true;
        // Needed even after Disable, since OnDisable may have enabled the component again and so
        // put it back on the lists.
        Unregister(c);
        _host.Routines.StopAll(c);
        if (c.State.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        // Detached last, so OnDestroy still finds the component among those of its object.
        c.GameObject.DetachComponent(c);
    }

    /// <summary>
    /// Returns a reference into the component's own State, so a list can read and write its slot
    /// there and find an entry without searching.
    /// </summary>
    private delegate ref int SlotOf(Component c);

    /// <summary>A list that tolerates removal during iteration (slots are nulled and compacted later).</summary>
    private sealed class CallbackList
    {
        private readonly SlotOf _slot;
        private Component?[] _items = new Component?[256];
        /// <summary>
        /// Used entries, holes included; the next component goes at this index.
        /// </summary>
        private int _count;
        private int _holes;

        public CallbackList(SlotOf slot) => _slot = slot;

        public void Add(Component c)
        {
            ref var s = ref _slot(c);
            // A slot of zero or more means already listed, so adding twice changes nothing.
            if (s >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            s = _count;
            _items[_count++] = c;
        }

        public void Reserve(int more)
        {
            if (more <= 0 || _count + more <= _items.Length) return;
            // Doubles until the total fits: with 200 entries and 400 more, 256 grows to 1024, as
            // 512 is below 600.
            var size = _items.Length;
            while (size < _count + more) size *= 2;
            Array.Resize(ref _items, size);
        }

        public void Remove(Component c)
        {
            ref var s = ref _slot(c);
            if (s < 0) return;
            // Nulling instead of shifting keeps all other slots valid and lets a Run in progress
            // carry on; a removed component not yet reached is not called.
            _items[s] = null;
            s = -1;
            _holes++;
        }

        public void Run(Lifecycle owner, Action<Component> call, string what)
        {
            // The count is taken up front, so components added during this run get their first
            // call in the next one. One removed and added again lands past the end and is not
            // called twice.
            var n = _count;
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                owner.Invoke(c, call, what);
            }
        }

        /// <summary>
        /// Slides the remaining entries down in order and rewrites their slots: A, hole, C, D
        /// becomes A, C, D with slots 0, 1, 2 and a count of 3.
        /// </summary>
        public void Compact()
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _items[w] = c;
                _slot(c) = w;
                w++;
            }
            // Wipes the leftover tail, which would otherwise hold stale references to components
            // that moved or were removed.
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
