using com.orvane.sdk;
using General.Customer.Scripts;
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

    /// <summary>The saved customer index, read without a live mini game.</summary>
    public static int SavedLevelIndex => Preferences.GetInt(LevelIndexKey, 0);
    public static int SavedDay => Preferences.GetInt(DayKey, 0);

    public static void SetSavedLevelIndex(int value)
    {
        Preferences.SetInt(LevelIndexKey, value);
        Preferences.Save();
    }

    public static void SetSavedDay(int value)
    {
        Preferences.SetInt(DayKey, value);
        Preferences.Save();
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

    public override Camera MiniGameCamera => _miniGameCamera ?? throw new InvalidOperationException("The carpet mini game has no camera set.");
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HasFailScreen => false;
    public override bool HideRestartButton => true;
    public override bool HasOwnKeyCollectionImplementation => false;
    public override bool HasOwnRestartSystem => false;

    public CustomerRoomManager? _customerRoomManager;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        Instance = this;
        DecorationInLevel?.Init();
        if (_customerRoomManager is not null)
        {
            _customerRoomManager.Initialize(PendingReceipt.Exists);
            _customerRoomManager.GoCustomerRoomForFirstTime();
        }
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, OnRewardedAdWatched);
    }

    public override void OnRewardedAdWatched(object? payload)
    {
        base.OnRewardedAdWatched(payload);
        if (TryReadRewardedResult(payload, out var placement, out bool rewarded) && placement == "VIPCustomer" && rewarded)
            OnVIPCustomerAdWatched?.Invoke();
    }
    protected override void OnJustAfterMiniGameActivated() { }
    protected override void OnJustBeforeMiniGameDeActivated() { }
    protected override void OnJustAfterMiniGameDeActivated() { }

    internal void RaiseVipCustomerAdWatched() => OnVIPCustomerAdWatched?.Invoke();
}
