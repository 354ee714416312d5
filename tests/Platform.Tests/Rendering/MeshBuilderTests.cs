/*
 * Holds the mesh builders to rules that rendering relies on: winding, normals, texture
 * coordinates, size and centring. Shapes are passed to the theories by name, and Build turns a
 * name into a mesh, so one set of checks runs over all of them. The remaining tests look at the
 * sphere's surface, the plane's texture direction and the smallest segment counts.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Builders => new() { "plane", "quad", "box", "sphere", "cylinder", "capsule", "grid" };

    /// <summary>
    /// The sizes here are repeated as expected values in the bounds test, so change both together.
    /// Twelve segments, a multiple of four, let the round shapes have vertices at full radius on
    /// both the x and z axes; ten would fall short on one.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "plane" => MeshBuilder.CreatePlane(4, 2, 3, 2),
        "grid" => MeshBuilder.CreateGrid(1, 1, 16, 16),
        "quad" => MeshBuilder.CreateQuad(2, 1),
        "box" => MeshBuilder.CreateBox(new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.CreateSphere(0.5f, 12, 8),
        "cylinder" => MeshBuilder.CreateCylinder(0.5f, 2f, 12),
        "capsule" => MeshBuilder.CreateCapsule(0.5f, 2f, 12, 4),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Triangles_are_clockwise_from_the_front_with_unit_normals_indices_in_range_and_uvs_in_unit_square(string kind)
    {
        var mesh = Build(kind);
        var v = mesh.vertices;
        Assert.Equal(v.Length, mesh.normals.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        Assert.True(mesh.triangles.Length > 0 && mesh.triangles.Length % 3 == 0);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, v.Length - 1));
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.uv, t => { Assert.InRange(t.X, 0f, 1f); Assert.InRange(t.Y, 0f, 1f); });

        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // With clockwise winding this product points to the front: corners (0, 0, 0), (0, 1,
            // 0), (1, 0, 0) give (0, 0, -1). It must agree with the summed corner normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The product's length is twice the area; this close to zero its direction is only
            // rounding noise.
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            var normal = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// The capsule's height of 2 includes its round ends, and flat shapes have zero size on one
    /// axis.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("plane", 4f, 0f, 2f)]
    [InlineData("quad", 2f, 1f, 0f)]
    public void Bounds_have_the_asked_size_around_the_origin(string kind, float x, float y, float z)
    {
        var b = Build(kind).bounds;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), b.size) < 1e-4f, $"{kind} is {b.size}");
        Assert.True(b.center.Length() < 1e-4f);
    }

    [Fact]
    public void Sphere_vertices_lie_on_the_radius_with_normals_pointing_out()
    {
        var mesh = MeshBuilder.CreateSphere(2f, 16, 10);
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            Assert.Equal(2f, mesh.vertices[i].Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(mesh.vertices[i]), mesh.normals[i]) > 0.999f);
        }
    }

    [Fact]
    public void Plane_uvs_grow_with_x_and_z_so_textures_are_not_mirrored()
    {
        var mesh = MeshBuilder.CreatePlane(2, 2, 1, 1);
        // A single segment each way leaves just corner vertices, so each condition picks out one
        // corner.
        int minCorner = Array.FindIndex(mesh.vertices, p => p.X < 0 && p.Z < 0);
        int maxCorner = Array.FindIndex(mesh.vertices, p => p.X > 0 && p.Z > 0);
        Assert.Equal(Vector2.Zero, mesh.uv[minCorner]);
        Assert.Equal(Vector2.One, mesh.uv[maxCorner]);
    }

    [Fact]
    public void Too_few_segments_are_refused()
    {
        // A plane needs at least one segment each way, and two sides around cannot enclose a round
        // shape.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.CreatePlane(1, 1, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.CreateSphere(1, 2, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.CreateCylinder(1, 1, 2));
    }
}
