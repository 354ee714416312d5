using Platform.Core;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// The game's drawing area in pixels (inside the window, letterboxed to the design aspect). Screen
/// coordinates start at the bottom-left corner and grow up and to the right.
/// </summary>
public static class Screen
{
    private static ScreenState S => Engine.RequireCurrent().GetSystem<ScreenState>();

    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;

    /// <summary>
    /// The part of the drawing area that the game's screens are laid out in, in pixels from the bottom-left: the
    /// whole area less the strips that views drawn over the game (a banner) hold along its top and bottom
    /// edges, as a phone leaves room for a banner view. Canvases lay their screens out in it
    /// (<see cref="UI.Canvas.ignoreSafeArea"/> opts a full-screen cover out).
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            var s = S;
            float h = s.height;
            float bottom = System.Math.Clamp(s.bottomInset, 0f, 0.5f) * h, top = System.Math.Clamp(s.topInset, 0f, 0.5f) * h;
            return new Rect(0, bottom, s.width, System.Math.Max(h - bottom - top, 0f));
        }
    }

    /// <summary>
    /// Reserves a strip along the top or bottom edge for a view drawn over the game, as a fraction of the
    /// area's height (0 frees it); the strip follows the area when the window changes size.
    /// </summary>
    public static void SetEdgeInset(ScreenEdge edge, float fractionOfHeight)
    {
        var s = S;
        float f = float.IsFinite(fractionOfHeight) ? System.Math.Clamp(fractionOfHeight, 0f, 0.5f) : 0f;
        if (edge == ScreenEdge.Top) s.topInset = f;
        else s.bottomInset = f;
    }

    /// <summary>The portrait resolution the game's layouts are designed for.</summary>
    public const int designWidth = 1080;
    public const int designHeight = 1920;
    public const float designAspect = designWidth / (float)designHeight;

    /// <summary>The window's client size in pixels (the drawing area plus any letterbox bars).</summary>
    public static int windowWidth => S.windowWidth;
    public static int windowHeight => S.windowHeight;

    /// <summary>The drawing area inside the window, in window pixels from the bottom-left.</summary>
    public static RectInt gameArea => S.gameArea;

    public static bool fullScreen
    {
        get => S.fullScreen;
        set => SetResolution(S.windowWidth, S.windowHeight, value);
    }

    /// <summary>The display the window is on.</summary>
    public static Resolution currentResolution => S.display;

    /// <summary>The largest area of the design aspect that fits the window, centred (bars left/right or top/bottom).</summary>
    public static RectInt Letterbox(int windowW, int windowH)
    {
        if (windowW <= 0 || windowH <= 0) return new RectInt(0, 0, System.Math.Max(windowW, 0), System.Math.Max(windowH, 0));
        int w = windowW, h = (int)MathF.Round(windowW / designAspect);
        if (h > windowH) { h = windowH; w = System.Math.Min(windowW, (int)MathF.Round(windowH * designAspect)); }
        return new RectInt((windowW - w) / 2, (windowH - h) / 2, System.Math.Max(w, 1), System.Math.Max(h, 1));
    }

    /// <summary>Set by the host when the window changes size: the drawing area becomes the letterboxed part.</summary>
    public static void SetWindowSize(int newWidth, int newHeight, float? newDpi = null)
    {
        var s = S;
        s.windowWidth = newWidth;
        s.windowHeight = newHeight;
        s.gameArea = Letterbox(newWidth, newHeight);
        SetSize(s.gameArea.width, s.gameArea.height, newDpi);
    }

    /// <summary>Set by the host from the monitor the window is on.</summary>
    public static void SetDisplay(Resolution display) => S.display = display;

    /// <summary>
    /// Asks for a window of this size (or full-screen). The window applies it on a later frame; without a
    /// window it applies at once.
    /// </summary>
    public static void SetResolution(int newWidth, int newHeight, bool fullScreenMode)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "A resolution needs a positive size.");
        var s = S;
        s.fullScreen = fullScreenMode;
        if (s.resolutionRequested is { } request) Guard.Run(() => request(newWidth, newHeight, fullScreenMode), "resolution request");
        else SetWindowSize(newWidth, newHeight);
    }

    /// <summary>Raised after the drawing area changes size.</summary>
    public static event Action<int, int>? resolutionChanged { add => S.resolutionChanged += value; remove => S.resolutionChanged -= value; }

    /// <summary>Set by the host (window resize) or by tests.</summary>
    public static void SetSize(int newWidth, int newHeight, float? newDpi = null)
    {
        var s = S;
        if (newDpi is { } d) s.dpi = d;
        if (s.width == newWidth && s.height == newHeight) return;
        s.width = newWidth;
        s.height = newHeight;
        var handlers = s.resolutionChanged;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Guard.Run(() => ((Action<int, int>)h)(newWidth, newHeight), "resolution listener");
    }
}

public sealed class ScreenState : EngineSystem
{
    public int width = 540;
    public int height = 960;
    public float dpi = 96f;
    public int windowWidth = 540;
    public int windowHeight = 960;
    public RectInt gameArea = new(0, 0, 540, 960);
    /// <summary>The strips of <see cref="Screen.safeArea"/>, as fractions of the area's height.</summary>
    public float topInset, bottomInset;
    public bool fullScreen;
    public Resolution display = new(1280, 720, 60);
    /// <summary>The host's handler for <see cref="Screen.SetResolution"/>; null without a window.</summary>
    public Action<int, int, bool>? resolutionRequested;
    public Action<int, int>? resolutionChanged;
}

/// <summary>An edge of the drawing area along which a view drawn over the game can hold a strip.</summary>
public enum ScreenEdge { Top, Bottom }

/// <summary>A display mode; prints as "1280 x 720 @ 60Hz".</summary>
public readonly record struct Resolution(int width, int height, int refreshRate)
{
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}
