using System.Numerics;
using Platform.Math;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (one per sub-mesh; the first is used for all).</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            return Collider.TransformBounds(transform.localToWorldMatrix, local.center, local.extents);
        }
    }
}
