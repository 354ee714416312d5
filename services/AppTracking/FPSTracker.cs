/*
 * Collects frame-rate samples and summarises them as event parameters. StartFPSTracking clears old
 * samples and hooks FPSTracking to the engine's update event; FinishFPSTracking unhooks it and
 * stamps the end time. ToParameters can be called after that or while sampling still runs. Reset
 * serves both a new start and the boundary between two samples, and its flag decides whether the
 * sample list survives.
 */
using Platform.Core;

namespace com.orvane.sdk;

public static partial class OrvaneLevelTracking
{
    /// <summary>
    /// The frame-rate sampler: a running mean of the frame rate, turned into one rounded sample every second
    /// of unscaled, foreground time. A frame without unscaled time (paused game, zero delta) adds nothing.
    /// The second is read from a timer that keeps running while sampling (restarted, never re-subscribed),
    /// so a steady frame allocates nothing.
    /// </summary>
    public sealed class FPSTracker
    {
        public const float SampleSeconds = 1f;

        private float _fps;
        private float _avgFPS;
        private int _counter;
        private bool _isSampleReady;
        private readonly List<int> _fpsSamples = new(64);
        private readonly Timer _timer;
        private DateTime? _startTime;
        private DateTime? _endTime;
        private bool _running;
        private readonly Action _fpsTracking;

        public FPSTracker()
        {
            _timer = new Timer().SetDuration(float.MaxValue);
            _fpsTracking = FPSTracking;
        }

        internal bool Running => _running;
        internal List<int> Samples => _fpsSamples;

        public void StartFPSTracking()
        {
            if (_running) OrvaneSDK.LogError("FPS_TRACK_ALREADY_RUNNING!");
            _running = true;
            // Drops earlier samples and the old end time, so a restart while running begins a
            // fresh interval.
            Reset(true);
            _startTime = Time.UtcNow;
            // Sampling once per frame, also after a restart while running.
            OrvaneSDK.TryRemoveListener(OrvaneEvent.Engine.ON_UPDATE, _fpsTracking);
            OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_UPDATE, _fpsTracking);
        }

        /// <summary>
        /// The unfinished second is not turned into a sample, so a run shorter than SampleSeconds
        /// leaves the list empty.
        /// </summary>
        public void FinishFPSTracking()
        {
            _running = false;
            _endTime = Time.UtcNow;
            OrvaneSDK.TryRemoveListener(OrvaneEvent.Engine.ON_UPDATE, _fpsTracking);
            _timer.PauseTimer();
        }

        public void FPSTracking()
        {
            float dt = Time.unscaledDeltaTime;
            if (dt > 0f)
            {
                int n = _counter;
                // Updates the mean without storing frames: after one frame at 60 fps, a frame
                // lasting 1/30 s gives 30/2 + 60*1/2 = 45.
                _avgFPS = (1f / dt) / (n + 1) + _avgFPS * n / (n + 1);
                _counter = n + 1;
            }
            if (_timer.ElapsedTime >= SampleSeconds) _isSampleReady = true;
            if (_isSampleReady)
            {
                _isSampleReady = false;
                // Halves go to the even neighbour: 58.5 becomes 58, 59.5 becomes 60.
                _fpsSamples.Add((int)MathF.Round(_avgFPS, MidpointRounding.ToEven));
                Reset(false);
            }
        }

        public void Reset(bool clearList)
        {
            _fps = 0;
            _avgFPS = 0;
            _counter = 0;
            _isSampleReady = false;
            _endTime = null;
            if (clearList) _fpsSamples.Clear();
            _timer.Restart();
        }

        public Dictionary<string, object> ToParameters()
        {
            // With no samples a single -1 is used, so the frame-rate figures all come out as -1
            // and the indexing below stays in range. Otherwise a copy is sorted, which leaves the
            // recorded order intact.
            var sorted = _fpsSamples.Count == 0 ? new List<int> { -1 } : new List<int>(_fpsSamples);
            sorted.Sort();
            int n = sorted.Count;
            long sum = 0;
            foreach (int s in sorted) sum += s;
            // An even count averages the two middle samples and drops the fraction: 59 and 60 give
            // 59.
            int median = n % 2 == 1 ? sorted[n / 2] : (int)((sorted[n / 2 - 1] + (double)sorted[n / 2]) / 2);
            var now = Time.UtcNow;
            _ = _fps;
            // Quartiles take the nearest rank: four samples use indexes 0 and 2, one sample uses
            // index 0 for both.
            return new Dictionary<string, object>
            {
                ["average_fps"] = (int)((double)sum / n),
                ["median_fps"] = median,
                ["min_fps"] = sorted[0],
                ["max_fps"] = sorted[n - 1],
                ["first_quartile_fps"] = sorted[(int)System.Math.Ceiling(n * 0.25) - 1],
                ["third_quartile_fps"] = sorted[(int)System.Math.Ceiling(n * 0.75) - 1],
                ["interval_start_ts"] = UnixSeconds(_startTime ?? now),
                ["interval_end_ts"] = UnixSeconds(_endTime ?? now),
            };
        }

        /// <summary>
        /// SpecifyKind labels the value as UTC without shifting it, so no local offset enters the
        /// timestamp.
        /// </summary>
        private static long UnixSeconds(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();
    }
}
