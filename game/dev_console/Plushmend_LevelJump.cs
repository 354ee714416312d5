using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Storage;

namespace MiniGames.CarpetCleaning_Minigame.LiveOps;

/// <summary>
/// The carpet game's level jumps: they write the saved customer index and press the carpet screen's Next
/// button, whose handler moves on from the index it reads again. Outside a customer's play the room shows
/// the customer of the written index at once, as a restart would.
/// </summary>
public sealed class Plushmend_LevelJump : LevelOpenHelper
{
    private static ButtonBase? NextButton => UIManager.Instance?.NextButton;

    protected override void OnOpenLevel(int level)
    {
        if (level < -1) return;
        bool inRoom = InRoom;
        WriteIndex(level < 3 ? 0 : level - 2);
        if (inRoom) ShowInRoom();
        else NextButton?.Click();
    }

    protected override void OnOpenNextLevel() => NextButton?.Click();

    /// <summary>The room waits for its customer: no customer's play and no receipt are under way.</summary>
    private static bool InRoom => General.Customer.Scripts.CustomerRoomManager.Instance is { } room
        && room.CurrentCarpetCleaningSystem is not { sceneObject.activeInHierarchy: true }
        && room.Manager is not { IsShowing: true };

    /// <summary>The written index shows at once, as a restart would show it.</summary>
    private static void ShowInRoom() => General.Customer.Scripts.CustomerRoomManager.Instance?.ShowSavedCustomer();

    protected override void OnOpenLastLevel()
    {
        int index = Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0);
        bool inRoom = InRoom;
        WriteIndex(System.Math.Max(0, index - 2));
        if (inRoom) ShowInRoom();
        else NextButton?.Click();
    }

    private static void WriteIndex(int index)
    {
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, index);
        Preferences.Save();
    }
}
