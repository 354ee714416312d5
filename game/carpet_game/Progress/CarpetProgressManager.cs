/*
 * Turns a stage's raw counts into a 0 to 1 measure and decides when the stage is over. Initialize
 * clears the previous stage's hooks, then either loads dust or waits for the change counter's
 * first report. Settle fixes start and target, arms the end detector and opens the gate that
 * Update checks. From then on Update measures, tests the early end, drives the sheen and eases the
 * bar. An ordinary stage ends through ProgressCompleted, which resets before raising the event,
 * while the last change-counter stage raises it once and goes on measuring.
 */
using Platform.Assets;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// Measures the current stage: a change-counter stage by its counter against a target settled 0.5 s after
/// the counter first reports, a vacuum stage by the dust left. Shows the measure as "%57" and a bar, and
/// reports the stage's end (the last change-counter stage already at 0.6, measuring on).
/// </summary>
public sealed class CarpetProgressManager : Behaviour
{
    public event Action? OnProgressCompleted;
    public ChangeCounterBehaviour? ChangeCounterBehaviour;
    internal CollectibleCounterBehaviour? _collectibleCounterBehaviour;
    private sealed class State
    {
        public float ProgressAmount;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>The latest stage's measure, 0 to 1; read at Next as the receipt's percentage.</summary>
    public static float ProgressAmount { get => S.ProgressAmount; set => S.ProgressAmount = value; }
    public float ErrorPercentage { get; set; }
    public bool EnableRefraction { get; set; }
    internal UI_Components _uiComponents = new();
    internal RefractionBehaviour? _refractionBehaviour;
    /// <summary>
    /// Count already present when an ascending stage settles; it is subtracted so that progress
    /// starts at 0 instead of partway.
    /// </summary>
    private int _pixelOffset;
    private float _totalValue;
    private float _startValue;
    /// <summary>
    /// The count that ends the stage, with the tolerance of ErrorPercentage already worked in.
    /// Settle computes it and hands it to the detector as PaintValue.
    /// </summary>
    private float _calculatedTotalValue;
    /// <summary>
    /// Gate for Update: closed until a stage has settled or its dust has loaded, because the start
    /// and target are not valid earlier.
    /// </summary>
    private bool _enableProgression;
    private bool _lastStage;
    /// <summary>
    /// Armed only for a last change-counter stage and cleared by whichever comes first, the 0.6
    /// mark or the paint end, so that the stage reports once.
    /// </summary>
    private bool _earlyProgress;
    private Action? _progressFunction;

    /// <summary>
    /// Shared by all pending settles, so that a single Kill cancels them together.
    /// </summary>
    private readonly object _settleId = new();
    private readonly Action _settle;
    private readonly Action _counterOnUpdated;
    private readonly Action _progressCompleted;
    private readonly Action _lastStagePaintEnd;
    private readonly Action _descendingProgress, _ascendingProgress;
    /// <summary>
    /// Stands in for the bar's fill when there is no Bar image, so that Progress and the easing in
    /// Update still work.
    /// </summary>
    private float _barFallback;
    private Trend _stageTrend;

    [Platform.Scene.ClonedRecord]
    public sealed class UI_Components
    {
        public Image? Bar;
        public Text? Percentage;
    }

    public CarpetProgressManager()
    {
        _settle = Settle;
        _counterOnUpdated = CounterOnUpdated;
        _progressCompleted = ProgressCompleted;
        _lastStagePaintEnd = OnLastStagePaintEnd;
        _descendingProgress = DescendingProgress;
        _ascendingProgress = AscendingProgress;
    }

    /// <summary>The bar's eased fill: what the social post, the gallery and the followers read.</summary>
    public float Progress => _uiComponents.Bar?.fillAmount ?? _barFallback;

    /// <summary>
    /// The armed detector's counter comes first, then the behaviour's own; with neither the count
    /// is 0.
    /// </summary>
    private int _pixelCounter => ChangeCounterBehaviour?.PaintCounter?.Counter?.Count ?? ChangeCounterBehaviour?.Counter?.Count ?? 0;

    /// <summary>The percentage texts, made once: "%0" to "%100".</summary>
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => "%" + i).ToArray();

    /// <summary>
    /// The cast truncates, so 0.579 gives "%57" and "%100" appears only at a full 1. The clamp
    /// keeps the index inside the 101 prepared texts.
    /// </summary>
    public static string PercentText(float amount) => PercentTexts[System.Math.Clamp((int)(amount * 100f), 0, 100)];

