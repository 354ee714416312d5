namespace Platform.Rendering;

/// <summary>
/// A texture that cameras draw into. The drawing stays on the GPU in the window; read it back with
/// <see cref="Texture.ReadPixels"/> while it is <see cref="active"/>. Headless, its pixels hold the
/// clear colour of the last camera rendered into it.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        this.depth = depth;
        name = "RenderTexture";
    }

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int depth;

    /// <summary>False once released; the host frees its GPU copy.</summary>
    public bool IsCreated { get; private set; } = true;

    public void Release() => IsCreated = false;

    public bool Create() => IsCreated = true;

    /// <summary>The render texture that <see cref="Texture.ReadPixels"/> reads from; null reads the screen.</summary>
    public static RenderTexture? active
    {
        get => RenderingSystem.Current.activeRenderTexture;
        set => RenderingSystem.Current.activeRenderTexture = value;
    }
}
