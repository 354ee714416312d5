/*
 * Runs the loop between the shop room and the carpet jobs. GoCustomerRoomForFirstTime spawns an
 * inactive job, settles a receipt left from an earlier run and shows the first customer.
 * LeaveCustomerRoom prepares that job and the black screen switches it on; its Next button leads
 * through OnGoCustomerRoom to GoCustomerRoom, which advances the counters, replaces the job, loads
 * the next customer and shows the receipt. ReceiptClosed then moves the line and adds the card,
 * while a skip moves the line at once. Initialize must come first, and isFirstCustomer decides
 * whether a return counts as a finished job.
 */
using Game.Carpet;
using System.Collections;
using System.Numerics;
using com.orvane.sdk;
using Game.Services;
using Game.Shop;
using General.Gallery;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace General.Customer.Scripts;

/// <summary>
/// With Start the room initializes itself and does not ask for a pending receipt; with ViaScript a
/// caller must run Initialize and chooses whether the receipt is loaded.
/// </summary>
public enum InitializeType
{
    Start = 0,
    ViaScript = 1,
}

/// <summary>
/// The shop room between two jobs and the loop that strings the jobs together: a customer waits with a
/// story, Play hands over to the job spawned for them, Next brings the room back with the counters advanced,
/// the photo stored and the receipt up; the closed receipt moves the line on and adds the gallery card.
/// </summary>
public sealed class CustomerRoomManager : Behaviour
{
    public CarpetCleaningSystem? CarpetCleaningSystem;
    internal CustomerManager? _customerManager;
    internal CharacterPreviewController? _previewController;
    internal ReceiptManager? _receiptManager;
    internal GalleryManager? _galleryManager;
    internal FollowTableController? _followTableController;
    internal Animator? _doorAnimator;
    internal CustomerUIController? _customerUIController;
    internal SceneObject? _disposableParent;
    internal SceneObject? _light;
    internal Camera? _camera;
    internal Button? _nextLevelButton;
    public InitializeType InitializeType = InitializeType.ViaScript;
    /// <summary>
    /// Backs the static Instance and the initialized flag, which are reached through EngineLocal
    /// instead of plain static fields.
    /// </summary>
    private sealed class State
    {
        public bool IsAlreadyInitialized;
        public CustomerRoomManager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    private static bool isAlreadyInitialized { get => S.IsAlreadyInitialized; set => S.IsAlreadyInitialized = value; }
    public static CustomerRoomManager? Instance { get => S.Instance; set => S.Instance = value; }
    private CarpetCleaningSystem? _currentCarpetCleaningSystem;
    private CustomerData? _customerData;
    /// <summary>
    /// The customer just served or skipped, kept while _customerData already holds the one coming
    /// up; the VIP counts go by it.
    /// </summary>
    private CustomerData? _lastCustomerData;
    public event Action? OnEnterCustomerRoom;
    public event Action? OnLeaveCustomerRoom;
    public event Action? SkipPressed;
    public event Action? OnLeaveButtonPressed;
    public event Action? OnStartMetaOver;
    private bool isFirstCustomer = true;
    private bool _loadReceipt;
    public GalleryCardData? galleryCardData;
    public const string Open = "Open";

    private PendingReceipt? _pending;
    /// <summary>
    /// Decided when the photo is stored and saved with the pending receipt, so that a restart adds
    /// a card only if its photo was written.
    /// </summary>
    private bool _cardWillBeAdded;
    /// <summary>
    /// The handler now hooked to the transition, kept so that DropScreenBlack can unhook that very
    /// delegate.
    /// </summary>
    private Action? _onScreenBlack;

    /// <summary>Steps of the return to the room, in order, for the tests.</summary>
    public List<string> Trace { get; } = new();

