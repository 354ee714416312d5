/*
 * Connects the in-game panel's buttons and score counters to the rest of the game for as long as
 * the panel is open. Opening subscribes to level, mini-game and popup events and looks up the
 * score counters. Closing removes the same subscriptions and disposes the counters, so the two
 * methods must stay in step. Score events pass through one routing method to the primary or
 * secondary counter, while button presses go out through static events whose subscribers do the
 * actual work. The hideable group and the counters are shown and hidden together, at opening, at
 * session start and when an end or reward popup opens.
 */
using Game.Shop;
using Game.Framework;
using MiniGameSystem.UI.Popups;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>
/// The in-game head-up panel: the level label, the restart, vibration, sound and settings buttons, the
/// hideable group (hidden while popups and micro games show) and the score counters, to which it routes the
/// framework's score events.
/// </summary>
public sealed class GamePanelUI : PanelUI, ISaltScripts
{
    public GamePanelUI() => _type = PanelTypes.GamePanel;

    /// <summary>
    /// Shares the shop state's key, so the label reads the same stored number that the shop uses.
    /// </summary>
    public const string CustomerLevelIndexKey = ShopState.CustomerIndexKey;

    internal SceneObject? _mainObject;
    internal Text? _levelText;
    /// <summary>
    /// The label's text as it was before any number was added; UpdateLevelText builds on it each
    /// time.
    /// </summary>
    internal string _levelTextDefault = "";
    internal Button? _refreshLevelButton, _vibrateButton, _soundButton, _settingsButton;
    internal SceneObject? _vibrateOn, _vibrateOff, _soundOn, _soundOff;
    internal SceneObject? _hideableObjects;
    internal SettingsPopUp? _settingsPopUp;
    /// <summary>
    /// Starts empty rather than null, so the show and hide loops can run before the first opening
    /// has looked the counters up.
    /// </summary>
    private GamePanelFeedbackHandler[] _feedbackHandlers = [];
    private GamePanelFeedbackHandler? _primaryFeedbackHandler;
    private GamePanelFeedbackHandler? _secondaryFeedbackHandler;

    /// <summary>
    /// Holds the subscribers of the static events. They live in engine-local state instead of
    /// static fields, so the event accessors below only forward to it.
    /// </summary>
    private sealed class State
    {
        public Action? VibrationButtonClicked;
        public Action? SoundButtonClicked;
        public Action? RestartLevelClicked;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action? VibrationButtonClicked { add => S.VibrationButtonClicked += value; remove => S.VibrationButtonClicked -= value; }
    public static event Action? SoundButtonClicked { add => S.SoundButtonClicked += value; remove => S.SoundButtonClicked -= value; }
    public static event Action? RestartLevelClicked { add => S.RestartLevelClicked += value; remove => S.RestartLevelClicked -= value; }

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;

    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);

    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    /// <summary>
    /// Runs before any level number is written: the label's text is captured here as the prefix,
    /// and capturing it later would take an old number along with it.
    /// </summary>
    protected override void OnInitialize()
    {
        Enable();
        _levelTextDefault = _levelText?.text ?? "";
        _settingsPopUp?.Initialize();
    }

