namespace Platform.Rendering;

/// <summary>A cube-map texture (six square faces), used as a reflection source. Kept by the render settings; the desktop renderer does not draw reflections.</summary>
public sealed class Cubemap
{
    public Cubemap(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "A cube map needs a positive face size.");
        width = height = size;
    }

    public string name = "Cubemap";
    public int width { get; }
    public int height { get; }

    public override string ToString() => name;
}
