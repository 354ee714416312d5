using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using Platform.Storage;

namespace MiniGameSystem.Managers;

/// <summary>The record of one opened level session.</summary>
public sealed class PrivateSessionData
{
    public const string MINIGAMEPLAYEDKEYPREFIX = "MiniGamePlayed_";

    public MiniGameManager? MinigameManagerPrefab;
    public int CurrentLevelIndex;
    public int ThisLevelShreddedMoneyCount;
    public int ThisLevelPlacedMoneyCount;
    public int MiniGameLevelIndex;
    public int Score;
    public int SecondaryScore;
    public LevelIDs CurrentLevelId;
    public MiniGameTypes? MiniGameType;
    public int MoneyCount;
    public bool IsPrimaryMoneyBubbledLevel;
    public bool IsSecondaryMoneyBubbledLevel;
    public bool IsKeyUsingLevel;
    public bool HasPlayedThisMiniGameBefore;
    public string GameDescription = "";
    public string GameType = "";

    /// <summary>
    /// Opens a session for <paramref name="levelData"/> at the requested (unwrapped) level index. Reads the
    /// banked money from the game data manager, which must be initialised.
    /// </summary>
    public PrivateSessionData(MiniGameManager? minigameManagerPrefab, int currentLevelIndex, LevelData levelData)
    {
        MinigameManagerPrefab = minigameManagerPrefab;
        CurrentLevelIndex = currentLevelIndex;
        ThisLevelShreddedMoneyCount = 0;
        ThisLevelPlacedMoneyCount = 0;
        MiniGameLevelIndex = levelData.MiniGameLevel;
        Score = GameDataManager.Score;
        SecondaryScore = GameDataManager.SecondaryScore;
        CurrentLevelId = levelData.LevelID;
        MiniGameType = levelData.MiniGameType;
        MoneyCount = 0;
        GameType = GameTypeOf(levelData.LevelID);
        IsPrimaryMoneyBubbledLevel = GameConfig.CanGameShowPrimaryMoneyBubble(GameType);
        IsSecondaryMoneyBubbledLevel = GameConfig.CanGameShowSecondaryMoneyBubble(GameType);
        IsKeyUsingLevel = GameConfig.CanGameShowCollectableKeys(GameType);
        HasPlayedThisMiniGameBefore = Preferences.GetInt(MINIGAMEPLAYEDKEYPREFIX + GameType, 0) > 0;
        GameDescription = GameConfig.GetMiniGameDescription(GameType);
    }

    /// <summary>
    /// The game-type letters of a level id: scanning back from the second-to-last character to the first capital
    /// letter, the name up to and including that letter ("A" for every id of this game).
    /// </summary>
    public static string GameTypeOf(LevelIDs id)
    {
        string name = id.ToString();
        for (int i = name.Length - 2; i >= 0; i--)
        {
            if (name[i] is >= 'A' and <= 'Z')
                return name.Substring(0, i + 1);
        }
        return name;
    }
}
