/*
 * Cycles the key balloon between two states: ResetBubble sets it floating with its key shown and
 * its colliders on, and Pop stops it, turns the colliders off and raises Popped. A tap reaches Pop
 * through OnTappedOnTheItem, while the overlay calls Pop directly when it has to end the balloon
 * itself. The overlay's Popped handler hides the key and forwards the callback, which is only
 * passed along here and not invoked.
 */
using com.orvane.sdk;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Physics;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The floating key balloon: a tap pops it once and hands its key to the key system.</summary>
public class Floating3DRewardedKeyBubbleUIElement : Floating3DItemOverlayUIElement
{
    public const string ResetTrigger = "Reset", OpenTrigger = "Open", HitTrigger = "Hit", PopTrigger = "Pop";
    public const string PopEvent = "GD_KeyBalloon_Pop";

    public event Action<Floating3DItemOverlayUIElement, Action?>? Popped;
    internal SceneObject? _keyObject;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal List<Collider> _colliders = new();
    internal bool _blocked;
    private bool _subscribed;

    /// <summary>
    /// True after a pop by tap, false after a reset or a pop by the overlay; PopIfNotPopped reads
    /// it to choose between popping and finishing at once.
    /// </summary>
    public bool IsInGamePopped { get; private set; }
    public SceneObject? KeyObject => _keyObject;

    public override void Initialize()
    {
        // The flag keeps a repeated Initialize from adding the handler twice; Disable clears it,
        // so the next Initialize subscribes again.
        if (!_subscribed && _animEventTriggerDetector is not null)
        {
            _animEventTriggerDetector.AnimEventOccuredNonParam += OnAnimEvent;
            _subscribed = true;
        }
        ResetBubble();
    }

    private static void OnAnimEvent() { }

    public void ResetBubble()
    {
        StartFloating();
        _keyObject?.SetActive(true);
        _blocked = false;
        IsInGamePopped = false;
        if (_animator is { isActiveAndEnabled: true }) _animator.SetTrigger(ResetTrigger);
        _animator?.SetTrigger(OpenTrigger);
        foreach (var c in _colliders) c.enabled = true;
    }

    public override void OnTappedOnTheItem()
    {
        if (_blocked) return;
        _blocked = true;
        Pop(true, null);
    }

    public override void OnHitToBorder() => _animator?.SetTrigger(HitTrigger);

    public void Pop(bool isInGamePop, Action? onFinished)
    {
        IsInGamePopped = isInGamePop;
        OrvaneSDK.SendAnalyticEvent(PopEvent, new Dictionary<string, object> { ["DuringLevel"] = isInGamePop ? 1 : 0 }, null);
        StopFloating();
        foreach (var c in _colliders) c.enabled = false;
        _animator?.SetTrigger(PopTrigger);
        Popped?.Invoke(this, onFinished);
    }

    public override void Disable()
    {
        base.Disable();
        if (_subscribed && _animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccuredNonParam -= OnAnimEvent;
        _subscribed = false;
    }

    public void SpeedUpForForceClose()
    {
        // Multiplies the current speed, so 1 becomes 3, and a second call would make it 9.
        if (_animator is not null) _animator.speed *= 3f;
    }
}
