/*
 * Checks the boxes that enclose meshes and sprites, in world space after a turn and a move, and in
 * a mesh's own space from its vertices. Near compares to four decimals, as turning by angles
 * leaves small float errors.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public class RendererBoundsTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void World_bounds_enclose_the_turned_mesh_and_the_flat_sprite()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("box");
        box.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateBox(new Vector3(2, 1, 1));
        var meshRenderer = box.AddComponent<MeshRenderer>();
        box.transform.position = new Vector3(1, 2, 3);
        box.transform.eulerAngles = new Vector3(0, 45, 0);
        // The half sizes are 1, 0.5 and 0.5. Turned 45 degrees about y, the reach along x and
        // along z is (1 + 0.5) * sqrt(0.5), about 1.06.
        float diagonal = 1.5f * MathF.Sqrt(0.5f);
        Near(new Vector3(1, 2, 3), meshRenderer.bounds.center);
        Near(new Vector3(diagonal, 0.5f, diagonal), meshRenderer.bounds.extents);

        var card = new SceneObject("card");
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(new Texture(200, 100), new Platform.Math.Rect(0, 0, 200, 100), Vector2.Zero);
        card.transform.eulerAngles = new Vector3(0, 90, 0);
        // The sprite is 2x1 units with its pivot in the lower-left corner, so its local centre is
        // (1, 0.5, 0). After a quarter turn its width lies along z and x has no depth.
        Near(card.transform.TransformPoint(new Vector3(1, 0.5f, 0)), sprite.bounds.center);
        Near(new Vector3(0, 0.5f, 1), sprite.bounds.extents);
    }

    [Fact]
    public void A_mesh_given_its_vertices_has_their_bounds()
    {
        // The renderer copies the kept depth back only under the moving meshes, found by these bounds.
        var mesh = new Mesh { vertices = [new Vector3(-1, 0, 2), new Vector3(3, 4, 2), new Vector3(0, -2, 5)] };
        // The corners are (-1, -2, 2) and (3, 4, 5), each gathered from several vertices.
        Near(new Vector3(1, 1, 3.5f), mesh.bounds.center);
        Near(new Vector3(2, 3, 1.5f), mesh.bounds.extents);
        mesh.vertices = [];
        Near(Vector3.Zero, mesh.bounds.extents);
    }
}
