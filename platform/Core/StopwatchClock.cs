using System.Diagnostics;

namespace Platform.Core;

/// <summary>The desktop's real-time clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
    public bool ClampsStalls => true;
}
