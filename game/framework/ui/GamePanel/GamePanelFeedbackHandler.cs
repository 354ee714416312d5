using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using System.Globalization;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>
/// One score counter of the game panel with its effects: the counter runs from the old to the new session
/// score, a "+N" or "-N" label plays, and the scorer's extra feedback kinds add a praise or blame text, a
/// banknote burst with a haptic, an emoji or a particle effect.
/// </summary>
public sealed class GamePanelFeedbackHandler : Behaviour, ISaltScripts
{
    public const float CounterSeconds = 0.85f;
    public const float ParticleLifetimeSeconds = 5f;
    public const string PositiveImageParticleClip = "PositiveImageParticleFeedbackAnimation";

    public bool EnabledInGame;
    internal SceneObject? _mainObject;
    public FeedbackHandlerType FeedbackHandlerType = FeedbackHandlerType.Primary;
    internal Animator? _uiScoreAnimator;
    internal Text? _currentScoreText;
    internal Text? _gainedScoreText, _lostScoreText;
    internal Template? _positiveParticleSystem, _negativeParticleSystem;
    internal string[] _positiveFeedbackTexts = [];
    internal string[] _negativeFeedbackTexts = [];
    internal Animator? _positiveTextFeedbackAnimator;
    internal Text? _positiveTextFeedbackUGUI;
    internal Animator? _negativeTextFeedbackAnimator;
    internal Text? _negativeTextFeedbackUGUI;
    internal Animator? _positiveImageParticleAnimator, _negativeImageParticleAnimator;
    internal Animator? _positiveEmojiFeedbackAnimator, _negativeEmojiFeedbackAnimator;
    internal AnimEventTriggerDetector? _positiveTextRelay, _negativeTextRelay, _positiveImageRelay, _negativeImageRelay,
        _positiveEmojiRelay, _negativeEmojiRelay;

    private TweenWrapper? _uiScoreTween;
    private int _targetScore;
    private int _shownScore = int.MinValue;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;

    public void Initialize()
    {
        EnabledInGame = sceneObject.activeInHierarchy;
        foreach (var relay in Relays()) if (relay is not null) relay.AnimEventOccured += OnRelayEvent;
    }

    public void Dispose()
    {
        foreach (var relay in Relays()) if (relay is not null) relay.AnimEventOccured -= OnRelayEvent;
    }

    private AnimEventTriggerDetector?[] Relays() =>
        [_positiveTextRelay, _negativeTextRelay, _positiveImageRelay, _negativeImageRelay, _positiveEmojiRelay, _negativeEmojiRelay];

    // The effects' events need no action.
    private static void OnRelayEvent(string name) { }

    public void Enable()
    {
        SaltScreen.Set(_mainObject, ParentGameObject, true);
        SetCurrentUIScoreText();
    }

    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    /// <summary>Shows the session score, once start-up is done.</summary>
    public void SetCurrentUIScoreText()
    {
        if (!GameManager.Initialized) return;
        ShowScore(SessionScore(), force: true);
    }

    private int SessionScore()
    {
        var session = LevelManager.Session;
        if (session is null) return 0;
        return FeedbackHandlerType == FeedbackHandlerType.Secondary ? session.SecondaryScore : session.Score;
    }

    public void PlayUIScoreAnimation(int score)
    {
        _uiScoreTween?.Cancel(false);
        bool gain = score > 0;
        var label = gain ? _gainedScoreText : _lostScoreText;
        if (label is not null) label.text = gain ? "+" + score.ToString(CultureInfo.InvariantCulture) : score.ToString(CultureInfo.InvariantCulture);
        _uiScoreAnimator?.SetTrigger(gain ? "Gain" : "Loss");
        _targetScore = SessionScore();
        _shownScore = int.MinValue;
        var tween = Tweens.Virtual(_targetScore - score, _targetScore, CounterSeconds, v => ShowScore((int)v))
            .SetEase(Ease.Linear)
            .SetUpdate(true);
        _uiScoreTween = tween.GetWrapped(sceneObject);
    }

    private void ShowScore(int value, bool force = false)
    {
        if (_currentScoreText is null) return;
        // While the counter runs, only a changed number makes a new string.
        if (!force && value == _shownScore) return;
        _shownScore = value;
        _currentScoreText.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayFeedbackAnimation(int score, FeedbackType kind)
    {
        bool positive = score > 0;
        switch (kind)
        {
            case FeedbackType.TextFeedback:
                var texts = positive ? _positiveFeedbackTexts : _negativeFeedbackTexts;
                if (texts.Length == 0) return;
                var label = positive ? _positiveTextFeedbackUGUI : _negativeTextFeedbackUGUI;
                if (label is not null) label.text = texts[RandomSource.Current.NextInt(0, texts.Length)];
                (positive ? _positiveTextFeedbackAnimator : _negativeTextFeedbackAnimator)?.SetTrigger("Play");
                break;
            case FeedbackType.ImageParticleFeedback:
                if (positive) _positiveImageParticleAnimator?.SetTrigger("Gain");
                else _negativeImageParticleAnimator?.SetTrigger("Loss");
                VibrationManager.TriggerVibration(HapticTypes.MediumImpact, 1f, 5f, true);
                break;
            case FeedbackType.EmojiFeedback:
                if (positive) _positiveEmojiFeedbackAnimator?.SetTrigger("Play");
                else _negativeEmojiFeedbackAnimator?.SetTrigger("Fail");
                break;
            case FeedbackType.ParticleFeedback:
                var template = positive ? _positiveParticleSystem : _negativeParticleSystem;
                if (template is null) return;
                var effect = world.Instantiate(template, transform.parent?.parent);
                world.Destroy(effect, ParticleLifetimeSeconds);
                break;
        }
    }

    public float GetPositiveImageParticleFeedbackAnimationLength() =>
        AnimationController.GetAnimationLength(PositiveImageParticleClip, _positiveImageParticleAnimator);
}
