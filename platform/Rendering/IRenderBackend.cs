using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// What draws the frames: the desktop's renderer in the window, <see cref="HeadlessRenderBackend"/> in
/// tests. Pixel rows count from the bottom (row 0 = bottom), as in <see cref="Texture"/>.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame of <paramref name="camera"/> now into its target (its render texture, or the screen).</summary>
    void RenderCamera(Camera camera);

    /// <summary>
    /// Copies <paramref name="area"/> of <paramref name="source"/> (the screen when null: what was drawn this
    /// frame, before it is presented) into <paramref name="destination"/> at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// </summary>
    void ReadPixels(RenderTexture? source, RectInt area, Texture destination, int destX, int destY);
}
