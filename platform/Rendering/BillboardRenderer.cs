using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>One camera-facing quad: centre in world space, size in world units, colour, roll in degrees.</summary>
public struct Billboard(Vector3 position, float size, Color32 color, float rotation = 0f)
{
    public Vector3 position = position;
    public float size = size;
    public Color32 color = color;
    public float rotation = rotation;
}

/// <summary>
/// A list of textured quads that face the camera, drawn blended after the opaque scene. Writers (the
/// particle systems) refill it every frame; the list keeps its buffer, so refilling allocates nothing.
/// </summary>
public sealed class BillboardRenderer : Renderer
{
    private Billboard[] _items = new Billboard[64];

    /// <summary>Drawn on every quad (white when null).</summary>
    public Texture? texture;
    /// <summary>True to add the colours to the scene (glows) instead of blending over it.</summary>
    public bool additive;

    public int Count { get; private set; }
    public ReadOnlySpan<Billboard> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Billboard billboard)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = billboard;
    }

    public void Add(Vector3 position, float size, Color32 color, float rotation = 0f) => Add(new Billboard(position, size, color, rotation));

    public override Bounds bounds
    {
        get
        {
            if (Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(_items[0].position, Vector3.Zero);
            for (int i = 1; i < Count; i++) b.Encapsulate(_items[i].position);
            return b;
        }
    }
}
