using Platform.Math;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>Base of everything drawn in the 3D world. Enabled renderers are listed in the world's registry.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] _sharedMaterials = [];
    [NonCloned] private bool _instanced;

    public Material[] sharedMaterials
    {
        get => _sharedMaterials;
        set { _sharedMaterials = value ?? []; _instanced = false; }
    }

    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? [] : [value];
    }

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public Material[] materials
    {
        get
        {
            if (!_instanced)
            {
                _sharedMaterials = _sharedMaterials.Select(m => new Material(m)).ToArray();
                _instanced = true;
            }
            return _sharedMaterials;
        }
        set => sharedMaterials = value;
    }

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => sharedMaterial = value;
    }

    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => world.Registry<Renderer>().Add(this);
    protected internal override void OnDisable() => world.Registry<Renderer>().Remove(this);
}
