using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// Builds the frame's input snapshot from the host's <see cref="IInputSource"/> at the start of the
/// input stage. The UI reads this raw snapshot; game code reads it through <see cref="Input"/>, which
/// is empty while a modal panel is shown.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int InputStageOrder = -1000;
    private const int MaxTouches = 10;
    private const float TapInterval = 0.5f;
    private const float TapRadius = 40f;

    private readonly RawInput _raw = new();
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Touch[] _previous = new Touch[MaxTouches];
    private int _previousCount;
    private readonly bool[] _keysPrev = new bool[(int)KeyCode.Count];
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _buttonsPrev = new bool[3];
    private Vector2 _mousePrev;
    private bool _hadMouse;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;
    private string _typed = "";

    /// <summary>The host's devices; headless it is a <see cref="SimulatedInput"/> for tests to script.</summary>
    public IInputSource Source { get; set; } = new SimulatedInput();

    /// <summary>The headless source, when the host did not replace it.</summary>
    public SimulatedInput Simulated => Source as SimulatedInput
        ?? throw new InvalidOperationException("The input source is not simulated.");

    /// <summary>The left mouse button acts as touch 0 when no finger touches the screen.</summary>
    public bool simulateTouchWithMouse = true;
    public bool multiTouchEnabled = true;

    /// <summary>True while something (a modal panel) keeps input away from the game.</summary>
    public Func<bool>? gameInputBlocked;

    public int TouchCount { get; private set; }
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, TouchCount);
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseWheel { get; private set; }
    public bool MousePresent { get; private set; }
    /// <summary>
    /// True while a modal is shown, and for the rest of the frame in which it closed: the key or touch that
    /// closed it (Escape on an ad) belongs to the modal and never also reaches the game.
    /// </summary>
    public bool IsGameInputBlocked => _blockedAtPoll || (gameInputBlocked?.Invoke() ?? false);
    private bool _blockedAtPoll;
    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _typed;

    public static InputSystem Current => Engine.RequireCurrent().GetSystem<InputSystem>();

    protected internal override void Install() =>
        Engine.AddStageCallback(FrameStage.Input, InputStageOrder, Poll);

    public bool GetMouseButton(int b) => (uint)b < 3 && _raw.mouseButtons[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _raw.mouseButtons[b] && !_buttonsPrev[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !_raw.mouseButtons[b] && _buttonsPrev[b];
    public bool GetKey(KeyCode k) => (uint)k < (uint)_keys.Length && _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => (uint)k < (uint)_keys.Length && _keys[(int)k] && !_keysPrev[(int)k];
    public bool GetKeyUp(KeyCode k) => (uint)k < (uint)_keys.Length && !_keys[(int)k] && _keysPrev[(int)k];
    public bool AnyKeyHeld()
    {
        foreach (var k in _keys) if (k) return true;
        return _raw.mouseButtons[0] || _raw.mouseButtons[1] || _raw.mouseButtons[2];
    }

    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl) || GetKey(KeyCode.LeftCommand) || GetKey(KeyCode.RightCommand);
    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    public string ClipboardText
    {
        get => Source.GetClipboardText();
        set => Source.SetClipboardText(value);
    }

    private void Poll()
    {
        for (int i = 0; i < 3; i++) _buttonsPrev[i] = _raw.mouseButtons[i];
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_touches, _previous, TouchCount);
        _previousCount = TouchCount;

        _blockedAtPoll = gameInputBlocked?.Invoke() ?? false;
        _raw.BeginFrame();
        try { Source.Poll(_raw); }
        catch (Exception e) { Log.Exception(e, "input source"); }

        Array.Copy(_raw.keys, _keys, _keys.Length);
        MousePresent = _raw.mousePresent;
        MousePosition = _raw.mousePosition;
        MouseDelta = _hadMouse ? MousePosition - _mousePrev : Vector2.Zero;
        _mousePrev = MousePosition;
        _hadMouse = MousePresent;
        MouseWheel = _raw.mouseWheel;
        _typed = _raw.typed.Length == 0 ? "" : _raw.typed.ToString();
        BuildTouches();
    }

    private void BuildTouches()
    {
        int count = 0;
        bool anyReal = _raw.touches.Count > 0;
        if (anyReal)
        {
            foreach (var rt in _raw.touches)
            {
                if (count == MaxTouches) break;
                if (!multiTouchEnabled && count == 1) break;
                _touches[count++] = Next(rt.id, rt.position, rt.down, rt.canceled);
            }
        }
        else if (simulateTouchWithMouse && MousePresent)
        {
            bool down = _raw.mouseButtons[0];
            if (down || _buttonsPrev[0])
                _touches[count++] = Next(0, MousePosition, down, false);
        }
        TouchCount = count;
    }

    private Touch Next(int id, Vector2 position, bool down, bool canceled)
    {
        int prev = -1;
        for (int i = 0; i < _previousCount; i++)
            if (_previous[i].fingerId == id && _previous[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) { prev = i; break; }
        var t = new Touch { fingerId = id, position = position };
        if (prev < 0)
        {
            t.phase = down ? TouchPhase.Began : canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            double now = Engine.TimeState.unscaledTimeAsDouble;
            bool repeat = now - _lastTapTime <= TapInterval && Vector2.Distance(position, _lastTapPosition) <= TapRadius;
            t.tapCount = repeat ? _lastTapCount + 1 : 1;
            _lastTapCount = t.tapCount;
            _lastTapTime = now;
            _lastTapPosition = position;
        }
        else
        {
            var p = _previous[prev];
            t.deltaPosition = position - p.position;
            t.tapCount = p.tapCount;
            t.phase = !down ? (canceled ? TouchPhase.Canceled : TouchPhase.Ended)
                : t.deltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        return t;
    }
}
