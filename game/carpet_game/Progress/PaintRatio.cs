/*
 * Compares the counted share of a layer with a target share and raises an event once it is
 * reached. The trend picks the comparison at construction, and the owner drives the detector by
 * calling Tick.
 */
using Platform.Painting;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>An end detector on the counted share of the layer instead of the count (the stages use <see cref="PaintCounter"/>).</summary>
public sealed class PaintRatio
{
    public float RemainingPaint { get; set; }
    public ChangeCounter? Counter { get; set; }
    public float Error { get; set; }
    private readonly Func<bool>? _onTrending;
    private readonly Trend _trend;
    public event Action? OnPaintEnd;
    public event Action? OnPaintApproximateEnd;

    public PaintRatio(float paint, ChangeCounter? counter, Trend trend, float error)
    {
        RemainingPaint = paint;
        Counter = counter;
        Error = error;
        _trend = trend;
        _onTrending = trend switch
        {
            Trend.Ascending => () => Ratio < RemainingPaint,
            Trend.Descending => () => Ratio > RemainingPaint,
            _ => null,
        };
    }

    /// <summary>
    /// The cast prevents integer division, and a missing counter or a total of 0 gives 0.
    /// </summary>
    public float Ratio => Counter is { Total: > 0 } c ? c.Count / (float)c.Total : 0f;

    public void Tick()
    {
        if (_onTrending is null || (Counter?.Count ?? 0) == 0) return;
        // There is no latch: the event is raised at every tick past the target, until the owner
        // stops ticking.
        if (!_onTrending()) OnPaintEnd?.Invoke();
    }

    /// <summary>Within <see cref="Error"/> of the target.</summary>
    public bool IsApproximatelyDone() => _trend == Trend.Ascending ? Ratio >= RemainingPaint - Error : Ratio <= RemainingPaint + Error;

    public void CheckForPaintingEnd() => OnPaintEnd?.Invoke();

    public void CheckForApproximateEnd()
    {
        if (IsApproximatelyDone()) OnPaintApproximateEnd?.Invoke();
    }
}
