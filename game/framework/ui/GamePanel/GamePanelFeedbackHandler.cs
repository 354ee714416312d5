using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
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

    // The counter's run: made at the first change, kept (never killed on completion nor pooled) and restarted
    // from the next change's base, so that a change makes no tween and no closure.
    [NonCloned] private Tweener<float>? _counter;
    [NonCloned] private TweenWrapper? _uiScoreTween;
    // A restarted run waits, paused, for the frame after the change, as a new tween's first tick would: the frame
    // of the change, or -1.
    [NonCloned] private int _counterHeldSince = -1;
    private int _targetScore;
    private int _shownScore = int.MinValue;
    // Each particle effect's instances, made when every one made so far is still playing, and replayed after.
    [NonCloned] private readonly List<PooledFeedbackEffect> _positiveEffects = new(), _negativeEffects = new();

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;

    public void Initialize()
    {
        EnabledInGame = sceneObject.activeInHierarchy;
        ScoreTexts.Prepare();
        foreach (var relay in Relays()) if (relay is not null) relay.AnimEventOccured += OnRelayEvent;
        // The first gain and the first loss find their particle effect made, out, and the counter's run made, paused,
        // when the panel opens: the first change restarts it as every later one does.
        Reserve(_positiveEffects, _positiveParticleSystem);
        Reserve(_negativeEffects, _negativeParticleSystem);
        PrepareLayout(_positiveTextFeedbackUGUI, _positiveFeedbackTexts);
        PrepareLayout(_negativeTextFeedbackUGUI, _negativeFeedbackTexts);
        if (_counter is not { } counter || !counter.IsActive() || _uiScoreTween is not { HasActiveTween: true })
        {
            _counterHeldSince = -1;
            int shown = SessionScore();
            MakeCounter(shown, shown);
            _counter!.Pause();
        }
    }

    // Lays the label out with each of its texts, and the texts beside it (a shadow that copies it), so that their
    // layouts' buffers have the room the longest needs before the first gain or loss shows one.
    private static void PrepareLayout(Text? label, string[] texts)
    {
        if (label is null || texts.Length == 0) return;
        var all = label.transform.parent is { } holder ? holder.GetComponentsInChildren<Text>(true) : [label];
        foreach (var text in all)
        {
            string shown = text.text;
            foreach (var t in texts)
            {
                text.text = t;
                _ = text.runs;
            }
            text.text = shown;
        }
    }

    // A free effect is out already; a new one is made and put out.
    private void Reserve(List<PooledFeedbackEffect> effects, Template? template)
    {
        if (template is null) return;
        var effect = FreeEffect(effects, template);
        if (effect.sceneObject.activeSelf) effect.PutOut();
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
        bool gain = score > 0;
        var label = gain ? _gainedScoreText : _lostScoreText;
        if (label is not null) label.text = gain ? ScoreTexts.Gain(score) : ScoreTexts.Of(score);
        _uiScoreAnimator?.SetTrigger(gain ? "Gain" : "Loss");
        _targetScore = SessionScore();
        _shownScore = int.MinValue;
        RunCounter(_targetScore - score, _targetScore);
    }

    private void RunCounter(float from, float to)
    {
        if (_counter is { } counter && counter.IsActive() && _uiScoreTween is { HasActiveTween: true })
        {
            counter.Pause();
            counter.ChangeValues(from, to);
            // A hidden counter has no frames of its own to wait for: it runs at once.
            if (isActiveAndEnabled) _counterHeldSince = Time.frameCount;
            else counter.Restart();
            return;
        }
        _counterHeldSince = -1;
        MakeCounter(from, to);
    }

    private void MakeCounter(float from, float to)
    {
        _uiScoreTween?.Cancel(false);
        _counter = Tweens.To(this, static o => ((GamePanelFeedbackHandler)o)._shownScore,
                static (o, v) => ((GamePanelFeedbackHandler)o).ShowScore((int)v), to, CounterSeconds)
            .SetTarget(this)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetAutoKill(false)
            .SetRecyclable(false)
            .ChangeStartValue(from);
        _uiScoreTween = _counter.GetWrapped(sceneObject);
    }

    protected override void Update()
    {
        if (_counterHeldSince >= 0 && Time.frameCount > _counterHeldSince) StartHeldCounter();
    }

    protected override void OnDisable()
    {
        if (_counterHeldSince >= 0) StartHeldCounter();
    }

    private void StartHeldCounter()
    {
        _counterHeldSince = -1;
        if (_counter is { } counter && counter.IsActive()) counter.Restart();
    }

    private void ShowScore(int value, bool force = false)
    {
        if (_currentScoreText is null) return;
        if (!force && value == _shownScore) return;
        _shownScore = value;
        _currentScoreText.text = ScoreTexts.Of(value);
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
                FreeEffect(positive ? _positiveEffects : _negativeEffects, template).Play(ParticleLifetimeSeconds);
                break;
        }
    }

    /// <summary>An instance of <paramref name="template"/> that is not playing, made when none is free.</summary>
    private PooledFeedbackEffect FreeEffect(List<PooledFeedbackEffect> effects, Template template)
    {
        var parent = transform.parent?.parent;
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            var e = effects[i];
            if (!Alive(e)) { effects.RemoveAt(i); continue; }
            if (e.IsFree && ReferenceEquals(e.transform.parent, parent)) return e;
        }
        var made = world.Instantiate(template, parent).AddComponent<PooledFeedbackEffect>();
        effects.Add(made);
        return made;
    }

    public float GetPositiveImageParticleFeedbackAnimationLength() =>
        AnimationController.GetAnimationLength(PositiveImageParticleClip, _positiveImageParticleAnimator);
}
