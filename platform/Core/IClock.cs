namespace Platform.Core;

/// <summary>The source of time: monotonic seconds since start and the UTC wall clock.</summary>
public interface IClock
{
    double Seconds { get; }
    DateTime UtcNow { get; }

    /// <summary>
    /// True for a real-time clock, whose frame delta is clamped to <see cref="Time.maximumDeltaTime"/> after a
    /// stall (a debugger break, a minimised window). A stepped clock gives exactly the delta it was asked for.
    /// </summary>
    bool ClampsStalls => false;
}
