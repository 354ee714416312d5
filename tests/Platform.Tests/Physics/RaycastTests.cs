/*
 * Checks ray and overlap queries against planes, boxes, spheres, capsules and meshes whose hit
 * points can be worked out by hand. The scene tests start a HeadlessHost, place colliders through
 * Make and then query the static physics API, mostly with the shared ray Down; no simulation step
 * is run. The last test needs no host, as it calls the ray test of Bounds directly.
 */
using System.Numerics;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Physics;

[Collection("engine")]
public class RaycastTests
{
    /// <summary>
    /// Starts at height 10 and slightly off the Y axis, so a hit distance is 10 minus the height of
    /// the surface, and round shapes are hit beside their highest point.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY);

    private static T Make<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.position = position;
        return o.AddComponent<T>();
    }

    [Fact]
    public void Ray_down_hits_the_plane_and_the_box_at_the_right_point_normal_and_distance()
    {
        using var host = new HeadlessHost();
        var plane = Make<PlaneCollider>("floor", Vector3.Zero);
        Assert.True(Platform.Physics.Physics.Raycast(Down, out var hit));
        Assert.Same(plane, hit.collider);
        Assert.Equal(new Vector3(0.2f, 0f, 0.1f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(10f, hit.distance, 5);

        // Half the size above the centre puts the top at y = 1 + 1 = 2. The crate therefore wins
        // over the floor at 10 - 2 = 8, and the limit of 7.5 below ends short of it.
        var box = Make<BoxCollider>("crate", new Vector3(0, 1, 0));
        box.size = new Vector3(2, 2, 2);
        Assert.True(Platform.Physics.Physics.Raycast(Down, out hit));
        Assert.Same(box, hit.collider);
        Assert.Equal(2f, hit.point.Y, 5);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(8f, hit.distance, 5);
        Assert.False(Platform.Physics.Physics.Raycast(Down, 7.5f));
    }

    [Fact]
    public void A_rotated_scaled_box_reports_its_world_face()
    {
        using var host = new HeadlessHost();
        var box = Make<BoxCollider>("turned", new Vector3(5, 0, 0));
        box.transform.rotation = EulerMath.FromEuler(0, 0, 90);
        box.transform.localScale = new Vector3(4, 1, 1); // 4 wide along local X, which now points along world Y
        // Asks the collider itself instead of the world query. Half of the 4 units stands above
        // the centre, so the face is at y = 2, which is 10 - 2 = 8 away.
        Assert.True(box.Raycast(new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), 100f, out var hit));
        Assert.Equal(2f, hit.point.Y, 4);
        Assert.Equal(1f, hit.normal.Y, 4);
        Assert.Equal(8f, hit.distance, 4);
    }

    [Fact]
    public void Layer_mask_excludes_a_layer_and_triggers_are_skipped_unless_asked()
    {
        using var host = new HeadlessHost();
        Make<PlaneCollider>("floor", Vector3.Zero);
        var high = Make<BoxCollider>("ui box", new Vector3(0, 5, 0), layer: 5);
        var trigger = Make<SphereCollider>("zone", new Vector3(0, 8, 0));
        trigger.isTrigger = true;

        // From the top down the ray meets the zone, the ui box and the floor. Each query lets in
        // one more of them, so each must return a nearer hit than the one before.
        Assert.True(Platform.Physics.Physics.Raycast(Down, out var hit, layerMask: ~LayerMask.GetMask("UI")));
        Assert.Equal("floor", hit.collider!.name);
        Assert.True(Platform.Physics.Physics.Raycast(Down, out hit));
        Assert.Same(high, hit.collider);
        Assert.True(Platform.Physics.Physics.Raycast(Down, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.collider);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        using var host = new HeadlessHost();
        Make<BoxCollider>("low", new Vector3(0, 1, 0));
        Make<PlaneCollider>("floor", Vector3.Zero);
        var capsule = Make<CapsuleCollider>("pill", new Vector3(0, 5, 0));
        // Lies along X, so only the ray's Z offset of 0.1 lowers the hit: with radius 0.5 the
        // surface is sqrt(0.25 - 0.01) = 0.49 above the centre, and the distance is about 4.51.
        capsule.direction = 0;
        Make<SphereCollider>("ball", new Vector3(0, 3, 0));

        var hits = Platform.Physics.Physics.RaycastAll(Down);
        Assert.Equal(new[] { "pill", "ball", "low", "floor" }, hits.Select(h => h.collider!.name));
        Assert.Equal(10f - (5f + MathF.Sqrt(0.25f - 0.01f)), hits[0].distance, 4);

        // Shorter than the four hits available, so the count stops at the array's length and the
        // nearest two are kept.
        var some = new RaycastHit[2];
        Assert.Equal(2, Platform.Physics.Physics.RaycastNonAlloc(Down, some));
        Assert.Equal(new[] { "pill", "ball" }, some.Select(h => h.collider!.name));
    }

    [Fact]
    public void Mesh_hit_reports_texture_coordinate_and_triangle()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh
        {
            vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        var mc = Make<MeshCollider>("carpet", new Vector3(0, 1, 0));
        mc.sharedMesh = mesh;
        mc.transform.localScale = new Vector3(2, 1, 2);

        // The scale of 2 turns world x = 1, z = -1 into local 0.5, -0.5, so u = (0.5 + 1) / 2 =
        // 0.75 and v = 0.25. That point is on the x > z side of the diagonal, which is triangle 0;
        // the mirrored ray below lands in triangle 1.
        Assert.True(Platform.Physics.Physics.Raycast(new Ray(new Vector3(1f, 5, -1f), -Vector3.UnitY), out var hit));
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector2(0.75f, 0.25f), hit.textureCoord);
        Assert.Equal(0, hit.triangleIndex);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.True(Platform.Physics.Physics.Raycast(new Ray(new Vector3(-1f, 5, 1f), -Vector3.UnitY), out hit));
        Assert.Equal(1, hit.triangleIndex);
        Assert.Equal(new Vector2(0.25f, 0.75f), hit.textureCoord);
        // The scaled quad ends at x = 2.
        Assert.False(Platform.Physics.Physics.Raycast(new Ray(new Vector3(2.5f, 5, 0), -Vector3.UnitY)));
    }

    [Fact]
    public void Rays_starting_inside_a_shape_do_not_hit_it_and_disabled_colliders_are_ignored()
    {
        using var host = new HeadlessHost();
        var ball = Make<SphereCollider>("ball", new Vector3(0, 10, 0));
        ball.radius = 2f;
        Assert.False(Platform.Physics.Physics.Raycast(Down));
        // No step runs between the move and the query, so the query must see the new position at
        // once.
        ball.transform.position = new Vector3(0, 0, 0);
        Assert.True(Platform.Physics.Physics.Raycast(Down));
        ball.enabled = false;
        Assert.False(Platform.Physics.Physics.Raycast(Down));
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        using var host = new HeadlessHost();
        Make<BoxCollider>("near", new Vector3(1.2f, 0, 0));
        Make<BoxCollider>("far", new Vector3(3f, 0, 0));
        // Upright with radius 0.5 the pill would reach only to z = 1.3, outside the query sphere;
        // turned along Z, its end comes within reach.
        var rotated = Make<CapsuleCollider>("pill", new Vector3(0, 0, 1.8f));
        rotated.direction = 2;
        var found = Platform.Physics.Physics.OverlapSphere(Vector3.Zero, 1f);
        Assert.Equal(new[] { "near", "pill" }, found.Select(c => c.name).Order());
    }

    // A unit box around the origin; the bounds pre-test of every raycast.
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 4f)]      // from above, straight down
    [InlineData(0.2f, 0f, 0.3f, 1f, 0f, 0f, true, 0f)]   // origin inside: distance 0
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, 0f)]      // box behind the origin
    [InlineData(2f, 5f, 0f, 0f, -1f, 0f, false, 0f)]     // parallel to a slab, outside it
    [InlineData(-5f, 1f, 0f, 1f, 0f, 0f, true, 4f)]      // grazing the top face
    [InlineData(-5f, -5f, 0f, 1f, 1f, 0f, true, 5.6568542f)] // diagonal, through an edge
    public void Bounds_ray_test_gives_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        // The second argument is the full size, so the box spans -1 to 1. The diagonal case covers
        // 4 units on two axes and expects 4 * sqrt(2), so the result is a true length even though
        // the direction passed in is not of unit length. A miss must give 0.
        var box = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.Equal(hits, box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d));
        Assert.Equal(distance, d, 4);
    }
}
