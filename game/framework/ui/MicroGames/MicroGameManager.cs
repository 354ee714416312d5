using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace MiniGameSystem.MicroGames;

/// <summary>
/// Base of every bonus micro game: a 2D screen over the running mini game (<see cref="Is2DGame"/>) or a 3D
/// scene shown instead of it. The orchestration creates it, activates it and destroys it once it finished.
/// It owns the time scale while open, the light override of a 3D micro game, the three standard buttons
/// (rewarded ad, buy with money, no thanks) and the closing protocol that subclasses refine.
/// </summary>
public abstract partial class MicroGameManager : LightAndShadowSettingsOwner
{
    public const string NoVideoMessage = "No video available!";
    public const string LevelCompleteEvent = "GD_LevelComplete";

    protected static readonly Dictionary<string, object> _options = new() { ["WithGameProgress"] = true };

    public bool Is2DGame;
    internal DefaultReflectionMode _defaultReflectionMode;

    /// <summary>The settings' own defaults: transparent black ambient (only opaque black keeps the default ambient colour), no fog.</summary>
    protected MicroGameManager() : base(new LightAndShadowSettings())
    {
    }

    internal bool _stayOpen;
    internal Button? _rewardedButton, _buyMoneyButton, _noThanksButton;
    internal SceneObject? _rewardedButtonGameObject, _buyMoneyButtonGameObject, _noThanksButtonGameObject;
    internal float _timeScale;
    protected float _timeScaleFromBefore = 1f;
    internal bool _hideGamePanel;
    internal bool _showMoneyInPanel;

    protected MiniGameManager? _miniGameManager;
    protected int _prize;
    private bool _isClosing;
    private bool _listening;

    public MicroGameTypes MicroGameType { get; set; }

    public bool IsClosing
    {
        get => _isClosing;
        protected set => _isClosing = value;
    }

    public event Action<MicroGameManager>? Started;
    public event Action<MicroGameManager, bool>? Finished;
    public event Action? BeforeActivatedFinished;
    public event Action? AfterActivatedFinished;
    public event Action? BeforeDeactivatedFinished;
    public event Action? AfterDeactivatedFinished;

    public DefaultReflectionMode EnvironmentReflectionsSource => _defaultReflectionMode;

    /// <summary>The rewarded placement: the mini game's type name followed by this micro game's type name.</summary>
    public string Placement => (_miniGameManager?.GameType.ToString() ?? "") + MicroGameType;

    public MiniGameManager? MiniGameManager => _miniGameManager;
    public int Prize => _prize;

    protected virtual void OnJustBeforeMicroGameActivated() { }
    protected virtual void OnJustAfterMicroGameActivated() { }
    protected virtual void OnJustBeforeMicroGameDeActivated() { }
    protected virtual void OnJustAfterMicroGameDeActivated() { }
    protected virtual void HandleRewardedButtonEvent() { }
    protected virtual void HandleMoneyButtonEvent() { }
    protected virtual void HandleNoThanksButtonEvent() { }
    protected virtual void DoOnRewardedAdWatched() { }
    protected virtual void DoOnBoughtWithMoney() { }
    protected virtual void DoOnNoThanksClicked() { }
    public virtual void PauseMicroGame() { }
    public virtual void ResumeMicroGame() { }

