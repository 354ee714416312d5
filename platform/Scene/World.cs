/*
 * Keeps the scene's objects and drives their behaviours through a fixed life cycle. Register and
 * AddBehaviour enter objects and behaviours; SyncBehaviour then runs Awake, OnEnable or OnDisable
 * to match the active state, and queues a behaviour for RunStarts. The Run methods walk sorted
 * lists and skip entries that are disabled, not started or destroyed. Build scopes hold these
 * callbacks back until the outermost scope ends, which is how Instantiate and LoadScene finish a
 * tree before it wakes. Destroy only queues; EndFrame carries the queue out. Exceptions thrown by
 * behaviour callbacks are logged, so one failing behaviour does not stop the rest.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Scene;

/// <summary>
/// The one scene of an engine, plus the objects that survive scene loads. Owns the behaviour lists that
/// the frame loop walks, deferred destruction, instantiation and the routine scheduler.
/// </summary>
public sealed class World
{
    private readonly record struct DelayedDestroy(object Target, double DueTime);

    /// <summary>
    /// One rising counter; the order of the behaviour lists rests on its values, so they must not
    /// be reused.
    /// </summary>
    private long _seq;
    /// <summary>
    /// Objects in registration order. Destroyed ones stay listed until EndFrame compacts the list,
    /// and the finders skip them by their flag.
    /// </summary>
    private readonly List<SceneObject> _objects = new();
    /// <summary>
    /// Holds the objects without a parent, in sibling order; OnParentChanged keeps it so.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    private readonly BehaviourList _all = new();
    private readonly BehaviourList _update = new();
    private readonly BehaviourList _lateUpdate = new();
    private readonly BehaviourList _fixedUpdate = new();
    /// <summary>
    /// Behaviours that were enabled but not yet started. One may be listed twice after being
    /// disabled and enabled again; RunStarts skips the second entry.
    /// </summary>
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    /// <summary>
    /// Holds scene objects and components mixed; EndFrame tells them apart by type.
    /// </summary>
    private readonly List<object> _destroyQueue = new();
    private readonly List<DelayedDestroy> _delayedDestroys = new();
    private readonly Dictionary<Type, object> _registries = new();
    /// <summary>
    /// Objects registered during the open build scope, waiting for EndBuild to wake them.
    /// </summary>
    private readonly List<SceneObject> _building = new();
    private int _buildDepth;
    private bool _objectsNeedCompaction;

    internal World(Engine engine)
    {
        Engine = engine;
        Routines = new RoutineScheduler(engine);
    }

    public Engine Engine { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>The current engine's world.</summary>
    public static World Current => Engine.RequireCurrent().World;

    internal long NextSeq() => ++_seq;

    // ---- registration and hierarchy ----

    internal void Register(SceneObject o)
    {
        o.seq = NextSeq();
        _objects.Add(o);
        // A new object has no parent yet, so it starts as a root and its own flag alone decides
        // whether it is active.
        _roots.Add(o);
        o.activeInHierarchyCache = o.activeSelf;
        // The building flag makes SyncObject and SyncBehaviour return early, which holds back
        // Awake and OnEnable.
        if (_buildDepth > 0) { o.building = true; _building.Add(o); }
    }

    internal void OnParentChanged(SceneObject o)
    {
        // A move from one parent to another touches neither branch below; only becoming or ceasing
        // to be a root changes the list.
        bool isRoot = o.transform.parent is null;
        bool listed = _roots.Contains(o);
        if (isRoot && !listed) _roots.Add(o);
        else if (!isRoot && listed) _roots.Remove(o);
        RefreshActive(o);
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        // Removal comes first, so the index is clamped to the shortened list and a too large one
        // means last.
        _roots.Remove(o);
        _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), o);
    }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Enabled components of one kind, kept by the components themselves.</summary>
    public ComponentRegistry<T> Registry<T>() where T : class
    {
        // Created on first request and keyed by the exact type T, so asking for a base type or
        // interface gives a separate registry.
        if (!_registries.TryGetValue(typeof(T), out var r))
        {
            r = new ComponentRegistry<T>();
            _registries[typeof(T)] = r;
        }
        return (ComponentRegistry<T>)r;
    }

    // ---- activation ----

    internal void RefreshActive(SceneObject o)
    {
        // A root has no parent to switch it off, hence true.
        bool parentActive = o.transform.parent?.sceneObject.activeInHierarchyCache ?? true;
        bool now = o.activeSelf && parentActive;
        if (now == o.activeInHierarchyCache) return;
        var changed = ListPool<SceneObject>.Rent();
        // The cached state of the whole subtree is updated before the first callback runs, so an
        // Awake or OnEnable does not see a half-switched tree.
        Propagate(o, parentActive, changed);
        foreach (var c in changed) SyncObject(c);
        ListPool<SceneObject>.Return(changed);
    }

    private static void Propagate(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        bool now = o.activeSelf && parentActive && !o.destroyed;
        // An unchanged object ends the descent. If A is switched off above an already inactive B,
        // the objects under B are inactive as well and need no visit.
        if (now == o.activeInHierarchyCache) return;
        o.activeInHierarchyCache = now;
        changed.Add(o);
        foreach (var child in o.transform.children) Propagate(child.sceneObject, now, changed);
    }

    private void SyncObject(SceneObject o)
    {
        if (o.building) return;
        var comps = o.components;
        // Indexes against the live count because a callback may add components, which would break
        // a foreach over this list.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) SyncBehaviour(b);
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its object and flag.</summary>
    internal void SyncBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        var o = b.sceneObject;
        if (o.building || o.destroyed) return;
        // Awake depends only on the object being active, so a disabled behaviour still gets it.
        // The flag is set before the call, so Awake is not repeated after an exception or by a
        // nested sync.
        if (o.activeInHierarchy && !b.awakeCalled)
        {
            b.awakeCalled = true;
            try { b.Awake(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Awake on '{o.name}'"); }
        }
        // Computed after Awake, which may itself have disabled or destroyed the behaviour or its
        // object.
        bool target = o.activeInHierarchy && b.enabled && !b.destroyed && !o.destroyed;
        if (target && !b.enabledState)
        {
            // Set before the callback, so that a nested sync during OnEnable sees the new state
            // and does not run it again.
            b.enabledState = true;
            if (!b.startCalled) _pendingStart.Add(b);
            try { b.OnEnable(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnEnable on '{o.name}'"); }
        }
        else if (!target && b.enabledState)
        {
            b.enabledState = false;
            // Routines end with the enabled state, before OnDisable runs; enabling the behaviour
            // again does not resume them here.
            Routines.StopAll(b);
            try { b.OnDisable(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDisable on '{o.name}'"); }
        }
    }

    internal void AddBehaviour(Behaviour b)
    {
        b.hooks = Behaviour.HooksOf(b.GetType());
        // Listed whatever its state: the frame loops test enabledState, so enabling and disabling
        // leave the lists alone.
        _all.Insert(b);
        if ((b.hooks & BehaviourHooks.Update) != 0) _update.Insert(b);
        if ((b.hooks & BehaviourHooks.LateUpdate) != 0) _lateUpdate.Insert(b);
        if ((b.hooks & BehaviourHooks.FixedUpdate) != 0) _fixedUpdate.Insert(b);
        SyncBehaviour(b);
    }

    private void RemoveBehaviour(Behaviour b)
    {
        // Removing from a list that does not hold the behaviour has no effect, so the hooks need
        // no check.
        _all.Remove(b);
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
    }

    /// <summary>
    /// Builds objects whose behaviours wake only when the outermost scope ends, in hierarchy order
    /// (templates, clones, the scene). Dispose the result to end the scope.
    /// </summary>
    public BuildScope BeginBuild()
    {
        // Scopes nest: a template built inside LoadScene raises the depth to 2, and its objects
        // wake only when the scene's scope brings it back to 0.
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Copied and cleared before anything wakes, because an Awake may open a build scope of its
        // own, which then fills and empties _building again.
        var built = _building.ToArray();
        _building.Clear();
        foreach (var o in built)
        {
            if (!o.building) continue;
            var parent = o.transform.parent?.sceneObject;
            // Left to the parent's WakeBuilt, so that parents wake before children even if the
            // child was registered first. With [child, root], the child is skipped and waking the
            // root reaches both.
            if (parent is not null && parent.building) continue;
            WakeBuilt(o);
        }
        // Lifts the hold from objects that the walk above did not reach.
        foreach (var o in built) o.building = false;
    }

    private void WakeBuilt(SceneObject o)
    {
        if (!o.building) return;
        // Cleared before SyncObject, which ignores objects that are still building.
        o.building = false;
        SyncObject(o);
        // A copy, because callbacks may add, move or remove children while the walk runs.
        foreach (var child in o.transform.children.ToArray()) WakeBuilt(child.sceneObject);
    }

    /// <summary>Ends a build scope.</summary>
    public readonly struct BuildScope(World world) : IDisposable
    {
        /// <summary>
        /// Dispose exactly once per BeginBuild: each call lowers the depth, and a using block does
        /// so even when the build throws.
        /// </summary>
        public void Dispose() => world.EndBuild();
    }

    // ---- the frame ----

    internal void RunStarts()
    {
        // A Start may enable further behaviours, which start in the next pass of the same call.
        // The cap of 16 passes stops an endless chain; whatever remains waits for the next call.
        for (int pass = 0; pass < 16 && _pendingStart.Count > 0; pass++)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            // After the swap, new entries go to the other list, so this enumeration is not
            // disturbed.
            foreach (var b in _startBatch)
            {
                // A behaviour disabled before its Start is dropped here; SyncBehaviour queues it
                // again when it is next enabled.
                if (b.startCalled || !b.enabledState || b.destroyed) continue;
                b.startCalled = true;
                try { b.Start(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Start on '{b.name}'"); }
            }
            _startBatch.Clear();
        }
    }

    internal void RunUpdates()
    {
        // The count is fixed for this run, so a behaviour added by an Update waits for the next
        // one.
        var span = _update.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            var b = span[i];
            // Tested at its turn, since an earlier Update may have disabled or destroyed this one.
            // Requiring startCalled keeps Update from running ahead of Start.
            if (!b.enabledState || !b.startCalled || b.destroyed) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Update on '{b.name}'"); }
        }
    }

    internal void RunLateUpdates()
    {
        // Same rules as RunUpdates: a fixed count, and the state tested just before each call.
        var span = _lateUpdate.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            var b = span[i];
            if (!b.enabledState || !b.startCalled || b.destroyed) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.LateUpdate on '{b.name}'"); }
        }
    }

    internal void RunFixedUpdates()
    {
        var span = _fixedUpdate.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            var b = span[i];
            // Fixed updates also wait for Start, so a behaviour enabled since the last RunStarts
            // is passed over.
            if (!b.enabledState || !b.startCalled || b.destroyed) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.FixedUpdate on '{b.name}'"); }
        }
    }

    internal void BroadcastFocus(bool focused) => Broadcast(BehaviourHooks.Focus, b => b.OnApplicationFocus(focused), "OnApplicationFocus");
    internal void BroadcastPause(bool paused) => Broadcast(BehaviourHooks.Pause, b => b.OnApplicationPause(paused), "OnApplicationPause");
    internal void BroadcastQuit() => Broadcast(BehaviourHooks.Quit, b => b.OnApplicationQuit(), "OnApplicationQuit");

    private void Broadcast(BehaviourHooks hook, Action<Behaviour> call, string what)
    {
        var span = _all.Snapshot(out int count);
        // Works on its own copy, because a callback that triggers another broadcast could refill
        // the shared snapshot array.
        var copy = span.AsSpan(0, count).ToArray();
        foreach (var b in copy)
        {
            // Unlike the frame loops, this does not require startCalled, so an enabled behaviour
            // can get these calls before its Start.
            if ((b.hooks & hook) == 0 || !b.enabledState || b.destroyed) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{what} on '{b.name}'"); }
        }
    }

    internal void EndFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Engine.TimeState.timeAsDouble;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                // With a delay of 2 set at time 10 the entry is due at 12: it stays at 11.9 and is
                // queued at 12.
                if (_delayedDestroys[i].DueTime > now) continue;
                _destroyQueue.Add(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // OnDisable and OnDestroy may queue more targets; these go in further rounds of the same
        // frame, up to 64, and any left over wait for the next EndFrame.
        for (int guard = 0; guard < 64 && _destroyQueue.Count > 0; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject o) DestroyNow(o);
                else if (target is Component c) DestroyComponentNow(c);
            }
        }
        // Compacts once per frame rather than searching _objects for each destroyed object.
        if (_objectsNeedCompaction)
        {
            _objects.RemoveAll(o => o.destroyed);
            _objectsNeedCompaction = false;
        }
    }

    // ---- destruction ----

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delay = 0f) => QueueDestroy(target, target?.destroyed ?? true, delay);

    /// <summary>Removes a component at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(Component? target, float delay = 0f)
    {
        if (target is Transform)
        {
            Log.Error("A transform cannot be removed; destroy its scene object instead.");
            return;
        }
        QueueDestroy(target, target?.destroyed ?? true, delay);
    }

    private void QueueDestroy(object? target, bool alreadyGone, float delay)
    {
        // Null arrives here as already gone, so destroying null does nothing.
        if (target is null || alreadyGone) return;
        if (delay > 0f)
        {
            // A delayed entry does not set destroyPending, so the target can still be destroyed
            // sooner; the later entry then finds it destroyed and has no effect.
            _delayedDestroys.Add(new DelayedDestroy(target, Engine.TimeState.timeAsDouble + delay));
            return;
        }
        // Marks the target so that repeated calls in one frame queue it once.
        if (target is SceneObject o) { if (o.destroyPending) return; o.destroyPending = true; }
        if (target is Component c) { if (c.destroyPending) return; c.destroyPending = true; }
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. For scene changes and shutdown.</summary>
    public void DestroyImmediate(SceneObject? target)
    {
        if (target is not null) DestroyNow(target);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        var tree = ListPool<SceneObject>.Rent();
        // Lists parents before their children; the two passes below rely on this order.
        Collect(o, tree);
        // First pass, parents first: the whole tree gets OnDisable while none of it is marked
        // destroyed by this call.
        foreach (var obj in tree)
            foreach (var c in obj.components.ToArray())
                if (c is Behaviour b && b.enabledState)
                {
                    b.enabledState = false;
                    Routines.StopAll(b);
                    try { b.OnDisable(); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDisable on '{obj.name}'"); }
                }
        // Second pass, in reverse, so children get OnDestroy and are marked destroyed before their
        // parents.
        for (int i = tree.Count - 1; i >= 0; i--)
        {
            var obj = tree[i];
            foreach (var c in obj.components.ToArray())
            {
                // OnDestroy pairs with Awake: a behaviour that never woke gets neither. The
                // destroyed test skips one that a callback has already taken down.
                if (c is Behaviour b && b.awakeCalled && !b.destroyed)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDestroy on '{obj.name}'"); }
                }
                c.destroyed = true;
                if (c is Behaviour bb) RemoveBehaviour(bb);
            }
            obj.destroyed = true;
            obj.activeInHierarchyCache = false;
        }
        ListPool<SceneObject>.Return(tree);
        // Only the top of the tree is unlinked; links among the destroyed objects below it stay as
        // they were.
        o.transform.parent?.children.Remove(o.transform);
        _roots.Remove(o);
        _objectsNeedCompaction = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.transform.children) Collect(child.sceneObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        var o = c.sceneObjectOrNull;
        if (c is Behaviour b)
        {
            // Runs the same order as DestroyNow for a single component: OnDisable if enabled,
            // OnDestroy if it woke, then the destroyed flag.
            if (b.enabledState)
            {
                b.enabledState = false;
                Routines.StopAll(b);
                try { b.OnDisable(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDisable"); }
            }
            if (b.awakeCalled)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDestroy"); }
            }
            RemoveBehaviour(b);
        }
        c.destroyed = true;
        // The owner may be null, in which case there is no component list to leave.
        o?.components.Remove(c);
    }

    internal void DestroyAllImmediate()
    {
        // Walks a copy, since DestroyNow removes each root from _roots.
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _objects.Clear();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
    }

    /// <summary>True for a live scene object or component; false for null and destroyed ones.</summary>
    public static bool IsAlive(object? obj) => Component.Alive(obj);

    // ---- persistence and scenes ----

    /// <summary>Keeps the object's root across <see cref="LoadScene"/>.</summary>
    public void DontDestroyOnLoad(SceneObject o) => o.transform.root.sceneObject.persistent = true;

    public bool IsPersistent(SceneObject o) => o.transform.root.sceneObject.persistent;

    /// <summary>Destroys every non-persistent root at once, then builds the new scene inside one build scope.</summary>
    public void LoadScene(Action build)
    {
        // Old roots go before the build starts, so their OnDestroy runs before any new object
        // exists. A persistent root keeps its whole tree.
        foreach (var root in _roots.ToArray())
            if (!root.persistent) DestroyNow(root);
        using (BeginBuild()) build();
    }

    // ---- finding ----

    /// <summary>The first active object with this name, or with this path of names ("Canvas/Panel").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // Splits at the first slash only: "Canvas/Panel/Button" gives the root name "Canvas"
            // and the path "Panel/Button" for Transform.Find.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var root in _roots)
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = root.transform.Find(parts[1]);
                // An inactive match does not end the search; a later root of the same name may
                // still hold an active one.
                if (t is not null && t.sceneObject.activeInHierarchy) return t.sceneObject;
            }
            return null;
        }
        // Without a slash, objects at any depth match, and the earliest registered wins.
        foreach (var o in _objects)
            if (!o.destroyed && o.activeInHierarchy && o.name == nameOrPath) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            foreach (var c in o.components)
            {
                if (c is not T t || c.destroyed) continue;
                // Tests the enabled flag rather than enabledState, so a behaviour still waiting
                // for its wake-up is found. Components that are not behaviours are not filtered by
                // it.
                if (!includeInactive && c is Behaviour b && !b.enabled) continue;
                return t;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = ListPool<T>.Rent();
        foreach (var o in _objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
        }
        // The result is copied out before the rented list goes back to the pool, so the caller
        // owns the array.
        var found = list.ToArray();
        ListPool<T>.Return(list);
        return found;
    }

    /// <summary>
    /// Counts afresh on each read and leaves out destroyed objects that await compaction.
    /// </summary>
    public int ObjectCount => _objects.Count(o => !o.destroyed);

    // ---- instantiation ----

    public SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
    {
        SceneObject root;
        using (BeginBuild())
        {
            root = template.Build();
            // Parented inside the scope, so Awake already sees the final parent and active state.
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays);
        }
        return root;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject root;
        using (BeginBuild())
        {
            root = template.Build();
            if (parent is not null) root.transform.SetParent(parent, false);
            // Has to follow SetParent: the values are in world space, and parenting with false
            // afterwards would reinterpret them as local.
            root.transform.SetPositionAndRotation(position, rotation);
        }
        return root;
    }

    /// <summary>
    /// Clones a live object tree. The clone keeps the source's active state, its root is named with the
    /// suffix "(Clone)", and references inside the tree point at the copies. Without a parent the clone
    /// takes the source's world position and rotation; under a parent it keeps the source's local placement,
    /// or its world placement when <paramref name="worldPositionStays"/> is true.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        CloneUnder(original, parent, worldPositionStays, out _);

    /// <summary>Clones a live object tree and places its root at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CloneAt(original, position, rotation, parent, out _);

    /// <summary>Clones the component's object and returns the matching component of the clone.</summary>
    public T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        CloneUnder(original.sceneObject, parent, worldPositionStays, out var map);
        // The map leads from source objects to their copies, so it yields the component matching
        // the one passed in.
        return (T)map[original];
    }

    /// <summary>Clones the component's object at a world position and rotation and returns the matching component.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        CloneAt(original.sceneObject, position, rotation, parent, out var map);
        return (T)map[original];
    }

    private SceneObject CloneAt(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent,
        out IReadOnlyDictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        SceneObject clone;
        using (BeginBuild())
        {
            clone = ObjectCloner.Clone(this, original, out map);
            if (parent is not null) clone.transform.SetParent(parent, false);
            // World placement comes after parenting and before the scope ends, so that Awake sees
            // the final position.
            clone.transform.SetPositionAndRotation(position, rotation);
        }
        return clone;
    }

    private SceneObject CloneUnder(SceneObject original, Transform? parent, bool worldPositionStays,
        out IReadOnlyDictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        SceneObject clone;
        using (BeginBuild())
        {
            clone = ObjectCloner.Clone(this, original, out map);
            var source = original.transform;
            // The source may itself have a parent, so its world placement is read and given to the
            // unparented clone. Scale is not adjusted in either branch.
            if (parent is null)
                clone.transform.SetPositionAndRotation(source.position, source.rotation);
            else
            {
                clone.transform.SetParent(parent, false);
                if (worldPositionStays) clone.transform.SetPositionAndRotation(source.position, source.rotation);
            }
        }
        return clone;
    }

    /// <summary>A sorted list of behaviours (creation order of objects, then add order) with a reusable snapshot.</summary>
    private sealed class BehaviourList
    {
        private readonly List<Behaviour> _items = new();
        private Behaviour[] _snapshot = new Behaviour[16];
        private int _snapshotCount;
        private bool _dirty;

        public void Insert(Behaviour b)
        {
            // Sort key is the object's seq, then the behaviour's own; neither may change while the
            // behaviour is listed, or the binary search goes wrong.
            long objSeq = b.sceneObject.seq;
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                var m = _items[mid];
                long ms = m.sceneObject.seq;
                // Finds the first entry that sorts after b. With keys (1,5), (2,6), (4,7),
                // inserting (2,8) moves lo to 2 and places it before (4,7).
                if (ms < objSeq || (ms == objSeq && m.seq < b.seq)) lo = mid + 1;
                else hi = mid;
            }
            _items.Insert(lo, b);
            _dirty = true;
        }

        public void Remove(Behaviour b)
        {
            if (_items.Remove(b)) _dirty = true;
        }

        public Behaviour[] Snapshot(out int count)
        {
            if (_dirty)
            {
                // Grows at least twofold, so 17 items replace the array of 16 with one of 32.
                if (_snapshot.Length < _items.Count) _snapshot = new Behaviour[System.Math.Max(_items.Count, _snapshot.Length * 2)];
                _items.CopyTo(_snapshot);
                // Clears slots left from a longer snapshot, so that removed behaviours are not
                // kept in memory: going from 10 items to 7 clears slots 7 to 9.
                Array.Clear(_snapshot, _items.Count, System.Math.Max(0, _snapshotCount - _items.Count));
                _snapshotCount = _items.Count;
                _dirty = false;
            }
            count = _snapshotCount;
            // The array is shared and may be longer than the list: read only the first count
            // entries, and expect a later Snapshot call to overwrite them.
            return _snapshot;
        }
    }
}
