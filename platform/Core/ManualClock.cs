namespace Platform.Core;

/// <summary>A clock that only moves when told; the wall clock moves with it.</summary>
public sealed class ManualClock(DateTime? startUtc = null) : IClock
{
    private DateTime _startUtc = startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double Seconds { get; private set; }
    public DateTime UtcNow => _startUtc.AddSeconds(Seconds);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }

    /// <summary>Moves the wall clock without moving monotonic time (a device clock change).</summary>
    public void SetUtcNow(DateTime utc) => _startUtc = utc.ToUniversalTime().AddSeconds(-Seconds);
}
