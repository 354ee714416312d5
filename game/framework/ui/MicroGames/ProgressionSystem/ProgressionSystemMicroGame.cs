/*
 * Tracks how far the player is through a cycle of levels and counts a badge when the cycle
 * completes. Activation reads the badge count from the preferences and derives the filled points
 * from the level index. Closing fills one more point and attaches a handler that stores the badge
 * when the mini game finishes. The micro game itself ends separately, when the UI reports that its
 * animations are done.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Rendering;
using Platform.Storage;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;

/// <summary>
/// The progression bar over the play: one point per level of the cycle; the level's end fills the next point,
/// the cycle's last point plays the badge, and the next mini-game finish counts, saves and reports the badge.
/// </summary>
public class ProgressionSystemMicroGame : MicroGameManager
{
    internal static readonly string _prefKey = GameDataManager.PROGRESSIONKEY;

    internal ProgressionSystemUI? _progressionUI;
    internal List<Sprite> _sprites = new();
    protected int _currentOpenedPointsCount;
    protected int _allPointsCount;
    protected int _finishedAchievementCount;
    private Action<MiniGameTypes, object>? _badgeHandler;

    public int FinishedAchievementCount => _finishedAchievementCount;

    /// <summary>The badge picture for the badges earned so far; the last picture once the list runs out.</summary>
    public Sprite? BadgeSprite(int finishedAchievementCount) =>
        _sprites.Count == 0 ? null : _sprites[Math.Min(finishedAchievementCount, _sprites.Count - 1)];

    protected override void OnJustBeforeMicroGameActivated()
    {
        if (!Preferences.HasKey(_prefKey))
        {
            Preferences.SetInt(_prefKey, 0);
            Preferences.Save();
        }
        _finishedAchievementCount = Preferences.GetInt(_prefKey, 0);
        _allPointsCount = GameConfig.ProgressionCycle;
        int level = LevelManager.Session?.CurrentLevelIndex ?? 0;
        // With a cycle of 5, level index 7 gives 2 filled points and level index 9 gives 4, so
        // closing then opens the end point. The check keeps a cycle of 0 from dividing by zero.
        _currentOpenedPointsCount = _allPointsCount > 0 ? level % _allPointsCount : 0;
        // The counts are set before this return, so closing can still count a badge when there is
        // no UI.
        if (_progressionUI is null) return;
        _progressionUI.UIAnimationsFinished += OnPogressionUIAnimationsFinished;
        _progressionUI.Initialize(_allPointsCount, BadgeSprite(_finishedAchievementCount));
    }

    protected override void OnJustAfterMicroGameActivated() => _progressionUI?.InitializeAfterOpening(_currentOpenedPointsCount);

    protected override void OnJustBeforeMicroGameDeActivated()
    {
        if (_progressionUI is not null) _progressionUI.UIAnimationsFinished -= OnPogressionUIAnimationsFinished;
    }

    protected override void _HandleMicroGameClosing(bool rewardedWatched)
    {
        // The number of filled points is also the index of the next empty one, so it is used
        // before it is raised.
        _progressionUI?.OpenPoint(_currentOpenedPointsCount);
        _currentOpenedPointsCount++;
        // A handler that is set is either attached or has already run; returning here keeps a
        // repeated close from counting the badge twice.
        if (_badgeHandler is not null) return;
        // The handler compares the values of this closing, whatever the fields hold later. In a
        // cycle of 5, opened 4 stores nothing and opened 5 counts the badge.
        int opened = _currentOpenedPointsCount, all = _allPointsCount;
        _badgeHandler = (_, _) =>
        {
            MiniGameSystemManager.MiniGameFinished -= _badgeHandler;
            if (opened < all) return;
            _finishedAchievementCount++;
            Preferences.SetInt(_prefKey, _finishedAchievementCount);
            Preferences.Save();
            var session = LevelManager.Session;
            OrvaneSDK.SendAnalyticEvent("GD_CollectBadge", new Dictionary<string, object>
            {
                ["LevelIndex"] = session?.CurrentLevelIndex ?? 0,
                ["LevelTag"] = session?.CurrentLevelID ?? default(LevelIDs),
                ["BadgeID"] = _finishedAchievementCount,
            }, null);
        };
        MiniGameSystemManager.MiniGameFinished += _badgeHandler;
    }

    public override void ForceMicroGameClosing(bool rewardedWatched)
    {
        if (!IsClosing) HandleMicroGameClosing(rewardedWatched);
        // _HandleMicroGameClosing raises the count after opening a point, so the point now filling
        // is one below it.
        _progressionUI?.SpeedUpForForceClose(_currentOpenedPointsCount - 1);
    }

    private void OnPogressionUIAnimationsFinished() => DeActivateMicroGame(false);
}
