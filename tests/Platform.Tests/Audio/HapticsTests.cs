/*
 * Drives the recording haptics device two ways: through the shared DeviceHaptics.Current of a
 * running HeadlessHost, and as a lone instance flooded with calls.
 */
using Platform.Core;
using Platform.Haptics;
using Platform.Testing;

namespace Platform.Tests.Audio;

[Collection("engine")]
public class HapticsTests
{
    [Fact]
    public void Recording_haptics_keeps_every_call_clamped_and_logs_it_at_debug_level()
    {
        using var host = new HeadlessHost();
        var device = Assert.IsType<RecordingHaptics>(DeviceHaptics.Current);
        DeviceHaptics.Current.Vibrate();
        DeviceHaptics.Current.PlayPattern(3);
        DeviceHaptics.Current.PlayTransient(1.5f, -1f);
        DeviceHaptics.Current.PlayContinuous(0.4f, 0.6f, 0.25f);
        DeviceHaptics.Current.StopAll();

        // The transient asked for 1.5 and -1 but reads 1/0, because intensities are recorded after
        // clamping to 0..1.
        Assert.Equal(new[] { "vibrate", "pattern 3", "transient 1/0", "continuous 0.4/0.6 for 0.25 s", "stop" }, device.Calls.Select(c => c.ToString()));
        Assert.Equal(5, host.Logs.Count(l => l.Level == LogLevel.Debug && l.Message.StartsWith("haptics: ")));
        Assert.True(DeviceHaptics.Current.IsSupported);
    }

    [Fact]
    public void Recording_haptics_keeps_only_the_latest_calls_of_a_long_session()
    {
        var device = new RecordingHaptics();
        for (int i = 0; i < RecordingHaptics.MaxRecordedCalls * 3 + 7; i++) device.PlayPattern(i);

        // The lower bound of half the maximum leaves the device free to drop old calls in batches.
        // Patterns run from 0 to three times the maximum plus 6, so the last entry proves that the
        // newest call survived.
        Assert.InRange(device.Calls.Count, RecordingHaptics.MaxRecordedCalls / 2, RecordingHaptics.MaxRecordedCalls);
        Assert.Equal(RecordingHaptics.MaxRecordedCalls * 3 + 6, device.Calls[^1].Pattern);
    }
}
