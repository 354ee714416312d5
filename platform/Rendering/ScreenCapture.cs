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

    /// <summary>Renders <paramref name="camera"/> into a render texture of the given size and reads it back.</summary>
    public static Texture CaptureCamera(Camera camera, int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        var target = new RenderTexture(width, height);
        var previousTarget = camera.targetTexture;
        var rendering = RenderingSystem.Current;
        var previousActive = rendering.activeRenderTexture;
        try
        {
            camera.targetTexture = target;
            camera.Render();
            rendering.activeRenderTexture = target;
            var texture = new Texture(width, height, format) { name = "CameraCapture" };
            texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            return texture;
        }
        finally
        {
            camera.targetTexture = previousTarget;
            rendering.activeRenderTexture = previousActive;
            target.Release();
        }
    }

    /// <summary>Writes the game area as a PNG file.</summary>
    public static void CaptureScreenshot(string path)
    {
        var texture = CaptureScreenshotAsTexture(TextureFormat.RGB24);
        File.WriteAllBytes(path, ImageCodec.EncodePng(texture));
    }
}
