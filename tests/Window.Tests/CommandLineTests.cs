/*
 * Checks how the desktop program reads its command line and its input scripts, without opening a
 * window. Script tests parse text with InputScript, then call Play with rising frame numbers while
 * a Recorder stands in for the real injector and notes each call as text. Shots take another way
 * out: they wait in the script until TakeShots moves them to a list. Key names are tested directly
 * through SimulatedInputInjector.ParseKey.
 */
using System.Numerics;
using Desktop;
using Desktop.Scripting;
using Platform.Input;

namespace Window.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // A value may start with a single dash, as -7 does, but an option name after --data-dir is
        // refused as its value.
        var o = DesktopOptions.Parse(["--data-dir", "d", "--frames", "30", "--fixed-dt", "0.016667", "--screenshot", "s.png",
            "--seed", "-7", "--font", "f.ttf", "--demo", "ui", "--script", "x.txt"]);
        Assert.Equal(("d", 30, 0.016667, "s.png", -7, "f.ttf", "ui", "x.txt"), (o.DataDir, o.Frames, o.FixedDt, o.Screenshot, o.Seed, o.Font, o.Demo, o.Script));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "1.5")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seed", "x")]
    [InlineData("--data-dir", "--frames")]
    [InlineData("--screenshot", " ")]
    [InlineData("frames")]
    public void Bad_values_and_unknown_options_are_usage_errors(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => DesktopOptions.Parse(args));
        // With --data-dir followed by --frames, the message must blame --data-dir, which lacks its
        // value.
        Assert.Contains(args[0], e.Message);
    }

    private sealed class Recorder : IInputInjector
    {
        public readonly List<string> Events = new();
        public void PointerDown(Vector2 p) => Events.Add($"down {p.X} {p.Y}");
        public void PointerMove(Vector2 p) => Events.Add($"move {p.X} {p.Y}");
        public void PointerUp(Vector2 p) => Events.Add($"up {p.X} {p.Y}");
        public void Click(Vector2 p) => Events.Add($"click {p.X} {p.Y}");
        public void Scroll(Vector2 p, float d) => Events.Add($"scroll {p.X} {p.Y} {d}");
        public void Key(string key) => Events.Add($"key {key}");
        public void Type(string text) => Events.Add($"type {text}");
    }

    [Fact]
    public void Script_hands_each_frames_events_in_order_and_catches_up_missed_frames()
    {
        var script = InputScript.Parse("""
            # a drag, then typing
            at 2 down 10 20
            at 2 move 15.5 20
            at 4 up 30 20

            at 5 click 270 480
            at 6 scroll 1 2 -3
            at 6 key Enter
            at 7 type hello  world
            at 9 quit
            """);
        var r = new Recorder();

        Assert.False(script.Play(1, r));
        Assert.Empty(r.Events);
        script.Play(2, r);
        Assert.Equal(["down 10 20", "move 15.5 20"], r.Events);
        // Jumps from frame 2 to 6, so the events of 4 and 5 must come out before those of 6, and
        // those of frame 2 must not come again.
        script.Play(6, r);
        Assert.Equal(["down 10 20", "move 15.5 20", "up 30 20", "click 270 480", "scroll 1 2 -3", "key Enter"], r.Events);
        Assert.False(script.Play(8, r));
        // Both spaces survive, so the text after type is taken whole and not split into words.
        Assert.Equal("type hello  world", r.Events[^1]);
        // Play returns true once the frame of quit is reached.
        Assert.True(script.Play(9, r));
    }

    [Fact]
    public void Script_shots_are_collected_per_frame_and_relative_files_go_under_the_data_folder()
    {
        var script = InputScript.Parse("at 2 shot first.png\nat 3 shot sub/second.png\nat 4 quit");
        var r = new Recorder();
        var shots = new List<string>();
        script.Play(2, r);
        script.TakeShots(shots);
        Assert.Equal(["first.png"], shots);
        script.Play(3, r);
        // TakeShots adds to the list and forgets what it handed over, so first.png is there once,
        // not twice.
        script.TakeShots(shots);
        Assert.Equal(["first.png", "sub/second.png"], shots);
        Assert.Empty(r.Events);

        string data = Path.Combine(Path.GetTempPath(), "data");
        Assert.Equal(Path.Combine(data, "shots", "first.png"), InputScript.ShotPath(data, "first.png"));
        // A rooted path is kept as it is, but a relative one that climbs out with .. is refused.
        Assert.Equal(Path.GetFullPath("/tmp/x.png"), InputScript.ShotPath(data, "/tmp/x.png"));
        Assert.Throws<FormatException>(() => InputScript.ShotPath(data, "../escape.png"));
    }

    [Theory]
    [InlineData("at 3 shot", 1)]
    [InlineData("click 1 2", 1)]
    [InlineData("at x click 1 2", 1)]
    [InlineData("at 0 click 1 2", 1)]
    [InlineData("at 3 click 1", 1)]
    [InlineData("at 3 click 1 two", 1)]
    [InlineData("at 3 wave 1 2", 1)]
    [InlineData("at 3 key", 1)]
    [InlineData("at 3 quit now", 1)]
    [InlineData("at 5 click 1 2\nat 4 click 1 2", 2)]
    public void Script_errors_name_the_line(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"Line {line}:", e.Message);
    }

    [Theory]
    [InlineData("Enter", KeyCode.Return)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("A", KeyCode.A)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("F5", KeyCode.F5)]
    [InlineData("Up", KeyCode.UpArrow)]
    [InlineData("Backspace", KeyCode.Backspace)]
    public void Script_key_names_and_aliases_map_to_key_codes(string name, KeyCode expected) =>
        Assert.Equal(expected, SimulatedInputInjector.ParseKey(name));

    /// <summary>
    /// The name 7 means a digit key, but 13 must not be read as the number of an enum member, which
    /// Enum.TryParse would accept.
    /// </summary>
    [Theory]
    [InlineData("Bogus")]
    [InlineData("None")]
    [InlineData("Count")]
    [InlineData("13")]
    public void Unknown_script_key_names_map_to_nothing(string name) => Assert.Null(SimulatedInputInjector.ParseKey(name));
}
