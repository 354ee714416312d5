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

    public Trend Trend { get => _trend; set => _trend = value; }

    /// <summary>A fresh detector for the target <see cref="PaintValue"/>, ticked from 0.1 s on.</summary>
    public void Initialize()
    {
        Tweens.Kill(_startId);
        if (PaintCounter is not null) PaintCounter.OnPaintEnd -= HandlePaintEnd;
        _run = false;
        PaintCounter = new PaintCounter(PaintValue, Counter, _trend);
        PaintCounter.OnPaintEnd += HandlePaintEnd;
        Tweens.DelayedCall(0.1f, () => _run = true).SetId(_startId).SetLink(this);
    }

    public void HandlePaintEnd()
    {
        var fired = PaintCounter;
        if (fired is not null) fired.OnPaintEnd -= HandlePaintEnd;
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
        if (PaintCounter is not null) PaintCounter.OnPaintEnd -= HandlePaintEnd;
        OnPaintEnd = null;
        _run = false;
    }

    public void DestroyCounter() => world.Destroy(this);
}
