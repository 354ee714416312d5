using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Work time of each frame (update and drawing, without the wait for the next frame) and the bytes the
/// main thread allocates in frames after the first <see cref="WarmUpFrames"/>.
/// </summary>
internal sealed class FrameStats(int capacity)
{
    public const int WarmUpFrames = 60;

    private readonly double[] _milliseconds = new double[capacity];
    private int _count;
    private int _frames;
    private long _allocatedAfterWarmUp;
    private long _startTicks;
    private long _startBytes;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Counts a frame that is not a steady one (the quit frame runs the quit notifications) without sampling it.</summary>
    public void EndUnsampled() => _frames++;

    public void End()
    {
        double ms = Stopwatch.GetElapsedTime(_startTicks).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _frames++;
        if (_frames <= WarmUpFrames) return;
        _allocatedAfterWarmUp += bytes;
        if (_count < _milliseconds.Length) _milliseconds[_count++] = ms;
    }

    /// <summary>When the first frame had been presented, measured from the start of the process.</summary>
    public TimeSpan? FirstFrameAfterStart { get; set; }

    public string Report()
    {
        string first = FirstFrameAfterStart is { } t ? $"first frame: {t.TotalMilliseconds:F0} ms after process start{Environment.NewLine}" : "";
        return first + Steady();
    }

    private string Steady()
    {
        if (_count == 0) return $"frame stats: only {_frames} frames, fewer than the {WarmUpFrames} warm-up frames";
        var sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double median = sorted[_count / 2], p95 = sorted[System.Math.Min(_count - 1, (int)(_count * 0.95))];
        return $"frame stats: {_count} frames after warm-up, median {median:F2} ms, p95 {p95:F2} ms, allocated {_allocatedAfterWarmUp / (double)_count:F0} bytes per frame";
    }
}
