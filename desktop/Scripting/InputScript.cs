using System.Globalization;
using System.Numerics;
using Platform.Core;

namespace Desktop.Scripting;

public enum ScriptAction { Click, Down, Move, Up, Scroll, Key, Type, Quit, Shot }

/// <summary>One timed event: at frame <see cref="Frame"/> (1 = the first frame).</summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Position, float Amount, string Text, int Line);

/// <summary>
/// A small script of timed input for window tests, one event a line:
/// <code>
/// # comment
/// at 10 click 270 480   # a comment may follow an event
/// at 12 down 100 200
/// at 13 move 150 200
/// at 14 up 150 200
/// at 15 scroll 270 480 -1
/// at 16 key Enter
/// at 17 type hello world
/// at 30 shot after-drag.png
/// at 40 quit
/// </code>
/// Frames count from 1 and never go back; positions are game-area pixels from the bottom-left. "shot FILE"
/// writes that frame as a PNG; a relative FILE goes into the folder "shots" of the data folder.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptEvent[] _events;
    private int _next;

    private readonly List<string> _shots = new();

    // Made with the script: reaching its end makes no string on that frame.
    private readonly string _playedMessage;

    private InputScript(ScriptEvent[] events)
    {
        _events = events;
        _playedMessage = $"script: {events.Length} events played";
    }

    /// <summary>Moves the screenshot files asked for by the events played so far into <paramref name="into"/>.</summary>
    public void TakeShots(List<string> into)
    {
        into.AddRange(_shots);
        _shots.Clear();
    }

    /// <summary>
    /// Where a shot is written: an absolute path as given, a relative one under "shots" in the data folder
    /// (a relative path that leaves that folder is refused).
    /// </summary>
    public static string ShotPath(string dataFolder, string file)
    {
        if (Path.IsPathRooted(file)) return Path.GetFullPath(file);
        string shots = Path.GetFullPath(Path.Combine(dataFolder, "shots"));
        string full = Path.GetFullPath(Path.Combine(shots, file));
        if (!full.StartsWith(shots + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new FormatException($"The shot '{file}' would be written outside the shots folder.");
        return full;
    }

    public IReadOnlyList<ScriptEvent> Events => _events;

    public static InputScript Load(string path)
    {
        byte[] bytes;
        try { bytes = InputFile.Read(path, InputFile.ScriptLimit); }
        catch (InputFileException e) { throw new FormatException($"The script {e.Message}"); }
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd());
    }

    /// <exception cref="FormatException">A line is not a valid event; the message names the line.</exception>
    public static InputScript Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        int lastFrame = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int comment = line.IndexOf('#');
            if (comment >= 0) line = line[..comment];
            line = line.Trim();
            if (line.Length == 0) continue;
            var ev = ParseLine(line, n + 1);
            if (ev.Frame < lastFrame) throw new FormatException($"Line {n + 1}: frame {ev.Frame} comes before frame {lastFrame} of an earlier line.");
            lastFrame = ev.Frame;
            events.Add(ev);
        }
        return new InputScript([.. events]);
    }

    private static ScriptEvent ParseLine(string line, int number)
    {
        var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
        FormatException Bad(string why) => new($"Line {number}: {why} ('{line}').");
        if (parts.Length < 3 || parts[0] != "at") throw Bad("expected 'at FRAME ACTION ...'");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) throw Bad("the frame must be a whole number from 1");
        string rest = parts.Length > 3 ? parts[3] : "";
        string[] args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        float Number(int i)
        {
            if (i >= args.Length || !float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Bad("expected a number");
            return v;
        }
        Vector2 Point(int expectedArgs)
        {
            if (args.Length != expectedArgs) throw Bad($"expected {expectedArgs} numbers");
            return new Vector2(Number(0), Number(1));
        }
        return parts[2] switch
        {
            "click" => new ScriptEvent(frame, ScriptAction.Click, Point(2), 0, "", number),
            "down" => new ScriptEvent(frame, ScriptAction.Down, Point(2), 0, "", number),
            "move" => new ScriptEvent(frame, ScriptAction.Move, Point(2), 0, "", number),
            "up" => new ScriptEvent(frame, ScriptAction.Up, Point(2), 0, "", number),
            "scroll" => new ScriptEvent(frame, ScriptAction.Scroll, Point(3), Number(2), "", number),
            "key" when args.Length == 1 => new ScriptEvent(frame, ScriptAction.Key, default, 0, args[0], number),
            "type" when rest.Length > 0 => new ScriptEvent(frame, ScriptAction.Type, default, 0, rest, number),
            "quit" when rest.Length == 0 => new ScriptEvent(frame, ScriptAction.Quit, default, 0, "", number),
            "shot" when rest.Trim().Length > 0 => new ScriptEvent(frame, ScriptAction.Shot, default, 0, rest.Trim(), number),
            "shot" => throw Bad("expected the file to write"),
            "key" => throw Bad("expected one key name"),
            "type" => throw Bad("expected the text to type"),
            "quit" => throw Bad("quit takes nothing more"),
            _ => throw Bad($"unknown action '{parts[2]}'"),
        };
    }

    /// <summary>Hands the events of <paramref name="frame"/> (and any missed earlier ones) to the injector.</summary>
    /// <returns>True when a quit event was reached.</returns>
    public bool Play(int frame, IInputInjector injector)
    {
        bool quit = false;
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Action)
            {
                case ScriptAction.Click: injector.Click(e.Position); break;
                case ScriptAction.Down: injector.PointerDown(e.Position); break;
                case ScriptAction.Move: injector.PointerMove(e.Position); break;
                case ScriptAction.Up: injector.PointerUp(e.Position); break;
                case ScriptAction.Scroll: injector.Scroll(e.Position, e.Amount); break;
                case ScriptAction.Key: injector.Key(e.Text); break;
                case ScriptAction.Type: injector.Type(e.Text); break;
                case ScriptAction.Quit: quit = true; break;
                case ScriptAction.Shot: _shots.Add(e.Text); break;
            }
            if (_next == _events.Length) Log.Info(_playedMessage);
        }
        return quit;
    }
}