    public CustomerManager CustomerManager => _customerManager ?? throw new InvalidOperationException("The room has no customer line.");
    public bool IsFirstCustomer => isFirstCustomer;
    public ReceiptManager? Manager => _receiptManager;
    public CharacterPreviewController? PreviewController => _previewController;
    public GalleryManager? GalleryManager => _galleryManager;
    public CustomerUIController? UIController => _customerUIController;
    public CarpetCleaningSystem? CurrentCarpetCleaningSystem => _currentCarpetCleaningSystem;

    public static int VIPCount
    {
        get => ShopState.VipCount;
        set
        {
            using var change = ShopState.Change();
            change.VipCount = value;
            change.Commit();
        }
    }

    public static int PlayedVIPCount
    {
        get => ShopState.PlayedVipCount;
        set
        {
            using var change = ShopState.Change();
            change.PlayedVipCount = value;
            change.Commit();
        }
    }

    protected override void Start()
    {
        if (InitializeType == InitializeType.Start) Initialize(false);
    }

    public void Initialize(bool loadReceipt)
    {
        // A second room destroys its own object before it subscribes to anything or takes over
        // Instance.
        if (isAlreadyInitialized)
        {
            sceneObject.world.Destroy(sceneObject);
            return;
        }
        ShopSignals.DecorationOpened += OnDecorationOpened;
        ShopSignals.DecorationClosed += OnDecorationClosed;
        _loadReceipt = loadReceipt;
        // Set before CustomerManager.Initialize, whose button listeners capture Instance; set
        // later, they would hold no room.
        Instance = this;
        CustomerManager.Initialize();
        _receiptManager?.Initialize();
        _galleryManager?.Initialize();
        _followTableController?.InitAtStart();
        isAlreadyInitialized = true;
        transform.SetParent(null, true);
        if (CarpetCleaningMinigameManager.Instance is { } game) game.OnVIPCustomerAdWatched += VIPAdWatched;
        _disposableParent?.SetActive(false);
        Customer.EmojiWanted += ShowEmoji;
    }

    private void ShowEmoji()
    {
        // EmojiWanted is a static event, so it may be raised when the preview is already
        // destroyed.
        if (_previewController is not null && _previewController.sceneObject.IsAlive) _previewController.ShowEmoji();
    }

    private void OnDecorationOpened()
    {
        _light?.SetActive(false);
        _customerUIController?.SetScreenShown(false);
    }

    private void OnDecorationClosed()
    {
        _light?.SetActive(true);
        _customerUIController?.SetScreenShown(true);
    }

