/*
 * Checks the rotation convention of EulerMath and how transforms combine position, rotation and
 * scale through a hierarchy. The Euler tests are pure maths; the others create a HeadlessHost
 * before any scene object and then compare world and local values after moves and reparenting.
 * Vectors are compared through AssertNear with a small tolerance, and rotations through the size
 * of their dot product.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 100)]
    [InlineData(80, 170, 275)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 0, 0)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
        var again = EulerMath.FromEuler(back);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared. The angles themselves may differ: at X 90, for instance, Y and Z turn about
        // the same axis and many pairs give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{(x, y, z)} came back as {back}");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // Z 90 turns +X into +Y; X 90 then turns +Y into +Z (left-handed, Y up); Y 90 turns +Z into +X.
        var q = EulerMath.FromEuler(90, 90, 90);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        AssertNear(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(90, 0, 0)));
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 90, 0)));
    }

    [Fact]
    public void World_and_local_placement_compose_through_the_hierarchy_and_survive_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").transform;
        // Passing false keeps the local values, so the child takes on the parent's placement.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local +Z into world +X; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.position);
        AssertNear(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        // The child has no rotation of its own, so its forward is the parent's: +Z turned by yaw
        // 90 to +X.
        AssertNear(Vector3.UnitX, child.forward);

        child.position = new Vector3(10, 4, 0);
        // (10, 4, 0) less the parent's (10, 0, 0) is (0, 4, 0); yaw leaves Y alone and scale 2
        // halves it to (0, 2, 0).
        AssertNear(new Vector3(0, 2, 0), child.localPosition);

        var worldBefore = child.position;
        var rotBefore = child.rotation;
        // Passing true keeps the world placement, so the parent's scale of 2 has to move into the
        // child's own local scale.
        child.SetParent(null, true);
        AssertNear(worldBefore, child.position);
        Assert.True(MathF.Abs(Quaternion.Dot(rotBefore, child.rotation)) > 0.9999f);
        AssertNear(new Vector3(2, 2, 2), child.localScale);

        child.SetParent(parent, false);
        // With false the numbers (10, 4, 0) stay as local values, so the child's world position
        // jumps.
        AssertNear(worldBefore, child.localPosition);

        parent.position = Vector3.Zero;
        // The child follows a later move of its parent: (10, 4, 0) doubled is (20, 8, 0), which
        // yaw 90 turns to (0, 8, -20).
        AssertNear(Vector3.Transform(worldBefore * 2, parent.rotation), child.position);
        Assert.Same(child, parent.Find("child"));
        // The child already hangs below the parent, so this would close a loop in the hierarchy
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void World_to_local_follows_moves_of_the_object_and_of_its_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").transform;
        var child = new SceneObject("child").transform;
        child.SetParent(parent, false);
        var probe = new Vector3(5, 0, 0);
        // Asking once before the moves matters: a matrix kept from this call and not refreshed
        // would make the checks below fail.
        AssertNear(probe, child.InverseTransformPoint(probe));

        child.localPosition = new Vector3(1, 0, 0);
        AssertNear(new Vector3(4, 0, 0), child.InverseTransformPoint(probe));

        parent.localScale = new Vector3(2, 2, 2);
        parent.position = new Vector3(0, 0, 3);
        // probe in child space: ((5, 0, -3) / 2) - (1, 0, 0)
        AssertNear(new Vector3(1.5f, 0, -1.5f), child.InverseTransformPoint(probe));
        AssertNear(probe, child.TransformPoint(child.InverseTransformPoint(probe)));
    }

    [Fact]
    public void Sibling_order_follows_set_as_last_and_first()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").transform;
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        var c = new SceneObject("c").transform;
        foreach (var t in new[] { a, b, c }) t.SetParent(parent, false);
        a.SetAsLastSibling();
        c.SetAsFirstSibling();
        // Starting from a,b,c, moving a to the end gives b,c,a, and moving c to the front gives
        // c,b,a.
        Assert.Equal("c,b,a", string.Join(",", Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name)));
        Assert.Equal(2, a.GetSiblingIndex());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
