/*
 * Measures Seconds with a stopwatch, so a change of the system clock moves only UtcNow.
 */
using System.Diagnostics;

namespace Platform.Core;

/// <summary>The desktop's real-time clock.</summary>
public sealed class StopwatchClock : IClock
{
    /// <summary>
    /// Starts with the instance, so Seconds counts from construction.
    /// </summary>
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
#pragma warning disable RS0030 // the real-time clock is the one place that reads the machine's wall clock
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
    public bool ClampsStalls => true;
}
