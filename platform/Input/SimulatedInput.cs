using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The headless input source: tests script taps, drags, clicks, key presses and typed text. Each
/// scripted gesture is queued after the ones before it and plays one step per frame.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    // Mouse and key steps are plain values, so that a scripted run allocates nothing per frame; the rest run an action.
    private enum StepKind : byte { Run, Move, Press, Release, Scroll, Key }

    private readonly record struct Step(StepKind Kind, Action? Run = null, Vector2 Position = default, Vector2 Amount = default, int Index = 0, bool Down = false);

    private readonly Queue<Step> _frames = new();
    private readonly Dictionary<int, RawTouch> _touches = new();
    private readonly List<int> _lifted = new();
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _buttons = new bool[3];
    private Vector2 _mouse;
    private Vector2 _wheel;
    private string _typed = "";
    private string _clipboard = "";

    public bool mousePresent = true;

    /// <summary>Frames still queued.</summary>
    public int Pending => _frames.Count;

    /// <summary>Makes room for this many queued steps, so that a long script's queue does not grow while it plays.</summary>
    public void Reserve(int steps) => _frames.EnsureCapacity(steps);

    public void Poll(RawInput into)
    {
        if (_frames.Count > 0) Play(_frames.Dequeue());
        into.mousePresent = mousePresent;
        into.mousePosition = _mouse;
        for (int i = 0; i < 3; i++) into.mouseButtons[i] = _buttons[i];
        into.mouseWheel = _wheel;
        _wheel = Vector2.Zero;
        Array.Copy(_keys, into.keys, _keys.Length);
        into.typed.Append(_typed);
        _typed = "";
        into.touches.Clear();
        foreach (var t in _touches.Values) into.touches.Add(t);
        _lifted.Clear();
        foreach (var (id, t) in _touches) if (!t.down) _lifted.Add(id);
        foreach (var id in _lifted) _touches.Remove(id);
        into.touches.Sort(static (a, b) => a.id.CompareTo(b.id));
    }

    private void Play(in Step step)
    {
        switch (step.Kind)
        {
            case StepKind.Run: step.Run!(); break;
            case StepKind.Move: _mouse = step.Position; break;
            case StepKind.Press: _mouse = step.Position; _buttons[step.Index] = true; break;
            case StepKind.Release: _buttons[step.Index] = false; break;
            case StepKind.Scroll: _mouse = step.Position; _wheel += step.Amount; break;
            case StepKind.Key: _keys[step.Index] = step.Down; break;
        }
    }

    private SimulatedInput Queue(in Step step) { _frames.Enqueue(step); return this; }

    public string GetClipboardText() => _clipboard;
    public void SetClipboardText(string text) => _clipboard = text ?? "";

    /// <summary>Queues a frame that runs <paramref name="step"/> before it is polled.</summary>
    public SimulatedInput Queue(Action step) => Queue(new Step(StepKind.Run, step));

    /// <summary>Queues an empty frame.</summary>
    public SimulatedInput Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Queue(new Step(StepKind.Run, static () => { }));
        return this;
    }

    // ---- mouse ----

    public SimulatedInput MoveMouse(Vector2 position) => Queue(new Step(StepKind.Move, Position: position));

    /// <summary>Left click: press at <paramref name="position"/> in one frame, release in the next.</summary>
    public SimulatedInput Click(Vector2 position, int button = 0)
    {
        MouseDown(position, button);
        return MouseUp(button);
    }

    public SimulatedInput MouseDown(Vector2 position, int button = 0) => Queue(new Step(StepKind.Press, Position: position, Index: button));
    public SimulatedInput MouseUp(int button = 0) => Queue(new Step(StepKind.Release, Index: button));

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="steps"/> frames, release.</summary>
    public SimulatedInput MouseDrag(Vector2 from, Vector2 to, int steps = 5)
    {
        MouseDown(from);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveMouse(p);
        }
        return MouseUp();
    }

    public SimulatedInput Scroll(Vector2 position, Vector2 wheel) => Queue(new Step(StepKind.Scroll, Position: position, Amount: wheel));

    // ---- touches ----

    public SimulatedInput TouchDown(int id, Vector2 position) => Queue(() => _touches[id] = new RawTouch { id = id, position = position, down = true });
    public SimulatedInput TouchMove(int id, Vector2 position) => Queue(() => _touches[id] = new RawTouch { id = id, position = position, down = true });
    public SimulatedInput TouchUp(int id) => Queue(() => { if (_touches.TryGetValue(id, out var t)) _touches[id] = t with { down = false }; });
    public SimulatedInput TouchCancel(int id) => Queue(() => { if (_touches.TryGetValue(id, out var t)) _touches[id] = t with { down = false, canceled = true }; });

    /// <summary>A finger touches down at <paramref name="position"/> and lifts in the next frame.</summary>
    public SimulatedInput Tap(Vector2 position, int id = 0) => TouchDown(id, position).TouchUp(id);

    /// <summary>A finger goes down at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and lifts.</summary>
    public SimulatedInput Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0)
    {
        TouchDown(id, from);
        for (int i = 1; i <= steps; i++) TouchMove(id, Vector2.Lerp(from, to, i / (float)steps));
        return TouchUp(id);
    }

    // ---- keyboard ----

    public SimulatedInput KeyDown(KeyCode key) => Queue(new Step(StepKind.Key, Index: (int)key, Down: true));
    public SimulatedInput KeyUp(KeyCode key) => Queue(new Step(StepKind.Key, Index: (int)key, Down: false));

    /// <summary>Key down in one frame, up in the next.</summary>
    public SimulatedInput KeyPress(KeyCode key) => KeyDown(key).KeyUp(key);

    /// <summary>Holds <paramref name="modifier"/> while pressing <paramref name="key"/> (for example Ctrl+V).</summary>
    public SimulatedInput KeyChord(KeyCode modifier, KeyCode key)
    {
        Queue(() => { _keys[(int)modifier] = true; _keys[(int)key] = true; });
        return Queue(() => { _keys[(int)modifier] = false; _keys[(int)key] = false; });
    }

    /// <summary>Types the characters in one frame.</summary>
    public SimulatedInput Type(string text) => Queue(() => _typed += text);
}
