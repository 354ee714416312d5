using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Storage;

namespace MiniGames.CarpetCleaning_Minigame.LiveOps;

/// <summary>
/// The carpet game's level jumps: they write the saved customer index and press the carpet screen's Next
/// button, whose handler moves on from the index it reads again. Outside a customer's play the write
/// stays and takes effect when the game next reads it.
/// </summary>
public sealed class Plushmend_LevelJump : LevelOpenHelper
{
    private static ButtonBase? NextButton => UIManager.Instance?.NextButton;

    protected override void OnOpenLevel(int level)
    {
        if (level < -1) return;
        WriteIndex(level < 3 ? 0 : level - 2);
        NextButton?.Click();
    }

    protected override void OnOpenNextLevel() => NextButton?.Click();

    protected override void OnOpenLastLevel()
    {
        int index = Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0);
        WriteIndex(System.Math.Max(0, index - 2));
        NextButton?.Click();
    }

    private static void WriteIndex(int index)
    {
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, index);
        Preferences.Save();
    }
}