    public void Initialize(LevelData.StageInfo stageInfo, bool lastStage)
    {
        ArgumentNullException.ThrowIfNull(stageInfo);
        // Has to run before the subscriptions below; otherwise starting a stage again would hook
        // the same handlers twice.
        CancelStageWork();
        _lastStage = lastStage;
        _earlyProgress = false;
        switch (stageInfo.StageType)
        {
            case StageType.Vacuum when stageInfo is LevelData.VacuumStage vacuum:
                StartVacuum(vacuum);
                break;
            case StageType.ChangeCounter:
                var cb = ChangeCounterBehaviour ?? throw new InvalidOperationException("The progress manager has no change counter behaviour.");
                _stageTrend = cb.Trend;
                _progressFunction = cb.Trend switch
                {
                    Trend.Descending => _descendingProgress,
                    Trend.Ascending => _ascendingProgress,
                    _ => null,
                };
                // The hook stays until Settle removes it, so every report before that schedules
                // another settle. Reports at 0 s and 0.2 s settle at 0.5 s and 0.7 s, the second
                // one taking the newer count as its start.
                if (cb.Counter is not null) cb.Counter.Updated += _counterOnUpdated;
                if (lastStage)
                {
                    _earlyProgress = true;
                    cb.OnPaintEnd += _lastStagePaintEnd;
                }
                else cb.OnPaintEnd += _progressCompleted;
                break;
        }
    }

    private void StartVacuum(LevelData.VacuumStage stage)
    {
        var handle = Assets.LoadAsync<CollectibleCounterBehaviour>(stage.CollectibleSystemAssetReference);
        handle.Completed += h =>
        {
            // Loading may finish after this component has been destroyed, and then nothing must be
            // instantiated under it.
            if (!IsAlive) return;
            if (h.Result is null)
            {
                Log.Error($"The dust of the vacuum stage could not be loaded: {h.Error}");
                return;
            }
            var dust = world.Instantiate(h.Result, transform);
            dust.sceneObject.SetActive(true);
            _collectibleCounterBehaviour = dust;
            dust.Initialize(stage.TotalCollectible, stage.Color);
            dust.OnCollectEnd += _progressCompleted;
            _progressFunction = CollectorProgress;
            _enableProgression = true;
        };
    }

    /// <summary>A recount arrived before the stage settled: settle 0.5 s from now.</summary>
    public void CounterOnUpdated() => Tweens.DelayedCall(0.5f, _settle).SetId(_settleId).SetLink(this).SetRecyclable(true);

    private void Settle()
    {
        var cb = ChangeCounterBehaviour;
        var counter = cb?.Counter;
        if (cb is null || counter is null) return;
        _pixelOffset = 0;
        _totalValue = counter.Total;
        _startValue = counter.Count;
        bool reached = false;
        switch (cb.Trend)
        {
            case Trend.Ascending:
                if (counter.Count != 0) _pixelOffset = counter.Count;
                // With a total of 1000 and an error of 10, an ascending stage ends at 1000 - 100 =
                // 900 and a descending one at 100.
                _calculatedTotalValue = _totalValue - _totalValue * ErrorPercentage / 100f;
                reached = _pixelOffset >= _calculatedTotalValue;
                break;
            case Trend.Descending:
                _calculatedTotalValue = _totalValue * ErrorPercentage / 100f;
                reached = counter.Count <= _calculatedTotalValue;
                break;
        }
        // PaintValue must be set before cb.Initialize, which copies it into the detector.
        cb.PaintValue = _calculatedTotalValue;
        counter.Updated -= _counterOnUpdated;
        counter.enabled = true;
        cb.Initialize();
        _enableProgression = true;
        if (!EnableRefraction) _refractionBehaviour?.Deactivate();
        // Comes after the gate is opened because completing an ordinary stage closes it again
        // through Reset; in the other order Update would keep running on a finished stage.
        if (reached) CompleteAtSettle();
    }

    /// <summary>A stage that settles at or beyond its target is already done.</summary>
    private void CompleteAtSettle()
    {
        Tweens.Kill(_settleId);
        // The normal formula would give 0 here, since count and start are equal at the settle.
        // Holding 1 keeps a last stage, which goes on updating, at full.
        _progressFunction = HoldFull;
        ProgressAmount = 1f;
        if (_lastStage)
        {
            OnEarlyProgress();
            return;
        }
        ProgressCompleted();
    }

