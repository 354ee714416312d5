using System.Globalization;

namespace Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    public int? Frames { get; private set; }
    public double? FixedDt { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Writes what the window shows after the last frame, read back from the window system.</summary>
    public string? WindowShot { get; private set; }
    public int? Seed { get; private set; }
    public string? Font { get; private set; }
    public string? Demo { get; private set; }
    public string? Script { get; private set; }
    /// <summary>Checks that a PNG file is readable and not a single colour, without opening a window.</summary>
    public string? CheckPng { get; private set; }
    /// <summary>Prints the median and 95th-percentile frame work time and the bytes allocated per steady frame at exit.</summary>
    public bool FrameStats { get; private set; }
    /// <summary>The frames at the start that frame stats leave out (the loading screen, a scene's set-up).</summary>
    public int WarmUp { get; private set; } = Desktop.FrameStats.DefaultWarmUpFrames;
    /// <summary>The window's size at start; the game is letterboxed inside it at its 9:16 shape.</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>Draws the cameras' 3D anew every frame, also where nothing in it changed (to compare pictures and frame times).</summary>
    public bool Redraw3D { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Usage: dotnet run --project desktop -- [options]

        Options:
          --data-dir DIR         folder for saves, preferences and logs
                                 (default: $CARPETSHOP_DATA_DIR, else local app data/CarpetShop)
          --frames N             quit after N frames (N > 0)
          --fixed-dt SECONDS     advance time by exactly SECONDS each frame (0 < SECONDS <= 1)
          --screenshot FILE      write the last frame before quitting as a PNG
          --window-shot FILE     write what the window shows after the last frame as a PNG, read back from
                                 the window system
          --seed N               seed of the game's random source
          --font FILE            TrueType font to draw text with (tried before the system fonts)
          --demo NAME            run a demo scene instead of the game
          --script FILE          timed input, one event a line: "at FRAME click X Y"
          --check-png FILE       exit 0 when FILE is a PNG that is not a single colour, else 1
          --frame-stats          print frame time (median, 95th percentile), allocation per frame, peak memory
                                 and where the frame goes (update, cameras, canvases, present) at exit
          --warm-up N            leave the first N frames out of the frame stats (default 60)
          --window WIDTHxHEIGHT  open the window at this size (default 540x960); the game is letterboxed in it
          --redraw-3d            draw the whole frame anew every frame: also the still meshes that are otherwise
                                 copied back, the parts of the frame that are otherwise kept as they were, and
                                 the meshes off the screen that are otherwise left out; each mesh in a draw of
                                 its own
          --help                 show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with the reason on any error.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{name} needs a value.");
                return args[++i];
            }
            switch (name)
            {
                case "--data-dir": o.DataDir = NonEmpty(name, Value()); break;
                case "--frames": o.Frames = PositiveInt(name, Value()); break;
                case "--fixed-dt": o.FixedDt = Seconds(name, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(name, Value()); break;
                case "--window-shot": o.WindowShot = NonEmpty(name, Value()); break;
                case "--seed": o.Seed = Int(name, Value()); break;
                case "--font": o.Font = NonEmpty(name, Value()); break;
                case "--demo": o.Demo = NonEmpty(name, Value()); break;
                case "--script": o.Script = NonEmpty(name, Value()); break;
                case "--check-png": o.CheckPng = NonEmpty(name, Value()); break;
                case "--frame-stats": o.FrameStats = true; break;
                case "--warm-up": o.WarmUp = PositiveInt(name, Value()); break;
                case "--window": o.Window = WindowSize(name, Value()); break;
                case "--redraw-3d": o.Redraw3D = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException($"Unknown option '{name}'.");
            }
        }
        return o;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{name} needs a non-empty value.") : value;

    private static int Int(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new UsageException($"{name} expects a whole number, not '{value}'.");

    private static int PositiveInt(string name, string value)
    {
        int n = Int(name, value);
        return n > 0 ? n : throw new UsageException($"{name} expects a number above 0, not '{value}'.");
    }

    public const int MinWindowWidth = 180, MinWindowHeight = 320, MaxWindowSide = 8192;

    private static (int, int) WindowSize(string name, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowWidth && h >= MinWindowHeight && w <= MaxWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new UsageException($"{name} expects WIDTHxHEIGHT, at least {MinWindowWidth}x{MinWindowHeight} and at most {MaxWindowSide} a side, not '{value}'.");
    }

    private static double Seconds(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0 || s > 1)
            throw new UsageException($"{name} expects seconds above 0 and at most 1, not '{value}'.");
        return s;
    }
}

/// <summary>A bad command line: the message says why; the program prints it with the usage and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
