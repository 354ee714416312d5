using Platform.Painting;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Holds the stage's change counter and ticks its end detector.</summary>
public sealed class ChangeCounterBehaviour : Behaviour
{
    public ChangeCounter? Counter;
    public float PaintValue;
    private Trend _trend;
    public event Action? OnPaintEnd;
    public PaintCounter? PaintCounter;
    private bool _run;
    private readonly object _startId = new();
    private readonly Action _handlePaintEnd;
    private readonly Action _startRunning;

    public ChangeCounterBehaviour()
    {
        _handlePaintEnd = HandlePaintEnd;
        _startRunning = () => _run = true;
    }

    public Trend Trend { get => _trend; set => _trend = value; }

    /// <summary>Makes the end detector when the job loads (it is set up at the first settle), so that settling makes none.</summary>
    internal void Prepare() => PaintCounter ??= new PaintCounter(0f, null, _trend);

    /// <summary>
    /// A fresh detector for the target <see cref="PaintValue"/>, ticked from 0.1 s on. Every settle of a stage calls it:
    /// the detector is made once and set again, and the start is a pooled delayed call, so that settling allocates nothing.
    /// </summary>
    public void Initialize()
    {
        Tweens.Kill(_startId);
        if (PaintCounter is not null) PaintCounter.OnPaintEnd -= _handlePaintEnd;
        _run = false;
        if (PaintCounter is null) PaintCounter = new PaintCounter(PaintValue, Counter, _trend);
        else PaintCounter.Rearm(PaintValue, Counter, _trend);
        PaintCounter.OnPaintEnd += _handlePaintEnd;
        Tweens.DelayedCall(0.1f, _startRunning).SetId(_startId).SetLink(this).SetRecyclable(true);
    }

    public void HandlePaintEnd()
    {
        var fired = PaintCounter;
        if (fired is not null) fired.OnPaintEnd -= _handlePaintEnd;
        if (ReferenceEquals(PaintCounter, fired)) _run = false;
        OnPaintEnd?.Invoke();
    }

    public void SetRun(bool run) => _run = run;

    public bool IsRunning => _run;

    protected override void Update()
    {
        if (_run) PaintCounter?.Tick();
    }

    public void Dispose()
    {
        Tweens.Kill(_startId);
        if (PaintCounter is not null) PaintCounter.OnPaintEnd -= _handlePaintEnd;
        OnPaintEnd = null;
        _run = false;
    }

    public void DestroyCounter() => world.Destroy(this);
}
