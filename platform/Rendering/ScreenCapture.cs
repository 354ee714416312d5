using Platform.Core;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// Copies of what the screen shows. Call at the end of a frame (a routine after WaitForEndOfFrame) to get
/// that frame, read before it is presented; earlier in a frame the previous frame is read. Headless, the
/// image is filled with the clear colour of the bottom camera.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The whole game area as a new texture.</summary>
    public static Texture CaptureScreenshotAsTexture(TextureFormat format = TextureFormat.RGBA32) =>
        Capture(new RectInt(0, 0, Screen.width, Screen.height), format);

    /// <summary>An area of the screen (pixels from the bottom-left) as a new texture of that size.</summary>
    public static Texture Capture(RectInt area, TextureFormat format = TextureFormat.RGBA32)
    {
        if (area.IsEmpty) throw new ArgumentOutOfRangeException(nameof(area), "A capture needs a positive size.");
        var texture = new Texture(area.width, area.height, format) { name = "Screenshot" };
        var rendering = RenderingSystem.Current;
        var previous = rendering.activeRenderTexture;
        rendering.activeRenderTexture = null;
        try { texture.ReadPixels(new Rect(area.x, area.y, area.width, area.height), 0, 0); }
        finally { rendering.activeRenderTexture = previous; }
        return texture;
    }

    /// <summary>Renders <paramref name="camera"/> into a render texture of the given size and reads it back into a new texture.</summary>
    public static Texture CaptureCamera(Camera camera, int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        var texture = new Texture(width, height, format) { name = "CameraCapture" };
        CaptureCamera(camera, texture);
        return texture;
    }

    // The render texture that camera captures draw into, kept for the next capture of its size: a new one each time
    // made its pixels and the renderer's target anew.
    private sealed class State
    {
        public RenderTexture? Target;
    }

    /// <summary>
    /// Renders <paramref name="camera"/> into a render texture of <paramref name="destination"/>'s size and reads it
    /// into <paramref name="destination"/>, which keeps its format. The render texture is kept for the next capture
    /// of that size when the camera clears its colour (one that clears less draws into a fresh one, as it would
    /// otherwise draw over the previous capture).
    /// </summary>
    public static void CaptureCamera(Camera camera, Texture destination)
    {
        int width = destination.width, height = destination.height;
        bool keep = camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        RenderTexture target;
        if (keep)
        {
            var state = EngineLocal<State>.Value;
            if (state.Target is not { IsCreated: true } kept || kept.width != width || kept.height != height)
            {
                state.Target?.Release();
                state.Target = kept = new RenderTexture(width, height) { name = "Capture Target" };
            }
            target = kept;
        }
        else target = new RenderTexture(width, height);
        var previousTarget = camera.targetTexture;
        var rendering = RenderingSystem.Current;
        var previousActive = rendering.activeRenderTexture;
        try
        {
            camera.targetTexture = target;
            camera.Render();
            rendering.activeRenderTexture = target;
            destination.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        }
        finally
        {
            camera.targetTexture = previousTarget;
            rendering.activeRenderTexture = previousActive;
            if (!keep) target.Release();
        }
    }

    /// <summary>The whole game area read into <paramref name="destination"/> (from the bottom-left, as much as fits).</summary>
    public static void CaptureScreenshot(Texture destination)
    {
        var rendering = RenderingSystem.Current;
        var previous = rendering.activeRenderTexture;
        rendering.activeRenderTexture = null;
        try { destination.ReadPixels(new Rect(0, 0, System.Math.Min(Screen.width, destination.width), System.Math.Min(Screen.height, destination.height)), 0, 0); }
        finally { rendering.activeRenderTexture = previous; }
    }

    /// <summary>Writes the game area as a PNG file.</summary>
    public static void CaptureScreenshot(string path)
    {
        var texture = CaptureScreenshotAsTexture(TextureFormat.RGB24);
        File.WriteAllBytes(path, ImageCodec.EncodePng(texture));
    }
}
