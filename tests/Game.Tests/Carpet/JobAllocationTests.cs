using Content.Carpet;
using Game.Testing;
using Platform.Core;
using Platform.Haptics;
using Platform.Testing;

namespace Game.Tests.Carpet;

/// <summary>
/// A job's stage change allocates nothing once the job has loaded: the counter moved to the next layer, the old tool
/// put away, the stage's settling, and the next tool's slide-in and first strokes. The frames' own work is counted
/// (from the first frame stage to the last), not the bot's between frames.
/// </summary>
public class JobAllocationTests
{
    // The headless host's haptics record and log every call; a device's motor is outside the job.
    private sealed class QuietHaptics : IHaptics
    {
        public bool IsSupported => true;
        public void Vibrate() { }
        public void PlayPattern(int pattern) { }
        public void PlayTransient(float intensity, float sharpness) { }
        public void PlayContinuous(float intensity, float sharpness, float duration) { }
        public void StopAll() { }
    }

    /// <summary>Counts the bytes of the frames from a stage change on, for <see cref="Span"/> frames.</summary>
    private sealed class StageChangeAllocations(CarpetRig rig, int firstCounted, int lastCounted)
    {
        public const int Span = 150; // 2.5 s: the settle, the slide-in (1.25 s) and the first strokes
        private long _start;
        private int _frame, _until = -1, _stages;
        public long Total;
        public int Changes;
        private readonly int[] _frames = new int[64];
        private readonly long[] _bytes = new long[64];
        private int _count;

        public void Begin() => _start = GC.GetAllocatedBytesForCurrentThread();

        public void End()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _start;
            _frame++;
            if (rig.StagesCompleted != _stages)
            {
                _stages = rig.StagesCompleted;
                if (_stages >= firstCounted && _stages <= lastCounted)
                {
                    _until = _frame + Span;
                    Changes++;
                }
            }
            if (_frame > _until || bytes == 0) return;
            Total += bytes;
            if (_count < _frames.Length) { _frames[_count] = _frame; _bytes[_count] = bytes; _count++; }
        }

        public string Describe() => string.Join(", ", Enumerable.Range(0, _count).Select(i => $"frame {_frames[i]}: {_bytes[i]} B"));
    }

    [Fact]
    public void A_stage_change_its_settling_and_the_next_tools_slide_in_and_first_strokes_allocate_nothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        DeviceHaptics.Current = new QuietHaptics();
        // The demo's job: a vacuum, a hose, a detergent, a brush and a squeegee stage.
        var rig = CarpetRig.BuildCopied(logStages: false);
        // The first change (vacuum to hose) runs every path once; the hose's end and the detergent's are counted.
        var frames = new StageChangeAllocations(rig, 2, 3);
        using var begin = host.Engine.AddStageCallback(FrameStage.Input, int.MinValue, frames.Begin);
        using var end = host.Engine.AddStageCallback(FrameStage.EndOfFrame, int.MaxValue, frames.End);
        host.Step(5);
        var bot = new CarpetBot(host, rig);
        Assert.True(bot.Unroll());
        for (int stage = 0; stage < 4; stage++) Assert.True(bot.WorkStage(120f), $"stage {stage + 1} did not complete");
        Assert.Equal(2, frames.Changes);
        Assert.True(frames.Total == 0, $"{frames.Total} B allocated: {frames.Describe()}");
    }
}
