/*
 * Checks how Deformable turns an untouched RestMesh into the WorkingMesh that shows the deformers'
 * result. A test sets up a flat carpet, moves the bend's point or a magnet, and calls host.Step,
 * since the working mesh is compared only after a step has applied the change. The bend cases look
 * at the roll's geometry, at the update modes and flags, and at allocation and mesh versions over
 * repeated frames. One case combines the bend with painting, which has to keep using the rest
 * pose.
 */
using System.Numerics;
using Platform.Deformers;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.Tests.Painting;

namespace Platform.Tests.Deformers;

[Collection("engine")]
public class DeformerTests
{
    private const float RollRadius = 0.08f;

    /// <summary>
    /// Builds a unit carpet whose z runs from -0.5 to 0.5, with a bend that follows a separate
    /// point object. The bend must be registered through AddDeformer as well as added as a
    /// component. Callers need a host first, and move the returned point to choose where the roll
    /// begins.
    /// </summary>
    private static (Deformable Deformable, BendDeformer Bend, Transform Point) RolledCarpet(float thickness)
    {
        var carpet = new SceneObject("carpet");
        carpet.AddComponent<MeshFilter>().sharedMesh = PaintFixture.Grid(cells: 20);
        carpet.AddComponent<MeshRenderer>();
        var deformable = carpet.AddComponent<Deformable>();
        var point = new SceneObject("moving point").transform;
        var bend = carpet.AddComponent<BendDeformer>();
        bend.MovingPoint = point;
        bend.Radius = RollRadius;
        bend.Thickness = thickness;
        deformable.AddDeformer(bend);
        return (deformable, bend, point);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.005f)]
    public void Bend_is_the_rest_pose_at_the_far_end_and_a_roll_at_the_near_end(float thickness)
    {
        using var host = new HeadlessHost();
        var (deformable, _, point) = RolledCarpet(thickness);
        var rest = deformable.RestMesh!.vertices;

        // With the point at the far end, z = 0.5, nothing is left to roll up, so the working mesh
        // must equal the rest pose within 1e-4.
        point.position = new Vector3(0, 0, 0.5f);
        host.Step();
        var v = deformable.WorkingMesh!.vertices;
        for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Distance(rest[i], v[i]) <= 1e-4f, $"vertex {i} moved");

        point.position = new Vector3(0, 0, -0.5f);
        host.Step();
        // The roll's axis lies one radius above the floor, so the roll rests on y = 0. With the
        // point at z = -0.5 the distance is taken in the y-z plane, with p.Z + 0.5 as the z
        // offset. Vertices may lie nearer than the radius, which leaves room for inner windings
        // when the carpet has thickness.
        var axisY = RollRadius;
        foreach (var p in deformable.WorkingMesh.vertices)
        {
            float d = MathF.Sqrt((p.Y - axisY) * (p.Y - axisY) + (p.Z + 0.5f) * (p.Z + 0.5f));
            Assert.True(d <= RollRadius + 1e-4f, $"vertex at {p} is {d} from the axis");
        }
        // the rest pose itself is never written
        Assert.All(deformable.RestMesh.vertices, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Half_unrolled_carpet_is_flat_up_to_the_point_and_the_update_flag_freezes_the_edge()
    {
        using var host = new HeadlessHost();
        var (deformable, bend, point) = RolledCarpet(0f);
        point.position = Vector3.Zero;
        host.Step();
        foreach (var p in deformable.WorkingMesh!.vertices)
        {
            // A vertex before the point must lie exactly at y = 0. Otherwise it belongs to the
            // roll, whose axis is at z = 0, and may be at most one radius from it along z.
            bool flat = p.Z < 0f && p.Y == 0f;
            if (!flat) Assert.True(MathF.Abs(p.Z) <= RollRadius + 1e-4f, $"vertex at {p} outside the roll");
        }

        bend.UpdateBend = false;
        point.position = new Vector3(0, 0, 0.5f);
        host.Step();
        // The point is now at 0.5, which would flatten the carpet, yet the edge stays at 0 and
        // some vertices are still raised.
        Assert.Equal(0f, bend.Edge);
        Assert.Contains(deformable.WorkingMesh.vertices, p => p.Y > 0.01f);
    }

    [Fact]
    public void Update_modes_and_enabled_flags_decide_what_the_mesh_shows()
    {
        using var host = new HeadlessHost();
        var (deformable, bend, point) = RolledCarpet(0f);
        point.position = new Vector3(0, 0, -0.5f);
        host.Step();
        // A copy is taken so that later steps cannot change the shape used for the comparison.
        var rolled = deformable.WorkingMesh!.vertices.ToArray();

        deformable.UpdateMode = DeformableUpdateMode.Pause;
        point.position = new Vector3(0, 0, 0.5f);
        host.Step();
        // Pause keeps the last deformed shape, although the moved point would now give a flat
        // carpet.
        Assert.Equal(rolled, deformable.WorkingMesh.vertices);

        deformable.UpdateMode = DeformableUpdateMode.Auto;
        bend.enabled = false;
        host.Step();
        // In Auto mode the mesh is worked out again, and with its only deformer disabled it falls
        // back to the rest pose.
        Assert.Equal(deformable.RestMesh!.vertices, deformable.WorkingMesh.vertices);

        bend.enabled = true;
        bend.UpdateBend = true;
        point.position = new Vector3(0, 0, -0.5f);
        // The bend is enabled and its point is at the rolling end, so the flat result can come
        // only from Stop. Unlike Pause, Stop shows the rest pose and not the last shape.
        deformable.UpdateMode = DeformableUpdateMode.Stop;
        host.Step();
        Assert.Equal(deformable.RestMesh.vertices, deformable.WorkingMesh.vertices);

        deformable.UpdateMode = DeformableUpdateMode.Auto;
        // The point still asks for a full roll, so after the return to Auto it is the emptied
        // deformer list that keeps the carpet flat.
        deformable.ClearDeformers();
        host.Step();
        Assert.Equal(deformable.RestMesh.vertices, deformable.WorkingMesh.vertices);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-4.45f)]
    public void Magnet_moves_vertices_within_its_radius_towards_or_away_from_it(float factor)
    {
        using var host = new HeadlessHost();
        var carpet = new SceneObject("carpet");
        carpet.AddComponent<MeshFilter>().sharedMesh = PaintFixture.Grid(cells: 20);
        var deformable = carpet.AddComponent<Deformable>();
        var tool = new SceneObject("squeegee");
        // The magnet hangs 0.1 above the carpet. Being drawn towards it therefore means a y
        // between 0 and 0.1, and being pushed away means a y of 0 or less.
        tool.transform.position = new Vector3(0, 0.1f, 0);
        var magnet = tool.AddComponent<MagnetDeformer>();
        magnet.Radius = 0.3f;
        magnet.Factor = factor;
        deformable.AddDeformer(magnet);
        host.Step();
        var rest = deformable.RestMesh!.vertices;
        var v = deformable.WorkingMesh!.vertices;
        bool moved = false;
        for (int i = 0; i < v.Length; i++)
        {
            float d = Vector3.Distance(rest[i], tool.transform.position);
            // Distance is measured from the rest position, not the moved one. At the radius or
            // beyond, the vertex must be exactly unchanged.
            if (d >= 0.3f) { Assert.Equal(rest[i], v[i]); continue; }
            moved |= v[i] != rest[i];
            if (factor > 0) Assert.True(v[i].Y >= 0f && v[i].Y <= 0.1f);
            else Assert.True(v[i].Y <= 0f);
        }
        // Without this the loop would also pass for a magnet that moved nothing.
        Assert.True(moved);
    }

    [Fact]
    public void Painting_uses_the_rest_pose_while_the_carpet_is_rolled()
    {
        using var host = new HeadlessHost();
        var carpet = new SceneObject("carpet");
        carpet.AddComponent<MeshFilter>().sharedMesh = PaintFixture.Grid(cells: 8);
        carpet.AddComponent<MeshRenderer>();
        var deformable = carpet.AddComponent<Deformable>();
        var bend = carpet.AddComponent<BendDeformer>();
        // The edge is set by hand to roll up the whole carpet. UpdateBend is off, so no moving
        // point is needed and the value stays.
        bend.Edge = -0.5f;
        bend.UpdateBend = false;
        deformable.AddDeformer(bend);
        var layer = carpet.AddComponent<PaintableTextureLayer>();
        layer.Width = layer.Height = 32;
        var paintable = carpet.AddComponent<PaintableObject>();
        // This step comes before the tool exists, so the carpet is already rolled when painting
        // begins.
        host.Step();
        var tool = new SceneObject("tool");
        tool.transform.position = new Vector3(0.25f, 0.1f, 0.25f);
        tool.AddComponent<SpherePainter>().BlendMode = PaintBlendMode.Subtract;
        tool.AddComponent<HitNearby>();
        host.Step();
        // The tool at x = z = 0.25 maps to u = v = 0.75, texel 24 of 32. The rolled surface is
        // nowhere near it, so a cleared texel shows that the rest pose was used. Texel 8, 8 lies
        // in the opposite quarter and stays opaque.
        Assert.Equal(0, layer.Pixels[24 * 32 + 24].a);
        Assert.Equal(255, layer.Pixels[8 * 32 + 8].a);
        Assert.Same(deformable.RestMesh, paintable.RestMesh);
    }

    [Fact]
    public void A_moving_bend_deforms_every_frame_without_allocating()
    {
        using var host = new HeadlessHost(new HeadlessOptions { LogToFile = false });
        var (deformable, _, point) = RolledCarpet(0f);
        point.position = new Vector3(0, 0, -0.2f);
        // The first steps do the one-time work, such as creating arrays and compiling, so that it
        // is not counted below.
        host.Step(3);
        var normals = deformable.WorkingMesh!.normals;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            point.position = new Vector3(0, 0, -0.2f + 0.02f * i);
            host.Step();
        }
        // The counter covers the current thread only. The same normals array must also still be in
        // place, so normals are rewritten and not replaced.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(normals, deformable.WorkingMesh.normals);
    }

    [Fact]
    public void A_bend_that_holds_still_leaves_the_mesh_as_it_is_until_it_moves_again()
    {
        using var host = new HeadlessHost(new HeadlessOptions { LogToFile = false });
        var (deformable, _, point) = RolledCarpet(0f);
        point.position = new Vector3(0, 0, -0.2f);
        host.Step(2);
        var mesh = deformable.WorkingMesh!;
        int version = mesh.Version;
        // The vertices are cloned because the mesh can reuse its array, and a plain reference
        // would then follow every change.
        var shape = (Vector3[])mesh.vertices.Clone();
        host.Step(5);
        // An equal version shows that the mesh was not rewritten during the five still frames,
        // which equal vertices alone could not prove.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(shape, mesh.vertices);

        point.position = new Vector3(0, 0, 0.1f);
        host.Step();
        Assert.NotEqual(version, mesh.Version);
        Assert.NotEqual(shape, mesh.vertices);
        // Back to the shape before: drawn anew, with that shape's normals.
        point.position = new Vector3(0, 0, -0.2f);
        host.Step();
        Assert.Equal(shape, mesh.vertices);
        var normals = (Vector3[])mesh.normals.Clone();
        // The stored normals must equal freshly calculated ones. Normals left over from the shape
        // at 0.1 would differ here.
        mesh.RecalculateNormals();
        Assert.Equal(normals, mesh.normals);
    }
}
