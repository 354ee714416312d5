using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// Renders nothing: a camera's render fills its target with the camera's clear colour, and the screen
/// reads as the clear colour of the bottom camera, so capture and file-format code can run in tests.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly RenderingSystem _system;

    public HeadlessRenderBackend(RenderingSystem system) => _system = system;

    /// <summary>How many camera renders were asked for.</summary>
    public int RenderCount { get; private set; }

    public void RenderCamera(Camera camera)
    {
        RenderCount++;
        if (camera.targetTexture is not { } target) return;
        if (camera.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) return;
        target.Fill(camera.EffectiveClearColor);
    }

    public void ReadPixels(RenderTexture? source, RectInt area, Texture destination, int destX, int destY)
    {
        Color32 fill = default;
        if (source is null) fill = _system.ScreenClearColor();
        for (int y = 0; y < area.height; y++)
            for (int x = 0; x < area.width; x++)
            {
                int dx = destX + x, dy = destY + y;
                if ((uint)dx >= (uint)destination.Width || (uint)dy >= (uint)destination.Height) continue;
                int sx = area.x + x, sy = area.y + y;
                Color32 c = fill;
                if (source is not null)
                {
                    if ((uint)sx >= (uint)source.Width || (uint)sy >= (uint)source.Height) continue;
                    c = source.Pixels[sy * source.Width + sx];
                }
                destination.Pixels[dy * destination.Width + dx] = c;
            }
    }
}
