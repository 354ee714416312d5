using Platform.Core;
using Platform.Sdks;
using Platform.Testing;

namespace Platform.Tests.Sdks;

[Collection("engine")]
public class NativeBridgeTests
{
    [Fact]
    public void Watchdog_warns_once_per_stall_only_while_active_and_notes_the_recovery()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [], LogToFile = false });
        int frame = 0;
        double now = 0;
        bool active = true;
        var watchdog = new FrameWatchdog(() => frame, () => now, () => active, stallSeconds: 5);
        int stalls = 0, recoveries = 0;
        watchdog.Stalled += _ => stalls++;
        watchdog.Recovered += () => recoveries++;

        // The loop variable is the clock itself, since the watchdog reads now through its
        // delegate.
        for (now = 1; now <= 4; now++) watchdog.Check();
        Assert.Equal(0, stalls);
        // Checks at 5 to 12 s all lie past the limit, but the stall is reported once.
        for (now = 5; now <= 12; now++) watchdog.Check();
        Assert.Equal(1, stalls);
        Assert.Single(host.Warnings, w => w.Message == "The game has not finished a frame for 5 s");
        frame++;
        watchdog.Check();
        Assert.Equal(1, recoveries);

        active = false; // in the background nothing finishes frames, and that is no stall
        for (now = 13; now <= 30; now++) watchdog.Check();
        Assert.Equal(1, stalls);
        active = true;
        // The pause must not count: measured from the last frame at 13 s, 31 s would already be a
        // stall.
        for (now = 31; now <= 34; now++) watchdog.Check();
        Assert.Equal(1, stalls);
    }

    [Fact]
    public void Watchdog_check_never_throws()
    {
        bool broken = false;
        var watchdog = new FrameWatchdog(() => 0, () => broken ? throw new InvalidOperationException("clock") : 0, () => true, 1);
        // The clock fails only after construction, so the exception arises within Check, and the
        // test passes if nothing escapes.
        broken = true;
        watchdog.Check();
    }

    [Fact]
    public void Headless_bridge_records_calls_and_an_unknown_class_only_warns()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [], LogToFile = false });
        var bridge = (RecordingNativeClassBridge)NativeClasses.Current.Bridge;
        var detector = bridge.GetClass("ANRDetector");
        detector.CallStatic("create");
        detector.CallStatic("start");
        Assert.Equal(["ANRDetector.create", "ANRDetector.start"], bridge.Calls);
        // An unknown class still yields an object that can be called, and the whole chain leaves a
        // single warning.
        bridge.GetClass("Nope").CallStatic("start");
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void Assert_level_sits_between_error_and_exception_and_carries_a_stack_trace()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [], LogToFile = false });
        Log.Assert("an assertion");
        var entry = Assert.Single(host.Logs, l => l.Message == "an assertion");
        Assert.Equal(LogLevel.Assert, entry.Level);
        Assert.NotEmpty(entry.StackTrace);
        // The numeric order matters wherever levels are compared by severity.
        Assert.True(LogLevel.Error < LogLevel.Assert && LogLevel.Assert < LogLevel.Exception);
    }
}
