using System.Text;
using Desktop.Scripting;
using Platform.Core;
using Platform.Input;

namespace Window.Tests;

// Shares the engine's static state with the other tests that start an engine here.
[Collection("engine")]
public class ScriptedFrameTests
{
    /// <summary>Counts the lines written on the test's own thread: tests of other classes run beside this one and log too.</summary>
    private sealed class CountingSink : ILogSink
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;
        public int Lines;
        public void Write(in LogEntry entry)
        {
            if (Environment.CurrentManagedThreadId == _thread) Lines++;
        }
    }

    /// <summary>A drag with a move every frame, as a long scripted drag is.</summary>
    private static InputScript Drag(int frames)
    {
        var text = new StringBuilder("at 1 down 10 10\n");
        for (int f = 2; f < frames; f++) text.Append($"at {f} move {10 + f} {10 + f % 7}\n");
        text.Append($"at {frames} up 300 20\n");
        return InputScript.Parse(text.ToString());
    }

    [Fact]
    public void Steady_frames_of_a_scripted_drag_allocate_nothing_and_log_nothing_by_default()
    {
        var level = Log.MinimumLevel;
        var sink = new CountingSink();
        var engine = new Engine(new ManualClock());
        try
        {
            Log.MinimumLevel = LogLevel.Info;
            Log.AddSink(sink);
            var simulated = new SimulatedInput();
            engine.GetSystem<InputSystem>().Source = simulated;
            var injector = new SimulatedInputInjector(simulated);
            var script = Drag(400);
            var frames = new ScriptedFrames(engine, script, injector);
            frames.Run(50);
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames.Run(200);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0, sink.Lines);
        }
        finally
        {
            Log.RemoveSink(sink);
            Log.MinimumLevel = level;
            engine.Dispose();
        }
    }

    [Fact]
    public void A_prepared_script_whose_keys_pile_up_in_the_queue_allocates_nothing_to_its_end()
    {
        // A move every frame and a key every ten frames, each a key not pressed before: the input plays one step a
        // frame, so the queue holds more and more steps; the script's end logs its line.
        var text = new StringBuilder("at 1 down 10 10\n");
        for (int f = 2; f < 400; f++)
        {
            text.Append($"at {f} move {10 + f} {10 + f % 7}\n");
            if (f >= 60 && f % 10 == 0) text.Append($"at {f} key {(char)('A' + (f - 60) / 10 % 26)}\n");
        }
        text.Append("at 400 up 300 20\n");
        var script = InputScript.Parse(text.ToString());
        var engine = new Engine(new ManualClock());
        try
        {
            var simulated = new SimulatedInput();
            engine.GetSystem<InputSystem>().Source = simulated;
            var injector = new SimulatedInputInjector(simulated).Prepare(script);
            var frames = new ScriptedFrames(engine, script, injector);
            frames.Run(50);
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames.Run(400 - frames.Frame);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(simulated.Pending > 40, $"{simulated.Pending} steps queued");
        }
        finally
        {
            engine.Dispose();
        }
    }
}

/// <summary>Frames of a manual clock at 60 per second, each playing the script's events of that frame before the engine's step.</summary>
internal sealed class ScriptedFrames(Engine engine, InputScript script, SimulatedInputInjector injector)
{
    public int Frame { get; private set; }

    public void Run(int count)
    {
        for (int i = 0; i < count; i++)
        {
            ((ManualClock)engine.Clock).Advance(1.0 / 60);
            script.Play(++Frame, injector);
            engine.Step();
        }
    }
}
