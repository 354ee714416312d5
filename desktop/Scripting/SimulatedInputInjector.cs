using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Desktop.Scripting;

/// <summary>
/// Plays script events through the input system's injection source, which the UI and the game then read
/// like the mouse and keyboard. Every event is also logged at debug level, the line built only when debug
/// messages are on, so that a scripted frame allocates no more than a real one.
/// </summary>
public sealed class SimulatedInputInjector(SimulatedInput input) : IInputInjector
{
    private Vector2 _position;
    private bool _down;

    public void PointerDown(Vector2 position)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: down {position.X} {position.Y}");
        _position = position;
        _down = true;
        input.MouseDown(position);
    }

    public void PointerMove(Vector2 position)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: move {position.X} {position.Y}");
        _position = position;
        input.MoveMouse(position);
    }

    public void PointerUp(Vector2 position)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: up {position.X} {position.Y}");
        if (position != _position) input.MoveMouse(position);
        _position = position;
        if (_down) input.MouseUp();
        _down = false;
    }

    public void Click(Vector2 position)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: click {position.X} {position.Y}");
        _position = position;
        _down = false;
        input.Click(position);
    }

    public void Scroll(Vector2 position, float delta)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: scroll {position.X} {position.Y} {delta}");
        _position = position;
        input.Scroll(position, new Vector2(0, delta));
    }

    public void Key(string key)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: key {key}");
        if (Known(key) is { } code) input.KeyPress(code);
        else Log.Warning($"script: there is no key named '{key}'.");
    }

    /// <summary>
    /// Makes ahead what playing <paramref name="script"/> needs: its key names parsed, and room in the input's queue
    /// for the most steps it ever holds (the input plays one a frame; a click, a key or a lift queues up to two).
    /// </summary>
    public SimulatedInputInjector Prepare(InputScript script)
    {
        int queued = 0, most = 0, frame = 0;
        foreach (var e in script.Events)
        {
            if (e.Frame != frame)
            {
                queued = System.Math.Max(0, queued - (e.Frame - frame));
                frame = e.Frame;
            }
            if (e.Action == ScriptAction.Key) Known(e.Text);
            queued += e.Action is ScriptAction.Click or ScriptAction.Key or ScriptAction.Up ? 2 : e.Action is ScriptAction.Quit or ScriptAction.Shot ? 0 : 1;
            most = System.Math.Max(most, queued);
        }
        input.Reserve(most + 1);
        return this;
    }

    private static KeyCode? Known(string key)
    {
        if (!KnownKeys.TryGetValue(key, out var parsed)) KnownKeys[key] = parsed = ParseKey(key);
        return parsed;
    }

    public void Type(string text)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"script: type {text}");
        input.Type(text);
    }

    // Parsed once per name: a key pressed every second would otherwise allocate its lower-cased name each time.
    private static readonly Dictionary<string, KeyCode?> KnownKeys = new(StringComparer.Ordinal);

    /// <summary>A key code by its name ("A", "Space", "F5") or a common alias ("Enter", "Esc", "Up", "0").</summary>
    public static KeyCode? ParseKey(string name) => name.ToLowerInvariant() switch
    {
        "enter" => KeyCode.Return,
        "esc" => KeyCode.Escape,
        "up" => KeyCode.UpArrow,
        "down" => KeyCode.DownArrow,
        "left" => KeyCode.LeftArrow,
        "right" => KeyCode.RightArrow,
        "shift" => KeyCode.LeftShift,
        "ctrl" or "control" => KeyCode.LeftControl,
        "alt" => KeyCode.LeftAlt,
        [>= '0' and <= '9'] digit => KeyCode.Alpha0 + (digit[0] - '0'),
        _ => Enum.TryParse<KeyCode>(name, ignoreCase: true, out var code) && Enum.IsDefined(code) && !name.All(char.IsAsciiDigit) && code is not (KeyCode.None or KeyCode.Count) ? code : null,
    };
}
