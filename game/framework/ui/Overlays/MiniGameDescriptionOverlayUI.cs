using Game.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>
/// Shows the level's description when a mini game starts (while descriptions are switched on), and hides itself
/// under micro games. The subscriptions to the mini-game and micro-game managers are made by those managers' side.
/// </summary>
public partial class MiniGameDescriptionOverlayUI : OverlayUI, ISaltScripts
{
    public const string ShowTrigger = "Show";
    public const string ClosedEvent = "Closed";

    internal SceneObject? _mainObject;
    internal Text? _descriptionText;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal List<Graphic> _maskableGraphics = new();

    private sealed class State
    {
        public MiniGameDescriptionOverlayUI? Instance;
        public bool IsAlreadyFinished;
    }

    private static State S => EngineLocal<State>.Value;

    public MiniGameDescriptionOverlayUI() => _type = OverlayTypes.MiniGameDescriptionOverlayUI;

    public static MiniGameDescriptionOverlayUI? Instance => S.Instance;
    public static bool IsAlreadyFinished => S.IsAlreadyFinished;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    private UIManager? Registry => GetComponentInParent<UIManager>(true);

    protected override void OnInitialize()
    {
        S.Instance = this;
        Disable();
        SubscribeMicroGames();
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
        if (GameConfig.IsDescriptionsActive) Registry?.OpenOverlay(OverlayTypes.MiniGameDescriptionOverlayUI, null);
    }

    /// <summary>Subscribes the masking handlers to the micro-game manager's start and finish (added with that manager).</summary>
    partial void SubscribeMicroGames();

    /// <summary>Subscribes <see cref="OnLevelSessionStarted"/> to the mini-game start (added with the mini-game system manager).</summary>
    partial void SubscribeMiniGameStarted();

    partial void UnsubscribeMiniGameStarted();

    protected override void OnBeforeOpen(object? parameters) => SubscribeMiniGameStarted();
    protected override void OnAfterOpen(object? parameters) { }

    protected override void OnBeforeClose()
    {
        UnsubscribeMiniGameStarted();
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= OnAnimEventOccured;
    }

    protected override void OnAfterClose() { }

    internal void OnLevelSessionStarted(MiniGameTypes type)
    {
        if (LevelManager.Session is { } session) ShowDescription(session.GameDescription);
    }

    public static void ShowDescription(string? description)
    {
        if (!GameConfig.IsDescriptionsActive || string.IsNullOrEmpty(description)) return;
        var state = S;
        if (state.Instance is not { } instance) return;
        state.IsAlreadyFinished = false;
        instance.Registry?.OpenOverlay(OverlayTypes.MiniGameDescriptionOverlayUI, null);
        if (instance._descriptionText is not null) instance._descriptionText.text = description;
        instance._animator?.SetTrigger(ShowTrigger);
    }

    public static void RestartDescription()
    {
        if (S.IsAlreadyFinished || LevelManager.Session is not { } session) return;
        ShowDescription(session.GameDescription);
    }

    private void OnAnimEventOccured(string eventKey)
    {
        if (eventKey == ClosedEvent) S.IsAlreadyFinished = true;
    }

    /// <summary>A micro game opened: hide the description's graphics.</summary>
    internal void OnRewardedGameOpening(object? game) => SetMasked(true);

    /// <summary>The micro game finished: show them again.</summary>
    internal void OnRewardedGameClosed(bool result) => SetMasked(false);

    private void SetMasked(bool masked)
    {
        foreach (Graphic g in _maskableGraphics) g.enabled = !masked;
    }
}
