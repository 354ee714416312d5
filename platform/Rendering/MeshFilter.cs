using Platform.Scene;

namespace Platform.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>This object's own copy of the mesh, made on first access.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is not null && !_owned) { sharedMesh = sharedMesh.Copy(); _owned = true; }
            return sharedMesh;
        }
        set { sharedMesh = value; _owned = value is not null; }
    }

    [NonCloned] private bool _owned;
}
