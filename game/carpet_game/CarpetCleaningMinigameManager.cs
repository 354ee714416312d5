using MiniGameSystem.GameMechBehaviours.MiniGames;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The carpet game as the framework knows it. It keeps the saved customer index and day; its activation
/// (the customer room) comes with the room.
/// </summary>
public sealed class CarpetCleaningMinigameManager : MiniGameManager
{
    public const string LevelIndexKey = "CustomerLevelIndex";
    public const string DayKey = "Day";

    public static CarpetCleaningMinigameManager? Instance { get; set; }

    public Camera? _miniGameCamera;
    public Canvas? _miniGameCanvas;
    public string CurrentCustomerName = "";
    public event Action? OnVIPCustomerAdWatched;
    private int _levelIndex;

    public int LevelIndex
    {
        get => Preferences.GetInt(LevelIndexKey, 0);
        set
        {
            _levelIndex = value;
            Preferences.SetInt(LevelIndexKey, value);
            Preferences.Save();
        }
    }

    public int Day
    {
        get => Preferences.GetInt(DayKey, 0);
        set
        {
            Preferences.SetInt(DayKey, value);
            Preferences.Save();
        }
    }

    /// <summary>The customer's template name: the copy's name without its seven-character suffix ("" when there is none).</summary>
    public string CurrentCustomerNameGetter =>
        CurrentCustomerName is { Length: >= 7 } name ? name[..^7] : "";

    public override Camera? MiniGameCamera => _miniGameCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HasFailScreen => false;
    public override bool HideRestartButton => true;
    public override bool HasOwnKeyCollectionImplementation => false;
    public override bool HasOwnRestartSystem => false;

    public override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => Instance = this;
    public override void OnJustAfterMiniGameActivated() { }
    public override void OnJustBeforeMiniGameDeActivated() { }
    public override void OnJustAfterMiniGameDeActivated() { }

    internal void RaiseVipCustomerAdWatched() => OnVIPCustomerAdWatched?.Invoke();
}
