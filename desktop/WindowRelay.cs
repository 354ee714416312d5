using Platform.Core;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Passes the window's state to the engine: size (letterboxed game area), focus, minimise, and resolution
/// requests. A windowed request resizes the window. A full-screen request names the resolution the game
/// wants to be drawn at: the window keeps its size and mode, and the request becomes the render scale of
/// the game area, so the picture gets sharper or coarser (a desktop window is not a phone's display).
/// </summary>
public sealed class WindowRelay(Engine engine)
{
    private bool _focused = true;
    private bool _minimised;
    private (int Width, int Height, bool FullScreen)? _request;

    public void Start()
    {
        var screen = engine.GetSystem<ScreenState>();
        screen.resolutionRequested = (w, h, full) => _request = (w, h, full);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor), hz = Raylib.GetMonitorRefreshRate(monitor);
        if (mw > 0 && mh > 0) Screen.SetDisplay(new Resolution(mw, mh, hz > 0 ? hz : 60));
        UpdateSize();
    }

    public void Poll()
    {
        if (_request is { } r)
        {
            _request = null;
            if (r.FullScreen) ApplyRenderScale(r.Width, r.Height);
            else Raylib.SetWindowSize(r.Width, r.Height);
        }
        UpdateSize();

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; engine.NotifyFocus(focused); }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; engine.NotifyPause(minimised); }
    }

    private static void ApplyRenderScale(int width, int height)
    {
        float scale = RenderScaleFor(width, height, Screen.width, Screen.height);
        QualitySettings.renderScale = scale;
        Log.Info($"Full-screen resolution {width} x {height} requested: the game area of {Screen.width} x {Screen.height} is drawn at render scale {QualitySettings.renderScale:0.###}.");
    }

    /// <summary>
    /// The render scale that draws a <paramref name="gameWidth"/> x <paramref name="gameHeight"/> game area at the
    /// requested resolution: the smaller of the two ratios (so a request of another shape never overflows),
    /// within the renderer's bounds of 0.25 to 2.
    /// </summary>
    public static float RenderScaleFor(int width, int height, int gameWidth, int gameHeight)
    {
        if (gameWidth <= 0 || gameHeight <= 0) return 1f;
        float scale = System.Math.Min(width / (float)gameWidth, height / (float)gameHeight);
        return System.Math.Clamp(scale, 0.25f, 2f);
    }

    private void UpdateSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return; // minimised
        if (w == Screen.windowWidth && h == Screen.windowHeight && Screen.width == Screen.gameArea.width) return;
        float dpi = 96f * Raylib.GetWindowScaleDPI().X;
        Screen.SetWindowSize(w, h, dpi > 0 ? dpi : 96f);
    }
}
