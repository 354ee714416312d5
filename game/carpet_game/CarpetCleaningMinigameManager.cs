using Game.Carpet;
using com.orvane.sdk;
using Game.Shop;
using General.Customer.Scripts;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The carpet game as the framework knows it. It keeps the saved customer index and day; its activation
/// (the customer room) comes with the room.
/// </summary>
public sealed class CarpetCleaningMinigameManager : MiniGameManager
{
    public const string LevelIndexKey = ShopState.CustomerIndexKey;
    public const string DayKey = ShopState.DayKey;

    private sealed class State
    {
        public CarpetCleaningMinigameManager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public static CarpetCleaningMinigameManager? Instance { get => S.Instance; set => S.Instance = value; }

    internal Camera? _miniGameCamera;
    internal Canvas? _miniGameCanvas;
    public string CurrentCustomerName = "";
    public event Action? OnVIPCustomerAdWatched;
    private int _levelIndex;

    public int LevelIndex
    {
        get => ShopState.CustomerIndex;
        set
        {
            _levelIndex = value;
            SetSavedLevelIndex(value);
        }
    }

    /// <summary>The saved customer index, read without a live mini game.</summary>
    public static int SavedLevelIndex => ShopState.CustomerIndex;
    public static int SavedDay => ShopState.Day;

    /// <summary>Stores the index; inside an open shop change it is written with the rest of that change.</summary>
    public static void SetSavedLevelIndex(int value)
    {
        using var change = ShopState.Change();
        change.CustomerIndex = value;
        change.Commit();
    }

    public static void SetSavedDay(int value)
    {
        using var change = ShopState.Change();
        change.Day = value;
        change.Commit();
    }

    public int Day
    {
        get => ShopState.Day;
        set => SetSavedDay(value);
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

    internal CustomerRoomManager? _customerRoomManager;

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
}
