/*
 * Keeps a tray of three tools open during play and records the choice as the statuses of items 0
 * to 2 in GameDataManager. Pressing slot 1 or 2 selects its tool if it is owned and otherwise
 * starts the purchase or the ad, whose completion ends in the same Select. Closing, whether from
 * the mini game's end sequence or by force, plays the Close animation, and the Closed event at its
 * end deactivates the micro game. Listeners added around activation are removed at deactivation,
 * those of the slot buttons already at closing.
 */
using Game.Framework;
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// Three tool slots over the play: slot 0 the default tool, slot 1 bought once with money, slot 2 unlocked once
/// by a rewarded ad. A slot press selects its tool; the mini game's closing sequence slides the tray out.
/// </summary>
public class ToolsetMicroGame : MicroGameManager, ISaltScripts
{
    public const string OpenTrigger = "Open", CloseTrigger = "Close", BuyPaidTrigger = "BuyPaid", GetRewardedTrigger = "GetRewarded",
        PlayTrigger = "Play", ClosedEvent = "Closed";

    internal SceneObject? _mainObject;
    internal Image?[] _rewardedObjectImages = new Image?[3];
    internal Button? _toolsetRewardedButton, _toolsetBuyMoneyButton, _toolsetNoThanksButton;
    internal SceneObject?[] _locks = new SceneObject?[3];
    internal SceneObject?[] _tags = new SceneObject?[3];
    internal Image?[] _selectedFrameRenderers = new Image?[3];
    internal Text? _coinItemPriceAvailable, _coinItemPriceLocked;
    internal SceneObject? _priceTagAvailable, _priceTagLocked;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal Animator? _rewardedAnimator;
    internal Color _regularColor = Color.white;
    internal Color _selectedColor = new(1f, 0.78f, 0.2f, 1f);
    /// <summary>
    /// Tells whether the three slot listeners are attached; SubscribeSlots alone changes it.
    /// </summary>
    private bool _slotsSubscribed;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    private MiniGameSystem.GameData.MiniGameTypes GameType => _miniGameManager!.GameType;

    protected override void OnJustBeforeMicroGameActivated()
    {
        LevelManager.NonMiniGameRelatedScoreUpdated += OnGameScoreUpdated;
        _miniGameManager!.ClosingMiniGameSequenceStarted += OnMiniGameManagerFinishCalled;
        string price = _prize.ToString(CultureInfo.InvariantCulture);
        if (_coinItemPriceAvailable is not null) _coinItemPriceAvailable.text = price;
        if (_coinItemPriceLocked is not null) _coinItemPriceLocked.text = price;
        // Slot i shows picture i, unlike the item popups, where item k shows picture k − 1.
        for (int i = 0; i < 3; i++)
            if (At(_rewardedObjectImages, i) is { } image) image.sprite = RewardedItemChoice.SpriteAt(_miniGameManager, i);
        // The looks are set before the Open trigger fires, so the tray slides in showing the
        // stored statuses.
        SetAllButtons();
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
    }

    protected override void OnJustAfterMicroGameActivated()
    {
        SubscribeSlots(true);
        _animator?.SetTrigger(OpenTrigger);
    }

    protected override void OnJustBeforeMicroGameDeActivated()
    {
        LevelManager.NonMiniGameRelatedScoreUpdated -= OnGameScoreUpdated;
        if (_miniGameManager is not null) _miniGameManager.ClosingMiniGameSequenceStarted -= OnMiniGameManagerFinishCalled;
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= OnAnimEventOccured;
        // Closing has normally detached the slots already; this covers a deactivation that skipped
        // it.
        SubscribeSlots(false);
    }

    private void SubscribeSlots(bool on)
    {
        // Closing and deactivation both pass false, so a repeated call has to do nothing. A
        // repeated true would attach the listeners twice and run each press twice.
        if (on == _slotsSubscribed) return;
        _slotsSubscribed = on;
        if (on)
        {
            _toolsetNoThanksButton?.onClick.AddListener(ToolsetNoThanksClicked);
            _toolsetBuyMoneyButton?.onClick.AddListener(ToolsetBuyMoneyPressed);
            _toolsetRewardedButton?.onClick.AddListener(ToolsetRewardedPressed);
        }
        else
        {
            _toolsetNoThanksButton?.onClick.RemoveListener(ToolsetNoThanksClicked);
            _toolsetBuyMoneyButton?.onClick.RemoveListener(ToolsetBuyMoneyPressed);
            _toolsetRewardedButton?.onClick.RemoveListener(ToolsetRewardedPressed);
        }
    }

    /// <summary>
    /// Gives null for an index outside the array as well as for an empty entry, so callers skip a
    /// slot that has no such object.
    /// </summary>
    private static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;

    public void SetLocked(int i) => SetLook(i, true, _regularColor);
    public void SetUnlocked(int i) => SetLook(i, false, _regularColor);
    public void SetSelected(int i) => SetLook(i, false, _selectedColor);

