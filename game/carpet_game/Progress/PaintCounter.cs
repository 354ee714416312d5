using Platform.Painting;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Ends a change-counter stage when the count reaches the target from its side.</summary>
public sealed class PaintCounter
{
    public float RemainingPaint { get; set; }
    public ChangeCounter? Counter { get; set; }
    private Func<bool>? _onTrending;
    private readonly Func<bool> _ascending, _descending;
    public event Action? OnPaintEnd;

    public PaintCounter(float paint, ChangeCounter? counter, Trend trend)
    {
        _ascending = AscendingTrend;
        _descending = DescendingTrend;
        Rearm(paint, counter, trend);
    }

    /// <summary>The detector set again for a new target (a stage's next settle), its trend functions made once.</summary>
    internal void Rearm(float paint, ChangeCounter? counter, Trend trend)
    {
        RemainingPaint = paint;
        Counter = counter;
        _onTrending = trend switch
        {
            Trend.Ascending => _ascending,
            Trend.Descending => _descending,
            _ => null,
        };
    }

    private int CountNow => Counter?.Count ?? 0;

    /// <summary>Still short of the target while counting up.</summary>
    public bool AscendingTrend() => RemainingPaint > CountNow;

    /// <summary>Still above the target while counting down.</summary>
    public bool DescendingTrend() => RemainingPaint < CountNow;

    public void Tick()
    {
        if (_onTrending is null || CountNow == 0) return;
        if (!_onTrending()) OnPaintEnd?.Invoke();
    }

    public bool P3dOnInstallerFix() => CountNow == 0;

    public void CheckForPaintingEnd() => OnPaintEnd?.Invoke();
}
