using Platform.Scene;
using Platform.Storage;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// Provisional: the carpet game's instance and customer index as the no-ads offer reads them, until the
/// carpet game is merged (then this file goes).
/// </summary>
public class CarpetCleaningMinigameManager : Behaviour
{
    public const string LevelIndexKey = "CustomerLevelIndex";

    public static CarpetCleaningMinigameManager? Instance { get; set; }

    public int LevelIndex
    {
        get => Preferences.GetInt(LevelIndexKey, 0);
        set
        {
            Preferences.SetInt(LevelIndexKey, value);
            Preferences.Save();
        }
    }
}
