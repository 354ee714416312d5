using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MiniGames;

namespace MiniGameSystem.Managers;

/// <summary>
/// Read-only view of the running level session. Every getter reads the session that is current at the moment
/// of the read, so a view kept across level loads stays valid.
/// </summary>
public sealed class SessionData
{
    private readonly Func<PrivateSessionData?> _current;
    private readonly Func<int> _levelCount;

    /// <summary>A view bound to <paramref name="manager"/>'s running session and its level list.</summary>
    public SessionData(LevelManager manager) : this(() => manager.CurrentSession, () => manager.LevelCount) { }

    internal SessionData(Func<PrivateSessionData?> current, Func<int> levelCount)
    {
        _current = current;
        _levelCount = levelCount;
    }

    private PrivateSessionData S => _current() ?? throw new InvalidOperationException("No level session is open.");

    public MiniGameManager? MiniGameManagerPrefab => S.MinigameManagerPrefab;
    public LevelIDs CurrentLevelID => S.CurrentLevelId;
    public int CurrentLevelIndex => S.CurrentLevelIndex;
    public int ModdedLevelIndex
    {
        get
        {
            int count = _levelCount();
            return count == 0 ? S.CurrentLevelIndex : S.CurrentLevelIndex % count;
        }
    }
    public int CurrentLevelSessionShreddedCount => S.ThisLevelShreddedMoneyCount;
    public int CurrentLevelSessionPlacedCount => S.ThisLevelPlacedMoneyCount;
    public int CurrentLevelSessionStartMoneyCount => S.MoneyCount;
    public int CurrentLevelSessionMoneysLeftCount => S.MoneyCount - S.ThisLevelPlacedMoneyCount - S.ThisLevelShreddedMoneyCount;
    public MiniGameTypes MiniGameType => S.MiniGameType ?? default;
    public int Score => S.Score;
    public int SecondaryScore => S.SecondaryScore;
    public int MiniGameLevelIndex => S.MiniGameLevelIndex;
    public bool IsPrimaryMoneyBubbledLevel => S.IsPrimaryMoneyBubbledLevel;
    public bool IsSecondaryMoneyBubbledLevel => S.IsSecondaryMoneyBubbledLevel;
    public bool IsKeyUsingLevel => S.IsKeyUsingLevel;
    public string GameDescription => S.GameDescription;
    public bool HasPlayedThisMiniGameBefore => S.HasPlayedThisMiniGameBefore;
    public string GameType => S.GameType;
}
