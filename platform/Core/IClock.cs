namespace Platform.Core;

/// <summary>The source of time: monotonic seconds since start and the UTC wall clock.</summary>
public interface IClock
{
    double Seconds { get; }
    DateTime UtcNow { get; }
}