    /// <summary>
    /// Subscribes first, then finds and initializes the counters, and only then shows the hideable
    /// group, because that step loops over the counters found here. Each subscription needs its
    /// counterpart in OnBeforeClose; without it, a reopened panel would handle the same event
    /// twice.
    /// </summary>
    protected override void OnBeforeOpen(object? parameters)
    {
        _refreshLevelButton?.onClick.AddListener(OnRefreshButtonClicked);
        _vibrateButton?.onClick.AddListener(OnVibrateButtonPressed);
        _soundButton?.onClick.AddListener(OnSoundButtonPressed);
        _settingsButton?.onClick.AddListener(OnSettingsButtonClicked);

        // Scores from mini games and from elsewhere share one handler per counter, so both kinds
        // are animated alike.
        LevelManager.Scored += OnPrimaryScored;
        LevelManager.NonMiniGameRelatedScoreUpdated += OnPrimaryScored;
        LevelManager.SecondaryScored += OnSecondaryScored;
        LevelManager.NonMiniGameRelatedSecondaryScoreUpdated += OnSecondaryScored;
        LevelManager.LevelRestarted += OnLevelRestarted;
        LevelManager.LevelSessionStarted += OnLevelSessionStarted;

        MiniGameSystemManager.MiniGameStartedWithHideRestartOption += HideRestart;
        MiniGameSystemManager.MiniGameFinishedWithHideRestartOption += ShowRestart;

        LevelEndPopupUI.OnLevelEndPopUpOpening += HideMenuOnLevelComplete;
        RewardedOptionPopupUI.OnRewardedOptionPopUpOpening += HideMenuOnLevelComplete;

        // Presses inside the settings popup are passed on as this panel's own static events, so a
        // subscriber hears both sources through one event.
        if (_settingsPopUp is not null)
        {
            _settingsPopUp.OnVibrationButtonClicked += RaiseVibrationButtonClicked;
            _settingsPopUp.OnSoundButtonClicked += RaiseSoundButtonClicked;
        }

        // The search starts at the parent object and includes inactive children, since a counter
        // may be hidden at this moment. If several counters have the same type, the first one
        // found receives the scores.
        _feedbackHandlers = ParentGameObject!.GetComponentsInChildren<GamePanelFeedbackHandler>(true);
        _primaryFeedbackHandler = Array.Find(_feedbackHandlers, h => h.FeedbackHandlerType == FeedbackHandlerType.Primary);
        _secondaryFeedbackHandler = Array.Find(_feedbackHandlers, h => h.FeedbackHandlerType == FeedbackHandlerType.Secondary);
        // A primary counter is required and its absence stops the opening; the secondary one is
        // optional, hence the null-conditional calls on it.
        if (_primaryFeedbackHandler is null)
            throw new InvalidOperationException("The game panel needs a primary score counter under its parent object.");
        _primaryFeedbackHandler.Initialize();
        _secondaryFeedbackHandler?.Initialize();

        RefreshToggles();
        OpenHideableObjects();
        // The configuration decides whether the sound button appears at all; RefreshToggles only
        // switches its on and off pictures.
        _soundButton?.sceneObject.SetActive(GameConfig.UseSound);
    }

    protected override void OnAfterOpen(object? parameters) { }

    /// <summary>
    /// Undoes OnBeforeOpen. The level, mini-game and popup events are static, so a handler left
    /// behind would keep this panel reachable and still reacting after it has closed.
    /// </summary>
    protected override void OnBeforeClose()
    {
        _refreshLevelButton?.onClick.RemoveListener(OnRefreshButtonClicked);
        _vibrateButton?.onClick.RemoveListener(OnVibrateButtonPressed);
        _soundButton?.onClick.RemoveListener(OnSoundButtonPressed);
        _settingsButton?.onClick.RemoveListener(OnSettingsButtonClicked);

        LevelManager.Scored -= OnPrimaryScored;
        LevelManager.NonMiniGameRelatedScoreUpdated -= OnPrimaryScored;
        LevelManager.SecondaryScored -= OnSecondaryScored;
        LevelManager.NonMiniGameRelatedSecondaryScoreUpdated -= OnSecondaryScored;
        LevelManager.LevelRestarted -= OnLevelRestarted;
        LevelManager.LevelSessionStarted -= OnLevelSessionStarted;

        MiniGameSystemManager.MiniGameStartedWithHideRestartOption -= HideRestart;
        MiniGameSystemManager.MiniGameFinishedWithHideRestartOption -= ShowRestart;

        LevelEndPopupUI.OnLevelEndPopUpOpening -= HideMenuOnLevelComplete;
        RewardedOptionPopupUI.OnRewardedOptionPopUpOpening -= HideMenuOnLevelComplete;

        if (_settingsPopUp is not null)
        {
            _settingsPopUp.OnVibrationButtonClicked -= RaiseVibrationButtonClicked;
            _settingsPopUp.OnSoundButtonClicked -= RaiseSoundButtonClicked;
        }

        _primaryFeedbackHandler?.Dispose();
        _secondaryFeedbackHandler?.Dispose();
        CloseHideableObjects(false);
    }

    protected override void OnAfterClose() { }

    /// <summary>
    /// Shows the group, the no-ads icon and those counters that are marked as enabled in game;
    /// other counters are left as they are.
    /// </summary>
    public void OpenHideableObjects()
    {
        OrvaneSDK.ShowNoAdsIcon();
        _hideableObjects?.SetActive(true);
        foreach (var h in _feedbackHandlers)
            if (h.EnabledInGame) h.Enable();
    }

    /// <summary>
    /// Hides the group and the no-ads icon. With showMoney true the in-game counters are enabled
    /// instead of disabled, so the score stays visible while the rest is gone.
    /// </summary>
    public void CloseHideableObjects(bool showMoney)
    {
        OrvaneSDK.HideNoAdsIcon();
        _hideableObjects?.SetActive(false);
        foreach (var h in _feedbackHandlers)
        {
            if (!h.EnabledInGame) continue;
            if (showMoney) h.Enable(); else h.Disable();
        }
    }

