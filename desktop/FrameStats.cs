using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Work time of each frame (update and drawing, without the wait for the next frame) and the bytes the whole
/// process allocates (every thread) in frames after the first <see cref="WarmUpFrames"/>. One steady frame in
/// <see cref="FrameProfile.Every"/> is broken down by <see cref="Profile"/> instead of sampled.
/// </summary>
internal sealed class FrameStats(int capacity, int warmUpFrames = FrameStats.DefaultWarmUpFrames)
{
    public const int DefaultWarmUpFrames = 60;

    public int WarmUpFrames { get; } = warmUpFrames;

    private readonly double[] _milliseconds = new double[capacity];
    private int _count;
    private int _frames;
    private int _steady;
    private long _allocatedAfterWarmUp;
    private long _startTicks;
    private long _startBytes;
    private long _stepTicks, _presentTicks;
    private long _uploadedAtStart;
    private bool _profiling;
    private double? _cpuAtWarmUp;

    public FrameProfile Profile { get; } = new();

    /// <summary>Bytes uploaded to textures so far, read at the start and end of a profiled frame.</summary>
    public Func<long>? UploadedBytes { get; set; }

    public void Begin()
    {
        if (_frames == WarmUpFrames && _cpuAtWarmUp is null) _cpuAtWarmUp = ThreadCpuClock.Milliseconds();
        _profiling = _frames >= WarmUpFrames && (_steady + 1) % FrameProfile.Every == 0;
        if (_profiling)
        {
            _uploadedAtStart = UploadedBytes?.Invoke() ?? 0;
            Profile.BeginFrame();
        }
        _startBytes = GC.GetTotalAllocatedBytes(precise: true);
        _startTicks = Stopwatch.GetTimestamp();
        if (_profiling) Profile.MarkStart(_startTicks);
    }

    /// <summary>Marks the end of the game's step (with its drawing) and the start of presenting.</summary>
    public void StepDone() => _stepTicks = Stopwatch.GetTimestamp();

    public void PresentDone() => _presentTicks = Stopwatch.GetTimestamp();

    /// <summary>Counts a frame that is not a steady one (the quit frame runs the quit notifications) without sampling it.</summary>
    public void EndUnsampled()
    {
        _frames++;
        if (_profiling) Profile.CancelFrame();
    }

    public void End()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_startTicks, now).TotalMilliseconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - _startBytes;
        _frames++;
        if (_frames <= WarmUpFrames)
        {
            if (_profiling) Profile.CancelFrame();
            return;
        }
        _steady++;
        _allocatedAfterWarmUp += bytes;
        if (_profiling)
        {
            Profile.EndFrame(Stopwatch.GetElapsedTime(_startTicks, _stepTicks).TotalMilliseconds,
                Stopwatch.GetElapsedTime(_stepTicks, _presentTicks).TotalMilliseconds,
                (UploadedBytes?.Invoke() ?? 0) - _uploadedAtStart);
            return;
        }
        if (_count < _milliseconds.Length) _milliseconds[_count++] = ms;
    }

    /// <summary>The main thread's CPU time per frame after the warm-up (profiled frames included).</summary>
    private string MainThreadCpu()
    {
        if (_cpuAtWarmUp is not { } start || ThreadCpuClock.Milliseconds() is not { } now || _steady == 0) return "";
        return $"{Environment.NewLine}main thread CPU: {(now - start) / _steady:F2} ms per frame after warm-up";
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
        using var self = Process.GetCurrentProcess();
        return $"frame stats: {_count} frames after warm-up, median {median:F2} ms, p95 {p95:F2} ms, allocated {_allocatedAfterWarmUp / (double)_steady:F0} bytes per frame"
            + $"{Environment.NewLine}allocated after warm-up: {_allocatedAfterWarmUp} bytes in {_steady} frames, all threads; peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB"
            + MainThreadCpu()
            + Environment.NewLine + Profile.Report();
    }
}
