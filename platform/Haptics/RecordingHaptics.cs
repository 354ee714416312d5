using System.Globalization;
using Platform.Core;

namespace Platform.Haptics;

/// <summary>One call made to the haptics.</summary>
public readonly record struct HapticCall(string Kind, int Pattern, float Intensity, float Sharpness, float Duration)
{
    public override string ToString() => Kind switch
    {
        "pattern" => $"pattern {Pattern}",
        "transient" => string.Create(CultureInfo.InvariantCulture, $"transient {Intensity:0.###}/{Sharpness:0.###}"),
        "continuous" => string.Create(CultureInfo.InvariantCulture, $"continuous {Intensity:0.###}/{Sharpness:0.###} for {Duration:0.###} s"),
        _ => Kind,
    };
}

/// <summary>
/// Haptics for a machine without a motor: every call is recorded (see <see cref="Calls"/>) and logged at
/// debug level, and nothing else happens. Values are clamped as a device would. Only the latest
/// <see cref="MaxRecordedCalls"/> calls are kept, so a long session neither grows nor allocates.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    public const int MaxRecordedCalls = 1024;

    private readonly List<HapticCall> _calls = new(MaxRecordedCalls);

    public bool IsSupported { get; set; } = true;

    public IReadOnlyList<HapticCall> Calls => _calls;

    public void Clear() => _calls.Clear();

    public void Vibrate() => Record(new HapticCall("vibrate", 0, 1f, 0.5f, 0f));

    public void PlayPattern(int pattern) => Record(new HapticCall("pattern", pattern, 0f, 0f, 0f));

    public void PlayTransient(float intensity, float sharpness) =>
        Record(new HapticCall("transient", 0, Unit(intensity), Unit(sharpness), 0f));

    public void PlayContinuous(float intensity, float sharpness, float duration) =>
        Record(new HapticCall("continuous", 0, Unit(intensity), Unit(sharpness), float.IsNaN(duration) ? 0f : MathF.Max(0f, duration)));

    public void StopAll() => Record(new HapticCall("stop", 0, 0f, 0f, 0f));

    private static float Unit(float v) => float.IsNaN(v) ? 0f : System.Math.Clamp(v, 0f, 1f);

    private void Record(HapticCall call)
    {
        if (_calls.Count == MaxRecordedCalls) _calls.RemoveRange(0, MaxRecordedCalls / 2);
        _calls.Add(call);
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"haptics: {call}");
    }
}
