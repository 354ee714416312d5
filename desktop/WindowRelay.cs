using Platform.Core;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop;

/// <summary>Passes the window's state to the engine: size (letterboxed game area), focus, minimise, and resolution requests.</summary>
internal sealed class WindowRelay(Engine engine)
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
            if (r.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (!r.FullScreen) Raylib.SetWindowSize(r.Width, r.Height);
        }
        UpdateSize();

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; engine.NotifyFocus(focused); }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; engine.NotifyPause(minimised); }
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
