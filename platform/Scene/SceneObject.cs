/*
 * Keeps a name, tag, layer and active flag together with a list of components, of which the first
 * is the transform. The constructor attaches that transform before registering the object with its
 * world. AddComponent creates later parts by reflection and reports behaviours to the world, which
 * also handles changes of active state. Lookups scan the list in order, skip destroyed components,
 * and follow the transform's children or parents for tree searches.
 */
using Platform.Core;

namespace Platform.Scene;

/// <summary>An object of the scene: a name, a tag, a layer, a <see cref="Transform"/> and components.</summary>
public sealed class SceneObject
{
    internal long seq;
    internal bool destroyed;
    internal bool destroyPending;
    internal bool persistent;
    internal bool activeInHierarchyCache;
    internal bool building;
    private bool _activeSelf = true;
    /// <summary>
    /// Index 0 is the transform from construction on, and ReplaceTransform writes to that slot. The
    /// rest follow in the order they were added.
    /// </summary>
    internal readonly List<Component> components = new(4);

    public string name;
    public string tag = "Untagged";
    public int layer;
    public World world { get; }
    public Transform transform { get; private set; }

    /// <summary>Creates an active object at the root of the current engine's scene.</summary>
    public SceneObject(string name = "SceneObject") : this(Engine.RequireCurrent().World, name) { }

    public SceneObject(World world, string name = "SceneObject")
    {
        this.world = world;
        this.name = name;
        transform = new Transform();
        transform.seq = world.NextSeq();
        transform.Attach(this);
        components.Add(transform);
        world.Register(this);
    }

    /// <summary>Creates an object and adds components of the given types, in order.</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// The cached value may still be true on a destroyed object, so the destroyed flag overrides
    /// it.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    /// <summary>False once destroyed (from the end of the frame of the destroy call).</summary>
    public bool IsAlive => !destroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        world.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Works for any concrete component type with a parameterless constructor, public or not. Types
    /// are checked before creation, so a wrong one throws without changing the object.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        // An object has exactly one transform, so a Transform type replaces the present one
        // instead of being appended.
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        component.seq = world.NextSeq();
        // The owner must be set before the world hears of the behaviour, since its callbacks may
        // read sceneObject, name or transform.
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b) world.AddBehaviour(b);
        return component;
    }

    /// <summary>Swaps in a transform subclass (a rect transform) keeping placement and hierarchy.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = transform;
        replacement.seq = old.seq;
        replacement.Attach(this);
        replacement.CopyLocalFrom(old);
        var parent = old.parent;
        // The sibling position is read while the old transform is still in the parent's list. A
        // middle child of three, at index 1, is replaced at index 1, so sibling order holds.
        int index = parent?.children.IndexOf(old) ?? -1;
        foreach (var child in old.children) replacement.children.Add(child);
        old.children.Clear();
        // The children already sit in the new list; this makes their parent links agree with it.
        foreach (var child in replacement.children) child.ReplaceParentField(replacement);
        if (parent is not null) parent.children[index] = replacement;
        replacement.ReplaceParentField(parent);
        components[0] = replacement;
        transform = replacement;
        // Code that still holds the old transform now sees IsAlive as false.
        old.destroyed = true;
        // Comes last, when the links to parent and children all lead to the replacement.
        replacement.RefreshPlacement();
    }

    /// <summary>
    /// Returns the earliest added match, or null. T may be an interface or base class, and asking
    /// for Component itself gives the transform.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the method returns false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = ListPool<T>.Rent();
        GetComponents(list);
        // The result is copied to an array because the list goes back to the pool for reuse.
        var found = list.ToArray();
        ListPool<T>.Return(list);
        return found;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents of the caller's list are dropped, so one list can be reused between
        // calls.
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = ListPool<T>.Rent();
        CollectInChildren(list, includeInactive);
        var found = list.ToArray();
        ListPool<T>.Return(list);
        return found;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; callers must pass it empty.
    /// Results come parent first, then each child's branch in sibling order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.sceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips just this level and keeps climbing, because an inactive object can have an
            // active parent.
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Changes the flag without telling the world, so the caller must refresh the active state
    /// itself, as ObjectCloner does once for the finished tree.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    public override string ToString() => name;
}
