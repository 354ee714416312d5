using System.Numerics;

namespace Platform.Physics;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>Texture coordinate at the hit (mesh colliders; zero otherwise).</summary>
    public Vector2 textureCoord;
    public int triangleIndex;
    public Collider? collider;

    public readonly Scene.Transform? transform => collider?.transform;
}
