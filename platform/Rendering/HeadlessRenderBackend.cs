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
        if (source is not null)
        {
            destination.CopyPixels(source.Pixels, source.Width, source.Height, area, destX, destY);
            return;
        }
        var fill = _system.ScreenClearColor();
        var rect = new RectInt(destX, destY, area.width, area.height).ClampTo(destination.Width, destination.Height);
        if (rect.IsEmpty) return;
        var pixels = destination.Pixels;
        for (int y = rect.y; y < rect.yMax; y++) pixels.Slice(y * destination.Width + rect.x, rect.width).Fill(fill);
    }
}
