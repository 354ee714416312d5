using Platform.Core;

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
    public Action<int, int>? resolutionChanged;
}
