using System.Numerics;

namespace Platform.Input;

/// <summary>A finger the host reports: down while touching; one last report with <see cref="down"/> false when lifted.</summary>
public struct RawTouch
{
    public int id;
    public Vector2 position;
    public bool down;
    public bool canceled;
}

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame: the current state of the devices.
/// Positions are game-area pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class RawInput
{
    public bool mousePresent = true;
    public Vector2 mousePosition;
    /// <summary>Left, right, middle: held this frame.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 mouseWheel;
    public readonly List<RawTouch> touches = new();
    /// <summary>Held keys, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    /// <summary>Characters typed this frame, in order.</summary>
    public readonly System.Text.StringBuilder typed = new();

    /// <summary>Clears what lasts one frame only (wheel, typed text, lifted touches).</summary>
    public void BeginFrame()
    {
        mouseWheel = Vector2.Zero;
        typed.Clear();
        touches.RemoveAll(static t => !t.down);
    }
}

/// <summary>The host's input devices, polled once per frame in the input stage.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="into"/> (after <see cref="RawInput.BeginFrame"/>).</summary>
    void Poll(RawInput into);

    string GetClipboardText();
    void SetClipboardText(string text);
}
