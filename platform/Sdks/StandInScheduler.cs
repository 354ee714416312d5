using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// Delayed callbacks of the stand-ins. A call is due once its delay of unscaled time has passed, never in
/// the frame it was scheduled in; due calls go through the main-thread queue at the start of the frame, in
/// the order they became due (ties in scheduling order), so a stand-in callback never runs inside the call
/// that caused it.
/// </summary>
public sealed class StandInScheduler
{
    private readonly List<ScheduledCall> _pending = new();
    private long _sequence;

    public int PendingCount => _pending.Count;

    public ScheduledCall Schedule(double delaySeconds, Action action)
    {
        var engine = Engine.RequireCurrent();
        var call = new ScheduledCall(action, engine.TimeState.unscaledTimeAsDouble + System.Math.Max(0, delaySeconds),
            engine.TimeState.frameCount, ++_sequence);
        _pending.Add(call);
        return call;
    }

    /// <summary>Hands the due calls to the main-thread queue; allocation-free when nothing is due.</summary>
    internal void PostDue(Engine engine)
    {
        if (_pending.Count == 0) return;
        double now = engine.TimeState.unscaledTimeAsDouble;
        int frame = engine.TimeState.frameCount;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (c.Cancelled || c.DueTime > now + 1e-9 || c.Frame >= frame) continue;
                if (best < 0 || c.DueTime < _pending[best].DueTime ||
                    (c.DueTime == _pending[best].DueTime && c.Sequence < _pending[best].Sequence)) best = i;
            }
            if (best < 0) break;
            var due = _pending[best];
            _pending.RemoveAt(best);
            MainThread.Post(due.Run);
        }
        _pending.RemoveAll(static c => c.Cancelled);
    }
}

/// <summary>A pending stand-in callback; <see cref="Cancel"/> drops it if it has not run yet.</summary>
public sealed class ScheduledCall
{
    private readonly Action _action;

    internal ScheduledCall(Action action, double dueTime, int frame, long sequence)
    {
        _action = action;
        DueTime = dueTime;
        Frame = frame;
        Sequence = sequence;
        Run = Invoke;
    }

    internal double DueTime { get; }
    internal int Frame { get; }
    internal long Sequence { get; }
    internal Action Run { get; }
    public bool Cancelled { get; private set; }

    public void Cancel() => Cancelled = true;

    private void Invoke()
    {
        if (Cancelled) return;
        Cancelled = true;
        _action();
    }
}