    private void HoldFull() => ProgressAmount = 1f;

    protected override void Update()
    {
        if (!_enableProgression) return;
        // Measuring comes first so that the early end, the sheen and the text all use this frame's
        // value.
        OnProgressFunction();
        OnEarlyProgress();
        RefractionProgress();
        var text = _uiComponents.Percentage;
        if (text is not null) text.text = PercentText(ProgressAmount);
        // The bar covers a share of the remaining gap each frame: a fifth at 0.02 s, and the whole
        // gap from 0.1 s up.
        float t = Mathf.Clamp01(Time.deltaTime * 10f);
        float fill = Progress;
        SetBar(fill + (ProgressAmount - fill) * t);
    }

    private void SetBar(float fill)
    {
        _barFallback = Mathf.Clamp01(fill);
        if (_uiComponents.Bar is not null) _uiComponents.Bar.fillAmount = fill;
    }

    public void OnProgressFunction() => _progressFunction?.Invoke();

    public void OnEarlyProgress()
    {
        if (!_earlyProgress || ProgressAmount < 0.6f) return;
        _earlyProgress = false;
        OnProgressCompleted?.Invoke();
    }

    private void OnLastStagePaintEnd()
    {
        // Covers a last stage whose detector fires before the measure was seen at 0.6. Nothing is
        // reset, so ProgressAmount stays readable.
        if (!_earlyProgress) return;
        _earlyProgress = false;
        OnProgressCompleted?.Invoke();
    }

    public void RefractionProgress()
    {
        if (EnableRefraction) _refractionBehaviour?.ActivateByProgress(ProgressAmount);
    }

    public void AscendingProgress()
    {
        float d = _calculatedTotalValue - _pixelOffset;
        // With an offset of 100, a target of 900 and a count of 500 this gives 400 / 800 = 0.5. A
        // zero span yields 0 instead of a division by zero.
        ProgressAmount = d == 0f ? 0f : Mathf.Clamp01((_pixelCounter - _pixelOffset) / d);
    }

    public void DescendingProgress()
    {
        // Both differences are negative while counting down: start 1000, target 100 and count 550
        // give -450 / -900 = 0.5.
        ProgressAmount = _startValue == _calculatedTotalValue
            ? 0f
            : Mathf.Clamp01((_pixelCounter - _startValue) / (_calculatedTotalValue - _startValue));
    }

    public void CollectorProgress()
    {
        var dust = _collectibleCounterBehaviour;
        int total = dust?.TotalCollectible ?? 0;
        // The share of dust gone: with 200 pieces and 50 left, -150 / -200 = 0.75. A nonzero total
        // implies that dust exists, which is why the null-forgiving access holds.
        ProgressAmount = total == 0 ? 0f : Mathf.Clamp01((dust!.ParticleCount - total) / (0f - total));
    }

    public void ProgressCompleted()
    {
        if (ChangeCounterBehaviour is not null) ChangeCounterBehaviour.OnPaintEnd -= _progressCompleted;
        if (_collectibleCounterBehaviour is not null) _collectibleCounterBehaviour.OnCollectEnd -= _progressCompleted;
        Tweens.Kill(_settleId);
        // Resetting precedes the event because a handler may start the next stage, whose state a
        // later reset would wipe.
        Reset();
        OnProgressCompleted?.Invoke();
    }

    public void Reset()
    {
        // The text is left at "%100" while bar and measure drop to 0; the next stage overwrites it
        // once Update is running again.
        if (_uiComponents.Percentage is not null) _uiComponents.Percentage.text = PercentTexts[100];
        SetBar(0f);
        ProgressAmount = 0f;
        _enableProgression = false;
    }

    public void SetRefraction(Platform.Painting.PaintableObject paintable)
    {
        if (_refractionBehaviour is not null) _refractionBehaviour.SetCarpet(paintable);
    }

    /// <summary>What the previous stage left running: its pending settles, its counter hooks, its detector.</summary>
    private void CancelStageWork()
    {
        Tweens.Kill(_settleId);
        _enableProgression = false;
        _progressFunction = null;
        var cb = ChangeCounterBehaviour;
        if (cb is null) return;
        cb.OnPaintEnd -= _progressCompleted;
        cb.OnPaintEnd -= _lastStagePaintEnd;
        if (cb.Counter is not null) cb.Counter.Updated -= _counterOnUpdated;
        cb.SetRun(false);
    }
}