    /// <summary>Keeps the mini game and its prize, sets the time scale, shows itself and announces the start.</summary>
    public void ActivateMicroGame(MiniGameManager miniGameManager)
    {
        _miniGameManager = miniGameManager;
        _prize = miniGameManager.ObjectPrizeForRewardedObjectPopupWithMoney;
        _timeScaleFromBefore = Time.timeScale;
        Time.timeScale = _timeScale;
        OnJustBeforeMicroGameActivated();
        BeforeActivatedFinished?.Invoke();
        if (!Is2DGame) MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(this);
        if (this is ISaltScripts salt) salt.Enable();
        else sceneObject.SetActive(true);
        _rewardedButton?.onClick.AddListener(OnRewardedPressed);
        _buyMoneyButton?.onClick.AddListener(OnBuyMoneyPressed);
        _noThanksButton?.onClick.AddListener(OnNoThanksClicked);
        SetButtonsActive();
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedAdWatched);
        _listening = true;
        if (_hideGamePanel) GamePanel?.CloseHideableObjects(_showMoneyInPanel);
        OnJustAfterMicroGameActivated();
        AfterActivatedFinished?.Invoke();
        Started?.Invoke(this);
    }

    private static GamePanelUI? GamePanel => GameManager.UIManager?.FindPanelUI<GamePanelUI>(PanelTypes.GamePanel);

    /// <summary>Starts closing; the base form deactivates at once, a micro game may animate first.</summary>
    public void HandleMicroGameClosing(bool rewardedWatched)
    {
        _isClosing = true;
        _HandleMicroGameClosing(rewardedWatched);
    }

    protected virtual void _HandleMicroGameClosing(bool rewardedWatched) => DeActivateMicroGame(rewardedWatched);

    /// <summary>Closes now (the mini game is finishing); nothing when already closing.</summary>
    public virtual void ForceMicroGameClosing(bool rewardedWatched)
    {
        if (_isClosing) return;
        _isClosing = true;
        DeActivateMicroGame(rewardedWatched);
    }

    public void DeActivateMicroGame(bool rewardedWatched)
    {
        OnJustBeforeMicroGameDeActivated();
        BeforeDeactivatedFinished?.Invoke();
        OrvaneSDK.SendAnalyticEvent(LevelCompleteEvent, new Dictionary<string, object> { ["ScreenName"] = MicroGameType.ToString() }, _options);
        sceneObject.SetActive(false);
        Time.timeScale = _timeScaleFromBefore;
        _rewardedButton?.onClick.RemoveListener(OnRewardedPressed);
        _buyMoneyButton?.onClick.RemoveListener(OnBuyMoneyPressed);
        _noThanksButton?.onClick.RemoveListener(OnNoThanksClicked);
        SetButtonsDeactive();
        if (_listening)
        {
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedAdWatched);
            _listening = false;
        }
        GamePanel?.OpenHideableObjects();
        OnJustAfterMicroGameDeActivated();
        AfterDeactivatedFinished?.Invoke();
        Finished?.Invoke(this, rewardedWatched);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedAdWatched);
        _listening = false;
    }

    public void SetButtonsActive() => SetButtons(true);
    public void SetButtonsDeactive() => SetButtons(false);

    private void SetButtons(bool on)
    {
        if (_rewardedButton is not null) _rewardedButton.interactable = on;
        if (_buyMoneyButton is not null) _buyMoneyButton.interactable = on;
        if (_noThanksButton is not null) _noThanksButton.interactable = on;
    }

    public void OnRewardedPressed()
    {
        SetButtonsDeactive();
        HandleRewardedButtonEvent();
        if (!OrvaneSDK.IsRewardedAdReady())
        {
            ShowNoVideoToast();
            SetButtonsActive();
            return;
        }
        OrvaneSDK.ShowRewardedAd(Placement);
    }

    /// <summary>The toast "No video available!" on the feedback overlay.</summary>
    public static void ShowNoVideoToast()
    {
        if (GameManager.UIManager?.FindOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay) is { } toast) toast.ShowFeedBackText(NoVideoMessage);
        else Log.Warning(NoVideoMessage);
    }

    /// <summary>The registry's particle transition; a scene without it logs a warning instead of stopping the caller.</summary>
    public static void ShowPrimaryTransition()
    {
        var ui = GameManager.UIManager;
        if (ui is not null && ui.Transitions.ContainsKey(TransitionParticleTypes.PrimarySetParticles)) ui.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        else Log.Warning("The screen registry has no particle transition to show.");
    }

    public void OnRewardedAdWatched(object payload)
    {
        if (!TryReadResult(payload, out var placement, out bool watched) || placement != Placement) return;
        SetButtonsActive();
        if (!watched) return;
        DoOnRewardedAdWatched();
        if (_stayOpen) return;
        SetButtonsDeactive();
        _isClosing = true;
        _HandleMicroGameClosing(true);
    }

    internal static bool TryReadResult(object? payload, out string placement, out bool watched)
    {
        if (payload is ValueTuple<string, bool> t) { placement = t.Item1; watched = t.Item2; return true; }
        placement = "";
        watched = false;
        return false;
    }

    /// <summary>
    /// Pays at the press, then grants, then shows a plain interstitial when one may show. The micro game never
    /// waits for the ad's events, so an ad that never reports leaves nothing unpaid.
    /// </summary>
    public void OnBuyMoneyPressed()
    {
        HandleMoneyButtonEvent();
        if (!GameDataManager.DoesPlayerHaveXPrimaryMoney(_prize)) return;
        VibrationManager.Vibrate(HapticTypes.SoftImpact);
        // The debit and what it buys reach the preferences in one write: a crash never keeps the one without the other.
        using (var saves = Preferences.DeferSaves())
        {
            GameDataManager.OnSpendMoney(_prize);
            DoOnBoughtWithMoney();
            saves.SaveDeferred();
        }
        if (OrvaneSDK.IsInterstitialAdReady() && !OrvaneSDK.IsInterstitialInGap()) OrvaneSDK.ShowInterstitialAd(null);
        if (_stayOpen) return;
        SetButtonsDeactive();
        _isClosing = true;
        _HandleMicroGameClosing(true);
    }

    public void OnNoThanksClicked()
    {
        HandleNoThanksButtonEvent();
        DoOnNoThanksClicked();
        if (_stayOpen) return;
        SetButtonsDeactive();
        _isClosing = true;
        _HandleMicroGameClosing(false);
    }
}
