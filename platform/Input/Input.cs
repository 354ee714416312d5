using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The game's view of this frame's input. While a modal panel is shown it reports nothing: no touches,
/// no buttons, no keys, no typed text (the mouse position stays current).
/// </summary>
public static class Input
{
    private static InputSystem S => InputSystem.Current;
    private static bool Blocked => S.IsGameInputBlocked;

    public static int touchCount => Blocked ? 0 : S.TouchCount;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchCount} touches.");
        return S.Touches[index];
    }

    /// <summary>This frame's touches (a span over the snapshot: no allocation).</summary>
    public static ReadOnlySpan<Touch> touches => Blocked ? ReadOnlySpan<Touch>.Empty : S.Touches;

    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    public static bool simulateTouchWithMouse { get => S.simulateTouchWithMouse; set => S.simulateTouchWithMouse = value; }
    public static bool mousePresent => S.MousePresent;

    public static Vector2 mousePosition => S.MousePosition;
    public static Vector2 mousePositionDelta => Blocked ? Vector2.Zero : S.MouseDelta;
    public static Vector2 mouseScrollDelta => Blocked ? Vector2.Zero : S.MouseWheel;

    public static bool GetMouseButton(int button) => !Blocked && S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => !Blocked && S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => !Blocked && S.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => !Blocked && S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => !Blocked && S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => !Blocked && S.GetKeyUp(key);
    public static bool anyKey => !Blocked && S.AnyKeyHeld();

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => Blocked ? "" : S.TypedText;
}
