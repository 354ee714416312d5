using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// Hands the stand-ins' callbacks to the main thread: each runs at the main-thread stage of a later frame,
/// once its delay of unscaled time has passed, never inside the call that scheduled it.
/// </summary>
public sealed class StandInDelivery : EngineSystem
{
    private readonly List<(double due, int afterFrame, long seq, Action action)> _pending = new();
    private readonly List<Action> _ready = new();
    private long _seq;

    public static StandInDelivery Current => Engine.RequireCurrent().GetSystem<StandInDelivery>();

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.MainThreadWork, 0, Deliver);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of unscaled time, at the earliest on the next frame.</summary>
    public void After(double seconds, Action action) =>
        _pending.Add((Time.unscaledTimeAsDouble + System.Math.Max(0, seconds), Time.frameCount, ++_seq, action));

    public int PendingCount => _pending.Count;

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        double now = Time.unscaledTimeAsDouble;
        int frame = Time.frameCount;
        _pending.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.due <= now + 1e-9 && p.afterFrame < frame)
            {
                _ready.Add(p.action);
                _pending.RemoveAt(i);
            }
            else i++;
        }
        foreach (var a in _ready) Guard.Run(a, "stand-in callback");
        _ready.Clear();
    }
}
