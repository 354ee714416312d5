/*
 * Runs the closing animations as a chain: OpenPoint fills a bar point, the bar reports it closed,
 * and an end point then spawns the badge, whose own closing raises UIAnimationsFinished. An
 * ordinary point, a missing prefab or a prefab without the badge component raises that event at
 * once, so the listener still gets its end signal. Initialize has to come before OpenPoint, since
 * it creates the points.
 */
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;

/// <summary>The progression bar and the badge that plays when a cycle's last point fills.</summary>
public class ProgressionSystemUI : Behaviour
{
    public event Action? UIAnimationsFinished;
    internal Template? _achievementPrefab;
    internal ProgressionSystemAchievement? _achievement;
    internal ProgressionSystemBar? _progressionBar;
    internal Sprite? _endSprite;
    internal bool _speedUpForForceClose;
    private bool _listeningToBar;

    public void Initialize(int pointCountEndIncluded, Sprite? endPointSprite)
    {
        _endSprite = endPointSprite;
        _progressionBar?.Initialize(pointCountEndIncluded, endPointSprite);
    }

    public void InitializeAfterOpening(int filledPointCount) => _progressionBar?.InitializeAfterOpening(filledPointCount);

    public void OpenPoint(int pointIndex)
    {
        // The flag keeps a second OpenPoint from attaching the handler again, which would make one
        // closing spawn two badges or raise the end event twice.
        if (_progressionBar is not null && !_listeningToBar)
        {
            _progressionBar.PointClosed += OnPointClosed;
            _listeningToBar = true;
        }
        _progressionBar?.OpenPoint(pointIndex);
    }

    private void OnPointClosed(bool isEndPoint)
    {
        if (!isEndPoint || _achievementPrefab is null)
        {
            UIAnimationsFinished?.Invoke();
            return;
        }
        var o = world.Instantiate(_achievementPrefab, transform, false);
        o.SetActive(true);
        _achievement = o.GetComponentInChildren<ProgressionSystemAchievement>(true);
        if (_achievement is null)
        {
            UIAnimationsFinished?.Invoke();
            return;
        }
        _achievement.Initialize(_endSprite);
        _achievement.AnimClosingFinished += OnAchievementAnimClosingFinished;
        _achievement.PlayAnimation();
        // A forced close can come while the point is still filling and no badge exists yet, so the
        // request is remembered in the flag and applied here.
        if (_speedUpForForceClose) _achievement.SpeedUpForForceClose();
    }

    private void OnAchievementAnimClosingFinished()
    {
        if (_achievement is not null) _achievement.AnimClosingFinished -= OnAchievementAnimClosingFinished;
        UIAnimationsFinished?.Invoke();
    }

    public void SpeedUpForForceClose(int pointIndex)
    {
        _speedUpForForceClose = true;
        _progressionBar?.SpeedUpForForceClose(pointIndex);
    }

    public void Dispose()
    {
        if (_progressionBar is not null && _listeningToBar) _progressionBar.PointClosed -= OnPointClosed;
        _listeningToBar = false;
        _progressionBar?.Dispose();
    }
}