    /// <summary>
    /// Unhooking a handler that was not added does nothing, so this also suits a duplicate room;
    /// the ReferenceEquals test keeps such a duplicate from clearing the real room's Instance.
    /// </summary>
    protected override void OnDestroy()
    {
        Customer.EmojiWanted -= ShowEmoji;
        if (Engine.Current is not null)
        {
            ShopSignals.DecorationOpened -= OnDecorationOpened;
            ShopSignals.DecorationClosed -= OnDecorationClosed;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void GoCustomerRoomForFirstTime()
    {
        // The job is spawned first because the story, good-bye text and VIP flag are read from it,
        // although it stays inactive.
        InstantiateCarpetCleaningGame();
        var game = _currentCarpetCleaningSystem!;
        game.InitializePreDefinedCustomerData(CustomerManager.OrderManager.GetCurrentIndex);
        var data = new CustomerData(null, game.GetStory(), game.GetGoodBye(), game.IsVIP());
        if (_loadReceipt && PendingReceipt.Load() is { } pending)
        {
            // With the coins paid, only the card and the record remain, so the receipt is not
            // shown again. With the coins unpaid, the receipt comes first and PendingReceiptClosed
            // brings in the customer afterwards.
            if (pending.CoinsCredited) FinishPending(pending);
            else
            {
                ShowPendingReceipt(pending, data);
                return;
            }
        }
        GoCustomerRoom(data, null, null, false);
        isFirstCustomer = true;
        ShopSignals.RaiseCheckDeservedReward();
    }

    /// <summary>
    /// Shows the customer that the saved index names in place of the waiting one, as a restart would (a level jump
    /// of the live-operations strip made in the room): the customer, its job, story and buttons, the day and the
    /// served count. Nothing happens during a customer's play, whose Next button takes the jump.
    /// </summary>
    public void ShowSavedCustomer()
    {
        if (_currentCarpetCleaningSystem is { } current)
        {
            // The job copy goes active at the black screen after the room is left, so an active
            // one means a customer is being played.
            if (current.sceneObject.activeInHierarchy) return;
            sceneObject.world.Destroy(current.sceneObject);
            _currentCarpetCleaningSystem = null;
        }
        CustomerManager.RemoveWaitingCustomer();
        // True again so that ReturnToRoom takes its first-customer branch and advances no counter;
        // with _loadReceipt off, a waiting receipt is not opened from here.
        isFirstCustomer = true;
        _loadReceipt = false;
        GoCustomerRoomForFirstTime();
        GameManager.UIManager?.FindPanelUI<GamePanelUI>(PanelTypes.GamePanel)?.UpdateLevelText();
    }

    /// <summary>
    /// Shows the stored receipt in a room without a customer. The handlers are hooked before
    /// ShowReceipt so that credits it raises are recorded, and the customer data waits in
    /// _customerData until PendingReceiptClosed takes it.
    /// </summary>
    private void ShowPendingReceipt(PendingReceipt pending, CustomerData data)
    {
        _pending = pending;
        _customerData = data;
        EnterRoom(data);
        _customerUIController?.Initialize(data.WelcomeBubble, data.GoodByeBubble, data.IsVIP);
        _customerUIController?.Collapse();
        var receipt = _receiptManager!;
        receipt.OnReceiptClosed += PendingReceiptClosed;
        receipt.CoinsCredited += PendingCoinsCredited;
        if (receipt._star is not null) receipt._star.StarsCredited += PendingStarsCredited;
        receipt.ShowReceipt(pending.ToReceiptData(), pending.CustomerNumber, pending.StarsCredited);
    }

    /// <summary>
    /// Saved after each batch, so a restart knows how many stars are already paid: batches of 2 and
    /// 1 leave 3. Without a pending record nothing is written.
    /// </summary>
    private void PendingStarsCredited(int count)
    {
        if (_pending is null) return;
        _pending.StarsCredited += count;
        _pending.Save();
    }

    /// <summary>
    /// Once this flag is saved, a restart settles the record through FinishPending instead of
    /// showing the receipt again.
    /// </summary>
    private void PendingCoinsCredited()
    {
        if (_pending is null) return;
        _pending.CoinsCredited = true;
        _pending.Save();
    }

    /// <summary>
    /// Unhooks the handlers, settles the record and then enters the room. isFirstCustomer is still
    /// true, so no counter advances for a job whose counters were saved together with its receipt.
    /// </summary>
    private void PendingReceiptClosed()
    {
        var receipt = _receiptManager!;
        receipt.OnReceiptClosed -= PendingReceiptClosed;
        receipt.CoinsCredited -= PendingCoinsCredited;
        if (receipt._star is not null) receipt._star.StarsCredited -= PendingStarsCredited;
        if (_pending is { } pending) FinishPending(pending);
        _pending = null;
        var data = _customerData!;
        _customerData = null;
        GoCustomerRoom(data, null, null, false);
        isFirstCustomer = true;
        ShopSignals.RaiseCheckDeservedReward();
    }

    /// <summary>Adds the pending job's card (with its photo) and clears the record, in one write.</summary>
    private void FinishPending(PendingReceipt pending)
    {
        using var change = ShopState.Change();
        if (pending.AddCard && pending.Card is { } card && _galleryManager is not null)
        {
            // A card without a slot falls back to the number of cards, the slot ReturnToRoom would
            // give the next one: with 4 cards, slot 4.
            card.CarpetImage = ScreenshotSerialization.DeserializeScreenshot(card.Slot >= 0 ? card.Slot : _galleryManager.Cards.Count);
            _galleryManager.isHaveNewCustomer = true;
            _galleryManager.AddCard(card);
        }
        // Cleared even when no card is added, or the same record would be settled again at the
        // next start.
        PendingReceipt.Clear();
        change.Commit();
    }

    /// <summary>
    /// Reverses what leaving did: the camera returns under the disposable parent with its world
    /// placement kept, the next-level button works again and the room's objects show.
    /// </summary>
    private void EnterRoom(CustomerData customerData)
    {
        if (_camera is not null && _disposableParent is not null) _camera.transform.SetParent(_disposableParent.transform, true);
        if (_nextLevelButton is not null) _nextLevelButton.interactable = true;
        _previewController?.sceneObject.SetActive(false);
        _disposableParent?.SetActive(true);
        if (_camera is not null) _camera.enabled = true;
    }

    /// <summary>
    /// Brings the room back after a job (or a skip). Everything it advances (the VIP counts, the customer index,
    /// the day and the pending receipt) is written in one save, after the card's photo: a crash leaves the
    /// customer either not yet served or served with the receipt waiting.
    /// </summary>
    public void GoCustomerRoom(CustomerData customerData, ReceiptData? receiptData, CharacterPacket? characterPacket, bool skip)
    {
        using var change = ShopState.Change();
        // ReturnToRoom returns early for a first customer or a skip; as a separate call it still
        // reaches the commit then, while an exception passes the commit by.
        ReturnToRoom(customerData, receiptData, characterPacket, skip);
        change.Commit();
    }

    /// <summary>
    /// customerData describes the customer coming up, whereas receiptData and characterPacket
    /// belong to the job just done.
    /// </summary>
    private void ReturnToRoom(CustomerData customerData, ReceiptData? receiptData, CharacterPacket? characterPacket, bool skip)
    {
        Trace.Clear();
        StartRoutine(NoAdsPopupCheck());
        _lastCustomerData = _customerData;
        if (!GameConfig.UseVIP) customerData.IsVIP = false;
        OnEnterCustomerRoom?.Invoke();
        _customerData = customerData;
        EnterRoom(customerData);
        // No job came before a first customer, so no counter advances and no receipt is due;
        // GoCustomerRoomForFirstTime has already spawned the job copy.
        if (isFirstCustomer)
        {
            _doorAnimator?.SetTrigger(Open);
            _customerUIController?.Initialize(customerData.WelcomeBubble, customerData.GoodByeBubble, customerData.IsVIP);
            ShowFirstCustomer();
            return;
        }
        RateUsManager.Instance?.OnLevelSessionCompleted();
        Trace.Add("RateUs");
        // A skipped VIP counts here too, but PlayedVIPCount below is reached only after a played
        // job.
        if (_lastCustomerData?.IsVIP == true)
        {
            VIPCount += 1;
            Trace.Add("VIPCount");
        }
        var game = CarpetCleaningMinigameManager.Instance;
        // Must come before GetNextCustomer, which finds its model through the saved index: moving
        // from 4 to 5 here makes it load position 5 of an order long enough to have one.
        SetLevelIndex(ShopState.Add(CarpetCleaningMinigameManager.SavedLevelIndex, 1));
        Trace.Add("LevelIndex");
        _cardWillBeAdded = false;
        if (!skip)
        {
            SetDay(ShopState.Add(CarpetCleaningMinigameManager.SavedDay, 1));
            Trace.Add("Day");
            // _goneCustomer is still the served customer, because MakeCustomersMove replaces it
            // only after the receipt has closed. Without one the id is 0.
            int servedId = CustomerManager._goneCustomer?.ID ?? 0;
            galleryCardData = characterPacket is not null ? new GalleryCardData(characterPacket, servedId) : null;
            if (galleryCardData is not null && _galleryManager is not null && _galleryManager.WillAddCard)
            {
                int slot = _galleryManager.Cards.Count;
                galleryCardData.Slot = slot;
                ScreenshotSerialization.SerializeScreenshot(galleryCardData.CarpetImage, slot);
                _cardWillBeAdded = true;
                Trace.Add("Screenshot");
            }
            Trace.Add("Card");
            // The old job's black-screen handler must go before InstantiateCarpetCleaningGame
            // stores a new one in the same field, or it could no longer be unhooked.
            DropScreenBlack();
        }
        _customerUIController?.Initialize(customerData.WelcomeBubble, customerData.GoodByeBubble, customerData.IsVIP);
        Trace.Add("UI");
        if (skip) DropScreenBlack();
        if (_currentCarpetCleaningSystem is not null) sceneObject.world.Destroy(_currentCarpetCleaningSystem.sceneObject);
        CustomerManager.DestroyPreviewCustomer();
        Trace.Add("Destroy");
        InstantiateCarpetCleaningGame();
        Trace.Add("Spawn");
        GetNextCustomer();
        Trace.Add("NextCustomer");
        if (skip)
        {
            // A skip shows no receipt, so the line moves at once instead of on ReceiptClosed.
            MakeCustomersMove();
            if (_receiptManager is not null) _receiptManager.OnReceiptClosed -= ReceiptClosed;
            return;
        }
        if (receiptData is not null && _receiptManager is not null)
        {
            // The index has already advanced, so it serves as a count from one: the customer at
            // index 0 gets number 1.
            int customerNumber = CarpetCleaningMinigameManager.SavedLevelIndex;
            _pending = new PendingReceipt
            {
                Revenue = receiptData.Revenue,
                Percentage = receiptData.Percentage,
                NegativeData = new Dictionary<ConsumeType, float>(receiptData.NegativeData),
                CustomerNumber = customerNumber,
                Card = galleryCardData,
                AddCard = _cardWillBeAdded,
            };
            // Written in the same change as the counters, so a restart with the receipt still
            // unpaid finds the record and can show it again.
            if (GameConfig.UseReceipt) _pending.Save();
            _receiptManager.OnReceiptClosed += ReceiptClosed;
            _receiptManager.CoinsCredited += PendingCoinsCredited;
            if (_receiptManager._star is not null) _receiptManager._star.StarsCredited += PendingStarsCredited;
            Trace.Add("Receipt");
            _receiptManager.ShowReceipt(receiptData, customerNumber);
        }
        if (_lastCustomerData?.IsVIP == true)
        {
            PlayedVIPCount += 1;
            Trace.Add("PlayedVIPCount");
        }
    }

    private static void SetLevelIndex(int value)
    {
        if (CarpetCleaningMinigameManager.Instance is { } game) game.LevelIndex = value;
        else CarpetCleaningMinigameManager.SetSavedLevelIndex(value);
        // One level session holds every customer, so the top bar's served count would otherwise stay at its
        // session-start value.
        GameManager.UIManager?.FindPanelUI<GamePanelUI>(PanelTypes.GamePanel)?.UpdateLevelText();
    }

    private static void SetDay(int value)
    {
        if (CarpetCleaningMinigameManager.Instance is { } game) game.Day = value;
        else CarpetCleaningMinigameManager.SetSavedDay(value);
    }

    private void DropScreenBlack()
    {
        var transition = _customerUIController?.TransitionManager;
        if (transition is not null && _onScreenBlack is not null) transition.OnScreenBlack -= _onScreenBlack;
        _onScreenBlack = null;
    }

    public void LeaveCustomerRoom()
    {
        _followTableController?.DeactivateIdleGain();
        StartRoutine(NoAdsPopupCheck());
        if (_nextLevelButton is not null) _nextLevelButton.interactable = false;
        OnLeaveButtonPressed?.Invoke();
        isFirstCustomer = false;
        OnLeaveCustomerRoom?.Invoke();
        // The camera leaves the disposable parent before the black screen deactivates that parent,
        // so it is not switched off along with it.
        if (_camera is not null && _disposableParent is not null) _camera.transform.SetParent(_disposableParent.transform.parent, true);
        var game = _currentCarpetCleaningSystem!;
        var order = CustomerManager.OrderManager;
        // The job plays the current customer but carries the next one's story, which
        // OnGoCustomerRoom reads when it ends: order 3,1 at index 0 plays 3 and announces 1.
        game.Initialize(order.GetCurrentIndex);
        game.InitializePreDefinedCustomerData(order.GetNextIndex);
        var host = CarpetCleaningMinigameManager.Instance?.sceneObject ?? sceneObject;
        var preview = _previewController;
        Tweens.DelayedCall(1.7f, () =>
        {
            if (preview is null) return;
            if (preview.PreviewCamera is not null && game.IsAlive() && game.CarpetCleaningGameCamera is { } gameCamera)
            {
                preview.PreviewCamera.clearFlags = CameraClearFlags.Depth;
                // One depth above the job's camera, with only depth cleared, so the preview is
                // drawn over the job's picture.
                preview.PreviewCamera.depth = gameCamera.depth + 1;
                preview.PreviewCamera.enabled = true;
            }
            preview.transform.TweenScale(Vector3.One * 2.5f, 0.5f).SetDelay(3f).SetLink(preview).OnStart(() =>
            {
                // Looked up when the tween starts, not when the room is left, so it is the preview
                // customer of that moment.
                var customer = CustomerManager.previewCustomer;
                customer?.DisableUnnecessaryObjects();
                preview.sceneObject.SetActive(true);
                customer?.PlayFaceIdle();
            });
        }).SetLink(host);
        var screen = game.UIManager;
        screen?.DoneButton?.Subscribe(() =>
        {
            CustomEventHandler.UIButtonDone(CarpetCleaningMinigameManager.Instance);
            _previewController?.sceneObject.SetActive(false);
        });
        screen?.NextButton?.Subscribe(() => CustomEventHandler.UIButtonNext(CarpetCleaningMinigameManager.Instance));
        screen?.ScreenshotButton?.Subscribe(() =>
        {
            CustomEventHandler.UIButtonScreenshot(CarpetCleaningMinigameManager.Instance);
            OrvaneSDK.TrackLevelEnd();
        });
        game.SubscribeNextButton(OnGoCustomerRoom);
    }

    /// <summary>
    /// Showing the ad does not leave the room; that happens in VIPAdWatched, once the game raises
    /// OnVIPCustomerAdWatched. Without a ready ad only a message appears.
    /// </summary>
    public void OnRewardedButtonClicked()
    {
        if (OrvaneSDK.IsRewardedAdReady()) OrvaneSDK.ShowRewardedAd("VIPCustomer");
        else GameManager.UIManager?.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)?.ShowFeedBackText("No video available!");
    }

    public void VIPAdWatched() => LeaveCustomerRoom();

    public void SkipButtonClicked()
    {
        OrvaneSDK.TrackLevelStart();
        OrvaneSDK.TrackLevelEnd();
        // The skip's day and its customer index are written together.
        using var change = ShopState.Change();
        SkipPressed?.Invoke();
        isFirstCustomer = false;
        var game = _currentCarpetCleaningSystem!;
        // The waiting job was not played; it is given the next customer's data so that their story
        // and VIP flag can be read before GoCustomerRoom destroys it and spawns another.
        game.InitializePreDefinedCustomerData(CustomerManager.OrderManager.GetNextIndex);
        var data = new CustomerData(null, game.GetStory(), game.GetGoodBye(), game.IsVIP());
        var receipt = new ReceiptData(game.GetRevenue(), CarpetProgressManager.ProgressAmount, game.GetReceipt());
        GoCustomerRoom(data, receipt, null, true);
        change.Commit();
    }

    /// <summary>
    /// Everything is read from the job before GoCustomerRoom, which destroys it; the handler is
    /// unhooked first so that a second press of Next does not return twice.
    /// </summary>
    public void OnGoCustomerRoom()
    {
        var game = _currentCarpetCleaningSystem!;
        game.UnSubscribeNextButton(OnGoCustomerRoom);
        var data = new CustomerData(null, game.GetStory(), game.GetGoodBye(), game.IsVIP());
        var receipt = new ReceiptData(game.GetRevenue(), CarpetProgressManager.ProgressAmount, game.GetReceipt());
        var packet = game.GameplayManager!.GetCharacterPacket(0);
        GoCustomerRoom(data, receipt, packet, false);
    }

    public void ReceiptClosed()
    {
        NoAdsHandler.ShowNoAdsSpecialOfferPopUp();
        _doorAnimator?.SetTrigger(Open);
        var receipt = _receiptManager!;
        receipt.OnReceiptClosed -= ReceiptClosed;
        receipt.CoinsCredited -= PendingCoinsCredited;
        if (receipt._star is not null) receipt._star.StarsCredited -= PendingStarsCredited;
        // The card and the cleared receipt are written together (the card's photo is already on disk).
        using var change = ShopState.Change();
        PendingReceipt.Clear();
        _pending = null;
        // The walking runs in delayed calls 2.5 s and 3.5 s later, so it falls after this change
        // is committed.
        MakeCustomersMove();
        if (_galleryManager is not null && galleryCardData is not null)
        {
            _galleryManager.isHaveNewCustomer = true;
            _galleryManager.AddCard(galleryCardData);
        }
        change.Commit();
    }

    public void MakeCustomersMove()
    {
        OnStartMetaOver?.Invoke();
        CustomerManager.MakeCustomersMove();
    }

    public void ShowFirstCustomer()
    {
        NoAdsHandler.ShowNoAdsSpecialOfferPopUp();
        CustomerManager.ShowFirstCustomer(_customerData);
    }

    public void GetNextCustomer() => CustomerManager.NextCustomer(_customerData);

    /// <summary>
    /// Spawns the job copy for the coming customer and keeps it inactive until the transition
    /// reports a black screen, which hides the swap from room to job. The room must have a
    /// template; without a transition no handler is hooked here.
    /// </summary>
    public void InstantiateCarpetCleaningGame()
    {
        var template = CarpetCleaningSystem ?? throw new InvalidOperationException("The room has no carpet job template.");
        var copy = sceneObject.world.Instantiate(template.sceneObject, transform, false);
        copy.SetActive(false);
        var system = copy.GetComponent<CarpetCleaningSystem>()!;
        if (copy.GetComponent<CarpetCleaningManipulator>() is { } starter) sceneObject.world.Destroy(starter);
        system.Test = false;
        _currentCarpetCleaningSystem = system;
        var transition = _customerUIController?.TransitionManager;
        if (transition is null) return;
        _onScreenBlack = () =>
        {
            if (_camera is not null) _camera.enabled = false;
            ShopSignals.RaiseGameStatusChanged(GameStatus.GamePlay);
            _disposableParent?.SetActive(false);
            if (system.IsAlive()) system.sceneObject.SetActive(true);
        };
        transition.OnScreenBlack += _onScreenBlack;
    }

    /// <summary>
    /// Checks the connection, despite its name: if the check is switched on and fails, the popup
    /// stays open while the routine polls once per frame, and closes when the connection is valid.
    /// </summary>
    public IEnumerator NoAdsPopupCheck()
    {
        if (!GameConfig.IsNoConnectionPopupActive) yield break;
        var checker = GameManager.ConnectionCheckerManager;
        if (checker is null || checker.CheckIsConnectionValid()) yield break;
        checker.OpenPopup();
        while (!checker.CheckIsConnectionValid()) yield return null;
        checker.ClosePopup();
    }

    public void UpdateMoney(ReceiptData data)
    {
        // The amount is the receipt manager's Total, not a figure taken from data.
        if (_receiptManager is not null) Wallets.Coins.Credit(_receiptManager.Total);
    }
}

internal static class SystemAliveExtensions
{
    /// <summary>
    /// Tests the object that holds the component, so the component reference itself must not be
    /// null.
    /// </summary>
    public static bool IsAlive(this Component c) => c.sceneObject.IsAlive;
}
