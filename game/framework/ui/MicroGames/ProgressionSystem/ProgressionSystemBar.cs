/*
 * Builds the points of one cycle under its own transform and passes their closing on to a single
 * listener. Initialize has to run first, because it fills the list that the other methods index.
 * Opening or speeding up a point outside that list does nothing. Dispose detaches the points but
 * leaves them in the list.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;

/// <summary>The bar of a cycle's points, the end point last.</summary>
public class ProgressionSystemBar : Behaviour
{
    public event Action<bool>? PointClosed;
    internal Template? _progressionSystemProgressionPointPrefab;
    internal Template? _progressionSystemProgressionEndPointPrefab;
    internal List<ProgressionSystemProgressionPoint> _barPoints = new();

    public void Initialize(int pointCountEndIncluded, Sprite? endPointSprite)
    {
        for (int i = 0; i < pointCountEndIncluded; i++)
        {
            bool end = i == pointCountEndIncluded - 1;
            var template = end ? _progressionSystemProgressionEndPointPrefab : _progressionSystemProgressionPointPrefab;
            // Points are listed only if created: without the ordinary template, the end point
            // alone is added and sits at index 0.
            if (template is null) continue;
            var o = world.Instantiate(template, transform, false);
            o.SetActive(true);
            var point = o.GetComponentInChildren<ProgressionSystemProgressionPoint>(true);
            if (point is not null) _barPoints.Add(point);
        }
        if (transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        foreach (var point in _barPoints)
        {
            point.PointClosed += OnEndPointClosed;
            point.Initialize(endPointSprite);
        }
    }

    /// <summary>
    /// The point's type, not its index, decides the flag.
    /// </summary>
    private void OnEndPointClosed(ProgressionSystemProgressionPoint point) => PointClosed?.Invoke(point is ProgressionSystemBarEndPoint);

    public void InitializeAfterOpening(int filledPointCount)
    {
        // With 5 points and a count of 2, points 0 and 1 start filled and index 2 is the next to
        // open.
        for (int i = 0; i < filledPointCount && i < _barPoints.Count; i++) _barPoints[i].StartOpened();
    }

    public void OpenPoint(int index)
    {
        if (index >= 0 && index < _barPoints.Count) _barPoints[index].Open();
    }

    public void SpeedUpForForceClose(int index)
    {
        if (index >= 0 && index < _barPoints.Count) _barPoints[index].SpeedUpForForceClose();
    }

    public void Dispose()
    {
        foreach (var point in _barPoints)
        {
            point.PointClosed -= OnEndPointClosed;
            point.Dispose();
        }
    }
}