    /// <summary>
    /// The lock and the tag follow the same flag; an unlocked and a selected tool differ only in
    /// the frame colour.
    /// </summary>
    private void SetLook(int i, bool locked, Color frame)
    {
        At(_locks, i)?.SetActive(locked);
        At(_tags, i)?.SetActive(locked);
        if (At(_selectedFrameRenderers, i) is { } image) image.color = frame;
    }

    public void SetAllButtons()
    {
        for (int i = 0; i < 3; i++)
        {
            switch (GameDataManager.GetRewardedItemData(GameType, i))
            {
                case ItemStatus.Lock: SetLocked(i); break;
                case ItemStatus.Unlock: SetUnlocked(i); break;
                case ItemStatus.Selected: SetSelected(i); break;
            }
        }
        // An exact match is enough: at a price of 100, a score of 100 shows the available tag and
        // 99 the locked one.
        SetPriceTagAvailable(GameDataManager.Score >= _prize);
    }

    public void SetPriceTagAvailable(bool value)
    {
        _priceTagAvailable?.SetActive(value);
        _priceTagLocked?.SetActive(!value);
    }

    /// <summary>
    /// Reads the score from GameDataManager instead of the argument, so this and SetAllButtons
    /// judge the price by the same value.
    /// </summary>
    public void OnGameScoreUpdated(int score, List<FeedbackType>? feedback) => SetPriceTagAvailable(GameDataManager.Score >= _prize);

    public void OnMiniGameManagerFinishCalled(bool obj)
    {
        if (IsClosing) return;
        // Set before the Close trigger, so a later ForceMicroGameClosing only speeds the animation
        // up and does not trigger it again.
        IsClosing = true;
        _HandleMicroGameClosing(false);
    }

    public void OnAnimEventOccured(string e)
    {
        // Passes false because a tool won by an ad was already granted by Select during play.
        if (e == ClosedEvent) DeActivateMicroGame(false);
    }

    /// <summary>
    /// Slot 0 needs no lock check, as the default tool is neither bought nor won.
    /// </summary>
    public void ToolsetNoThanksClicked() => Select(0, null);

    public void ToolsetBuyMoneyPressed()
    {
        // Only the status Lock leads to a purchase; an owned tool is Unlock or Selected, and
        // pressing it costs nothing.
        if (GameDataManager.GetRewardedItemData(GameType, 1) == ItemStatus.Lock) OnBuyMoneyPressed();
        else Select(1, null);
    }

    public void ToolsetRewardedPressed()
    {
        if (GameDataManager.GetRewardedItemData(GameType, 2) == ItemStatus.Lock) OnRewardedPressed();
        else Select(2, null);
    }

    /// <summary>
    /// The previous tool becomes unlocked, <paramref name="target"/> selected, in one write of the preferences (a
    /// crash between the two would leave a won or bought tool locked); <paramref name="between"/> runs between the two.
    /// </summary>
    private void Select(int target, Action? between)
    {
        using var saves = Preferences.DeferSaves();
        int current = GameDataManager.GetSelectedRewardedItem(GameType);
        if (current >= 0)
        {
            // Unlocking the old tool must come before selecting the target. When the selected tool
            // is pressed again both are the same item, and the reverse order would leave it merely
            // unlocked.
            SetUnlocked(current);
            GameDataManager.SetRewardedItemData(GameType, current, ItemStatus.Unlock);
        }
        between?.Invoke();
        GameDataManager.SetRewardedItemData(GameType, target, ItemStatus.Selected);
        // The frame is set from the stored selection, read back after the write, so the tray shows
        // what the data holds.
        SetSelected(GameDataManager.GetSelectedRewardedItem(GameType));
        saves.SaveDeferred();
    }

    protected override void HandleRewardedButtonEvent() => OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_ToolBox_Get", null, _options);
    protected override void HandleMoneyButtonEvent() => OrvaneSDK.SendAnalyticEvent("UI_Button_ToolBox_Buy", null, _options);

    /// <summary>
    /// The status goes from Lock straight to Selected and falls back to Unlock when another tool is
    /// chosen, so the next press on slot 1 finds no lock and asks for no money.
    /// </summary>
    protected override void DoOnBoughtWithMoney() => Select(1, () => _animator?.SetTrigger(BuyPaidTrigger));

    protected override void DoOnRewardedAdWatched() => Select(2, () =>
    {
        _animator?.SetTrigger(GetRewardedTrigger);
        _rewardedAnimator?.SetTrigger(PlayTrigger);
    });

    protected override void _HandleMicroGameClosing(bool rewardedWatched)
    {
        _animator?.SetTrigger(CloseTrigger);
        // Detached as the slide-out starts, so that a press during the Close animation cannot
        // select or buy a tool.
        SubscribeSlots(false);
    }

    public override void ForceMicroGameClosing(bool rewardedWatched)
    {
        if (!IsClosing)
        {
            IsClosing = true;
            _HandleMicroGameClosing(rewardedWatched);
        }
        // The animation is sped up rather than skipped, because the micro game ends only when its
        // Closed event arrives.
        if (_animator is not null) _animator.speed *= 3f;
    }
}
