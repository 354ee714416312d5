/*
 * Copies a scene object tree in two passes. CloneObject first builds every object and component
 * and records each source with its copy in a map; only then does CopyFields move the field values,
 * sending scene references through that map. The order matters because a field may point at an
 * object later in the tree, which has no copy until the first pass ends. Placement and active
 * state are refreshed last. Field lists found by reflection are cached per type in static
 * dictionaries, each guarded by its own lock.
 */
using System.Collections;
using System.Reflection;

namespace Platform.Scene;

/// <summary>
/// Copies a live object tree. Each component's fields are copied; references to objects or components
/// inside the tree (also inside arrays and lists) are re-pointed at their copies, references outside stay.
/// Delegates, readonly references and [NonCloned] fields keep the new component's own values; <see cref="ICloneableState"/>
/// values copy themselves.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// The enabled flag is handled apart from other fields, because FieldsOf stops before Behaviour
    /// and so does not return it.
    /// </summary>
    private static readonly FieldInfo EnabledField =
        typeof(Behaviour).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Clones the tree; <paramref name="map"/> maps each source object and component to its copy.</summary>
    public static SceneObject Clone(World world, SceneObject original, out IReadOnlyDictionary<object, object> map)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot be mistaken
        // for another one in the tree.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        map = copies;
        return CloneInto(world, original, copies);
    }

    private static SceneObject CloneInto(World world, SceneObject original, Dictionary<object, object> map)
    {
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneObject(world, original, null, map, pairs);
        root.name = original.name + "(Clone)";
        object? Remap(object? value) => RemapValue(value, map);
        foreach (var (source, copy) in pairs) CopyFields(source, copy, Remap);
        // The copied rectangles skipped the setters that keep a rect transform placed in its parent.
        root.transform.RefreshPlacement();
        world.RefreshActive(root);
        return root;
    }

    private static SceneObject CloneObject(World world, SceneObject src, Transform? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(world, src.name) { tag = src.tag, layer = src.layer };
        dst.SetActiveSelfSilently(src.activeSelf);
        dst.activeInHierarchyCache = src.activeSelf; // a root until parented below; SetParent refreshes it
        // AddComponent with a Transform subclass replaces the object's transform, so this must
        // come before the map and pairs record dst.transform; otherwise references would lead to
        // the discarded one.
        if (src.transform.GetType() != typeof(Transform)) dst.AddComponent(src.transform.GetType());
        map[src] = dst;
        map[src.transform] = dst.transform;
        pairs.Add((src.transform, dst.transform));
        if (parent is not null) dst.transform.SetParent(parent, false);
        dst.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = dst.AddComponent(c.GetType());
            // Writing the field directly bypasses the enabled setter, which would ask the world to
            // sync the behaviour while the tree is still being built.
            if (c is Behaviour b) EnabledField.SetValue(copy, b.enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.children.ToArray())
            if (!child.sceneObject.destroyed) CloneObject(world, child.sceneObject, dst.transform, map, pairs);
        return dst;
    }

    private static void CopyFields(Component source, Component copy, Func<object?, object?> remap)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            f.SetValue(copy, CopyValue(value, remap));
        }
    }

    /// <summary>
    /// Order of the cases matters: a component that also implements ICloneableState is remapped,
    /// not asked to copy itself. Types without a case, such as dictionaries, sets and subclasses of
    /// List, reach the default and are shared with the source. A struct is copied as a value, but
    /// references inside it are not re-pointed.
    /// </summary>
    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component: return remap(value);
            case ICloneableState state: return state.CloneState(remap);
            case Array array:
                {
                    // Array.Clone is shallow, which is enough for value elements. Reference
                    // elements are then copied one by one, so an array holding a child in the tree
                    // and an outside object ends with the child's copy and the same outside
                    // object.
                    var copy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), remap), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, remap));
                    return copy;
                }
            default:
                // The attribute is looked up without inheritance, so a subclass of a marked record
                // must be marked itself or it is shared.
                if (!value.GetType().IsDefined(typeof(ClonedRecordAttribute), false)) return value;
                {
                    var type = value.GetType();
                    // A record needs a parameterless constructor, which may be private. Records
                    // are not entered in the map, so one record held by two fields becomes two
                    // separate copies.
                    var copy = Activator.CreateInstance(type, true)!;
                    foreach (var f in RecordFieldsOf(type)) f.SetValue(copy, CopyValue(f.GetValue(value), remap));
                    return copy;
                }
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> RecordFieldCache = new();

    private static FieldInfo[] RecordFieldsOf(Type type)
    {
        lock (RecordFieldCache)
        {
            if (RecordFieldCache.TryGetValue(type, out var cached)) return cached;
            // No filter applies here: readonly fields and delegates of a record are copied too,
            // unlike those of a component.
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            RecordFieldCache[type] = fields;
            return fields;
        }
    }

    private static object? RemapValue(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var copy) ? copy : value;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection omits the private fields of base classes, so each level is read on its
            // own with DeclaredOnly. The walk stops at the engine bases, whose state is set up by
            // AddComponent and CopyLocalFrom; a plain Transform therefore yields no fields, and a
            // subclass yields just those it adds.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly reference (a cache, an internal list) belongs to the new component.
                    if (f.IsInitOnly && !f.FieldType.IsValueType) continue;
                    if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            cached = fields.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}