    /// <summary>
    /// Gives 0 when the primary counter is missing or disabled, so a caller that waits for this
    /// length does not wait at all.
    /// </summary>
    public float GetPositiveImageParticleFeedbackAnimationLength() =>
        _primaryFeedbackHandler is { enabled: true } primary ? primary.GetPositiveImageParticleFeedbackAnimationLength() : 0f;

    /// <summary>
    /// Rebuilds the whole text from the captured prefix, so numbers never pile up: with the prefix
    /// "Level", a stored 7 gives "Level 7" and a later 8 gives "Level 8". The stored number is
    /// shown unchanged, and a missing key counts as 0.
    /// </summary>
    public void UpdateLevelText()
    {
        if (_levelText is null) return;
        int index = Preferences.GetInt(CustomerLevelIndexKey, 0);
        _levelText.text = _levelTextDefault + " " + index.ToString(CultureInfo.InvariantCulture);
    }

    private void OnPrimaryScored(int score, IReadOnlyList<FeedbackType>? kinds) => Route(_primaryFeedbackHandler, score, kinds);

    private void OnSecondaryScored(int score, IReadOnlyList<FeedbackType>? kinds) => Route(_secondaryFeedbackHandler, score, kinds);

    /// <summary>
    /// Runs the counter once per score event, then plays one feedback per listed kind with the same
    /// score. A score of 5 with two kinds makes one counter animation and two feedbacks; null kinds
    /// make only the counter animation, and a missing counter ignores the event.
    /// </summary>
    private static void Route(GamePanelFeedbackHandler? handler, int score, IReadOnlyList<FeedbackType>? kinds)
    {
        if (handler is null) return;
        handler.PlayUIScoreAnimation(score);
        if (kinds is null) return;
        for (int i = 0; i < kinds.Count; i++) handler.PlayFeedbackAnimation(score, kinds[i]);
    }

    private static void OnLevelRestarted() { }

    /// <summary>
    /// Brings back what an end popup hid in the previous session, after the label and the counters'
    /// texts have been refreshed.
    /// </summary>
    private void OnLevelSessionStarted()
    {
        UpdateLevelText();
        _primaryFeedbackHandler?.SetCurrentUIScoreText();
        _secondaryFeedbackHandler?.SetCurrentUIScoreText();
        OpenHideableObjects();
    }

    private void HideRestart() => _refreshLevelButton?.sceneObject.SetActive(false);

    private void ShowRestart() => _refreshLevelButton?.sceneObject.SetActive(true);

    private void HideMenuOnLevelComplete() => CloseHideableObjects(false);

    /// <summary>
    /// An event can be raised only inside its declaring type, so these methods let other classes of
    /// the assembly raise it.
    /// </summary>
    internal static void RaiseRestartLevelClicked() => S.RestartLevelClicked?.Invoke();
    internal static void RaiseVibrationButtonClicked() => S.VibrationButtonClicked?.Invoke();
    internal static void RaiseSoundButtonClicked() => S.SoundButtonClicked?.Invoke();

    /// <summary>
    /// The panel does not change the setting itself. Subscribers run first and the pictures are
    /// redrawn afterwards, so a change they make synchronously shows at once; the sound button
    /// works the same way.
    /// </summary>
    private void OnVibrateButtonPressed()
    {
        S.VibrationButtonClicked?.Invoke();
        RefreshToggles();
    }

    private void OnSoundButtonPressed()
    {
        S.SoundButtonClicked?.Invoke();
        RefreshToggles();
    }

    /// <summary>
    /// Reads the current settings from GameDataManager and activates exactly one picture of each
    /// on/off pair.
    /// </summary>
    private void RefreshToggles()
    {
        bool vibrate = GameDataManager.IsVibrateEnabled;
        _vibrateOn?.SetActive(vibrate);
        _vibrateOff?.SetActive(!vibrate);
        bool sound = GameDataManager.IsSoundEnabled;
        _soundOn?.SetActive(sound);
        _soundOff?.SetActive(!sound);
    }

    /// <summary>
    /// The play time is read and reported before the restart is raised, so restart handlers cannot
    /// alter it first. Without a mini-game manager the duration is sent as 0.
    /// </summary>
    private void OnRefreshButtonClicked()
    {
        float duration = GameManager.MiniGameSystemManager?.GetGameplayTime(true, true) ?? 0f;
        OrvaneSDK.SendAnalyticEvent("UI_Button_Refresh", new Dictionary<string, object> { ["m_LevelDuration"] = duration }, null);
        RaiseRestartLevelClicked();
    }

    private void OnSettingsButtonClicked() => _settingsPopUp?.OpenSettingsPanel();
}
