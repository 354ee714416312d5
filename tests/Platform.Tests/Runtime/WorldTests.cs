/*
 * Checks the world's handling of whole object trees: cloning, building from templates, finding
 * objects and components, and loading scenes. The tests create a HeadlessHost first, build small
 * trees of scene objects and then work through host.World. Marker is a plain component to search
 * for, Row carries the kinds of field a clone must handle, and Recorder leaves its lifecycle calls
 * in the static Journal. That journal is cleared before each test, and again within some tests to
 * drop calls made during setup.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class WorldTests
{
    public WorldTests() => Journal.Calls.Clear();

    /// <summary>
    /// The fields cover different cases for cloning: plain values, references into and out of the
    /// tree, a list, arrays and a field marked as not cloned.
    /// </summary>
    private sealed class Row : Behaviour
    {
        public int Count = 1;
        public string Label = "";
        public SceneObject? Icon;
        public Transform? Outside;
        public List<Component> Parts = new();
        public Transform?[] Slots = new Transform?[2];
        public int[] Numbers = [1, 2];
        [NonCloned] public int RuntimeOnly;
        public int AwakeCount;
        protected internal override void Awake() => AwakeCount++;
    }

    /// <summary>
    /// Lets the lookups be tested with an interface, which is not itself a component type.
    /// </summary>
    private interface ITagged;
    private sealed class Marker : Behaviour, ITagged;

    [Fact]
    public void Clone_copies_fields_and_repoints_references_inside_the_tree_but_not_outside()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside").transform;
        var source = new SceneObject("row");
        var icon = new SceneObject("icon");
        icon.transform.SetParent(source.transform, false);
        var marker = icon.AddComponent<Marker>();
        var row = source.AddComponent<Row>();
        row.Count = 7;
        row.Label = "seven";
        row.Icon = icon;
        row.Outside = outside;
        row.Parts.Add(marker);
        // The list mixes a component inside the cloned tree with one outside it, so repointing has
        // to be decided for each element.
        row.Parts.Add(outside);
        row.Slots[0] = icon.transform;
        row.RuntimeOnly = 99;

        var clone = host.World.Instantiate(source);
        var copy = clone.GetComponent<Row>()!;
        var cloneIcon = clone.transform.Find("icon")!.sceneObject;

        // Only the root of the clone gets the suffix; children keep their names, which is why
        // Find("icon") works on the clone.
        Assert.Equal("row(Clone)", clone.name);
        Assert.Equal("icon", cloneIcon.name);
        Assert.Equal((7, "seven"), (copy.Count, copy.Label));
        Assert.Same(cloneIcon, copy.Icon);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(new Component[] { cloneIcon.GetComponent<Marker>()!, outside }, copy.Parts);
        // The list is a new one. Sharing it would let a change to the clone reach the source.
        Assert.NotSame(row.Parts, copy.Parts);
        Assert.Same(cloneIcon.transform, copy.Slots[0]);
        Assert.NotSame(row.Numbers, copy.Numbers);
        // The source holds 99, but the marked field starts at its default in the clone.
        Assert.Equal(0, copy.RuntimeOnly);
        Assert.Equal(2, copy.AwakeCount); // the copied 1, then the clone's own Awake after the copy
        // Repointing must touch the clone only, so the source still refers to its own icon.
        Assert.Same(icon, row.Icon);
    }

    [Fact]
    public void Clone_keeps_inactive_state_and_disabled_behaviours_and_wakes_only_what_is_active()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("panel");
        source.AddComponent<Recorder>();
        var child = new SceneObject("hidden");
        child.transform.SetParent(source.transform, false);
        child.SetActive(false);
        // Added while the object is already inactive, so this recorder has not been woken in the
        // source either.
        child.AddComponent<Recorder>();
        var off = source.AddComponent<Marker>();
        off.enabled = false;
        source.SetActive(false);
        // Drops the calls that the source panel made during setup, so what follows comes from the
        // clone.
        Journal.Calls.Clear();

        var clone = host.World.Instantiate(source);
        Assert.False(clone.activeSelf);
        // The clone takes over the inactive state before any wake-up, so neither Awake nor
        // OnEnable has run yet.
        Assert.Empty(Journal.Calls);
        clone.SetActive(true);
        var cloneChild = clone.transform.Find("hidden")!.sceneObject;
        Assert.False(cloneChild.activeSelf);
        Assert.False(cloneChild.activeInHierarchy);
        Assert.False(clone.GetComponent<Marker>()!.enabled);
        // Activating the clone wakes the panel's recorder alone; the hidden child keeps its own
        // inactive flag and stays silent.
        Assert.Equal(new[] { "panel(Clone).Awake", "panel(Clone).OnEnable" }, Journal.Calls);
    }

    [Fact]
    public void Clone_placement_follows_parent_and_keep_world_choices()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder");
        holder.transform.position = new Vector3(10, 0, 0);
        var source = new SceneObject("source");
        source.transform.SetParent(holder.transform, false);
        source.transform.localPosition = new Vector3(1, 2, 3);
        var target = new SceneObject("target").transform;
        target.position = new Vector3(0, 100, 0);

        var atRoot = host.World.Instantiate(source);
        Assert.Null(atRoot.transform.parent);
        // Without a parent the clone keeps the source's world position: (10, 0, 0) + (1, 2, 3) =
        // (11, 2, 3).
        AssertNear(new Vector3(11, 2, 3), atRoot.transform.position);

        var local = host.World.Instantiate(source, target);
        Assert.Same(target, local.transform.parent);
        // By default the local offset is kept and applied under the new parent: (0, 100, 0) + (1,
        // 2, 3) = (1, 102, 3).
        AssertNear(new Vector3(1, 102, 3), local.transform.position);

        var kept = host.World.Instantiate(source, target, worldPositionStays: true);
        AssertNear(new Vector3(11, 2, 3), kept.transform.position);

        var placed = host.World.Instantiate(source, new Vector3(5, 5, 5), Quaternion.Identity, target);
        Assert.Same(target, placed.transform.parent);
        // An explicit position is taken as a world position, even when a parent is given.
        AssertNear(new Vector3(5, 5, 5), placed.transform.position);

        var marker = source.AddComponent<Marker>();
        // Cloning a component clones the whole object it sits on and returns the matching
        // component of the copy.
        var markerCopy = host.World.Instantiate(marker, target);
        Assert.NotSame(marker, markerCopy);
        Assert.Same(target, markerCopy.transform.parent);
        Assert.Equal("source(Clone)", markerCopy.name);
    }

    [Fact]
    public void Template_builds_a_fresh_tree_whose_behaviours_wake_after_it_is_complete()
    {
        using var host = new HeadlessHost();
        // The factory runs on each Instantiate, so a and b are separate trees.
        var template = new Template("ui/row", () =>
        {
            var root = new SceneObject("root");
            root.AddComponent<Recorder>();
            var leaf = new SceneObject("leaf");
            leaf.AddComponent<Recorder>();
            leaf.transform.SetParent(root.transform, false);
            Journal.Calls.Add("built");
            return root;
        });
        var parent = new SceneObject("parent").transform;
        var a = host.World.Instantiate(template, parent);
        var b = host.World.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Same(parent, a.transform.parent);
        // "built" is added at the end of the factory yet comes first, so waking is held back until
        // the tree is complete, and then runs root before leaf. Take(5) leaves out the entries of
        // the second instance.
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "leaf.Awake", "leaf.OnEnable" }, Journal.Calls.Take(5));
    }

    [Fact]
    public void Find_and_find_object_of_type_see_only_live_active_objects_in_creation_order()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("twin");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = new SceneObject("twin");
        var shownMarker = shown.AddComponent<Marker>();
        var later = new SceneObject("later");
        later.AddComponent<Marker>();
        var child = new SceneObject("leaf");
        child.transform.SetParent(shown.transform, false);

        // The hidden twin was created earlier, but it is inactive and so passed over.
        Assert.Same(shown, host.World.Find("twin"));
        Assert.Same(child, host.World.Find("twin/leaf"));
        Assert.Null(host.World.Find("missing"));
        Assert.Same(shownMarker, host.World.FindObjectOfType<Marker>());
        // With inactive objects included, creation order decides and the hidden twin's marker
        // wins.
        Assert.Same(hidden.GetComponent<Marker>(), host.World.FindObjectOfType<Marker>(includeInactive: true));

        host.World.Destroy(shown);
        host.Step();
        // The remaining twin is inactive, so the name is no longer found, and the leaf went away
        // with its parent.
        Assert.Null(host.World.Find("twin"));
        Assert.Null(host.World.Find("leaf"));
        Assert.Same(later.GetComponent<Marker>(), host.World.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Components_in_children_come_depth_first_in_sibling_order_and_skip_inactive_unless_asked()
    {
        using var host = new HeadlessHost();
        SceneObject Make(string name, SceneObject? parent)
        {
            var o = new SceneObject(name);
            o.AddComponent<Marker>();
            if (parent is not null) o.transform.SetParent(parent.transform, false);
            return o;
        }
        var root = Make("root", null);
        var a = Make("a", root);
        Make("a1", a);
        var b = Make("b", root);
        Make("b1", b).SetActive(false);
        Make("c", root).transform.SetAsFirstSibling();

        string Names(bool includeInactive) => string.Join(",", root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.name));
        // c was created last but moved to the front of its siblings. Each subtree is finished
        // before the next sibling starts, so a1 comes before b; b1 is inactive and left out.
        Assert.Equal("root,c,a,a1,b", Names(false));
        Assert.Equal("root,c,a,a1,b,b1", Names(true));
        var plain = new SceneObject("plain");
        plain.transform.SetParent(b.transform, false);
        // plain has no marker, so the search climbs to b; the next check shows that it begins at
        // the object itself.
        Assert.Same(b.GetComponent<Marker>(), plain.GetComponentInParent<Marker>());
        Assert.Same(b.GetComponent<Marker>(), b.GetComponentInParent<Marker>());
        Assert.Same(b.GetComponent<Marker>(), b.GetComponent<Behaviour>());
        Assert.Same(b.GetComponent<Marker>(), b.GetComponent<ITagged>());
        // root, c, a, a1 and b make five: b1 is inactive and plain carries no marker.
        Assert.Equal(5, root.GetComponentsInChildren<ITagged>().Length);
    }

    [Fact]
    public void Scene_load_replaces_the_scene_and_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Recorder>();
        var keeperChild = new SceneObject("keeperChild");
        keeperChild.transform.SetParent(keeper.transform, false);
        // Called on the child, yet the keeper above it survives too, so the whole tree is made
        // persistent.
        host.World.DontDestroyOnLoad(keeperChild);
        var old = new SceneObject("old");
        old.AddComponent<Recorder>();
        host.Step();
        Journal.Calls.Clear();

        host.World.LoadScene(() => new SceneObject("fresh").AddComponent<Recorder>());
        Assert.True(keeper.IsAlive && keeperChild.IsAlive);
        Assert.False(old.IsAlive);
        Assert.True(host.World.IsPersistent(keeperChild));
        // The old scene is torn down before the new one wakes, all within the LoadScene call and
        // without a step. The keeper records nothing, so it was neither disabled nor woken again.
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "fresh.Awake", "fresh.OnEnable" }, Journal.Calls);
        Assert.NotNull(host.World.Find("fresh"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
