using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Reads the window's mouse, keyboard, typed characters and clipboard for the input snapshot. The game
/// is drawn letterboxed inside the window: <see cref="GameArea"/> is that rectangle in window pixels
/// (top-left origin, y down) and <see cref="GameSize"/> the game's pixel size, so positions come out in
/// game-area pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();

    public RaylibInputSource(Rectangle gameArea, Vector2 gameSize)
    {
        GameArea = gameArea;
        GameSize = gameSize;
    }

    /// <summary>Where the game is drawn in the window, in window pixels (top-left origin).</summary>
    public Rectangle GameArea { get; set; }

    /// <summary>The game's drawing size in pixels (the platform's screen size).</summary>
    public Vector2 GameSize { get; set; }

    /// <summary>
    /// Reads the window system's touch points as fingers. Off by default: desktop windows report the
    /// mouse, which the input system already turns into touch 0.
    /// </summary>
    public bool readTouchPoints;

    private readonly List<RawTouch> _previous = new();

    /// <summary>Takes the game area and size from <see cref="Screen"/> (bottom-left origin there), after a resize or a letterbox change.</summary>
    public void FollowScreen()
    {
        var area = Screen.gameArea;
        GameArea = new Rectangle(area.x, Screen.windowHeight - area.y - area.height, area.width, area.height);
        GameSize = new Vector2(Screen.width, Screen.height);
    }

    public Vector2 ToGame(Vector2 window)
    {
        var a = GameArea;
        float sx = a.Width > 0 ? GameSize.X / a.Width : 1, sy = a.Height > 0 ? GameSize.Y / a.Height : 1;
        return new Vector2((window.X - a.X) * sx, (a.Y + a.Height - window.Y) * sy);
    }

    public void Poll(RawInput into)
    {
        into.mousePresent = true;
        into.mousePosition = ToGame(Raylib.GetMousePosition());
        into.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        into.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        into.mouseWheel += Raylib.GetMouseWheelMoveV();

        foreach (var (code, key) in KeyMap) into.keys[(int)code] = Raylib.IsKeyDown(key);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is < 0 or > 0x10FFFF || c is >= 0xD800 and <= 0xDFFF) continue;
            into.typed.Append(char.ConvertFromUtf32(c));
        }

        if (!readTouchPoints) { into.touches.Clear(); return; }
        // fingers that were down last frame and are gone now are reported lifted once
        _previous.Clear();
        _previous.AddRange(into.touches);
        into.touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
            into.touches.Add(new RawTouch { id = Raylib.GetTouchPointId(i), position = ToGame(Raylib.GetTouchPosition(i)), down = true });
        foreach (var p in _previous)
        {
            bool still = false;
            foreach (var t in into.touches) if (t.id == p.id) { still = true; break; }
            if (!still) into.touches.Add(p with { down = false });
        }
    }

    public string GetClipboardText() => Raylib.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text ?? "");

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
