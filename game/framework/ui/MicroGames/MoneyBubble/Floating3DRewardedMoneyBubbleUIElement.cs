/*
 * Builds a balloon from its template when enabled, offers a rewarded ad on a tap and announces the
 * reward once that ad was watched. OnEnable and OnDisable mirror each other: the ad listener, the
 * animation event handler and the balloon tree last only as long as the element is enabled. The
 * payment itself is left to the subscribers of the static RewardedWatched event. The pop
 * animation's event then closes the overlay, so closing depends on the animation while the reward
 * does not.
 */
using com.orvane.sdk;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Physics;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// A money balloon drifting over the play: a tap offers a rewarded ad, and a watched ad pops the balloon and
/// pays its amount of primary or secondary money. The end of the pop closes its overlay.
/// </summary>
public partial class Floating3DRewardedMoneyBubbleUIElement : Floating3DItemOverlayUIElement
{
    public const string PopTrigger = "Pop", HitTrigger = "Hit", PopEvent = "GD_Rewarded_PrizeBalloon_Pop";
    private static readonly FeedbackType[] PopFeedback = [FeedbackType.ImageParticleFeedback];

    internal int _rewardAmount;
    internal OverlayTypes _moneyBubbleType = OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI;
    internal Template? _moneyBubblePrefab;
    protected SceneObject? _moneyBubble;
    protected Animator? _animator;
    protected AnimEventTriggerDetector? _animEventTriggerDetector;
    protected readonly List<Collider> _colliders = new();
    /// <summary>
    /// Set by a tap until its ad fails or goes unwatched; after a watched ad it stays set until the
    /// next OnEnable.
    /// </summary>
    protected bool _blocked;
    private bool _listening;

    /// <summary>
    /// Contains the overlay type, so primary and secondary balloons ask under different names, for
    /// example MoneyBubbleFloating3DRewardedPrimaryMoneyOverlayUI.
    /// </summary>
    public string Placement => "MoneyBubble" + _moneyBubbleType;
    public bool IsSecondary => _moneyBubbleType == OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI;
    public int RewardAmount => _rewardAmount;
    public bool Blocked => _blocked;
    public SceneObject? MoneyBubble => _moneyBubble;
    public IReadOnlyList<Collider> Colliders => _colliders;

    protected override void OnEnable()
    {
        _blocked = false;
        if (!_listening)
        {
            OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedAdWatched);
            _listening = true;
        }
        if (_moneyBubblePrefab is null) return;
        // The template builds a fresh tree: its amount holder carries the template's amount.
        _moneyBubble = world.Instantiate(_moneyBubblePrefab, transform, false);
        // A template without an amount holder keeps the amount already in the field.
        _rewardAmount = _moneyBubble.GetComponentInChildren<MoneyBubbleAmountHolder>(true)?.RewardAmount ?? _rewardAmount;
        _moneyBubble.SetActive(true);
        _animator = _moneyBubble.GetComponentInChildren<Animator>(true);
        _animEventTriggerDetector = _moneyBubble.GetComponentInChildren<AnimEventTriggerDetector>(true);
        // The list outlives the balloon, so the colliders of an earlier, destroyed tree have to go
        // before the new ones are added.
        _colliders.Clear();
        _colliders.AddRange(_moneyBubble.GetComponentsInChildren<Collider>(true));
        foreach (var c in _colliders) c.enabled = true;
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccuredNonParam += HandleEndEvent;
        // Only the first collider counts here: if it is of another shape, or there is none, the
        // inherited field becomes null.
        _collider = _colliders.Count > 0 ? _colliders[0] as SphereCollider : null;
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedAdWatched);
            _listening = false;
        }
        // Unsubscribes before the tree that holds the detector is destroyed; the next OnEnable
        // subscribes to the detector of a new tree.
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccuredNonParam -= HandleEndEvent;
        if (_moneyBubble is not null) world.Destroy(_moneyBubble);
        _moneyBubble = null;
    }

    public override void OnTappedOnTheItem()
    {
        if (_blocked) return;
        _blocked = true;
        OrvaneSDK.SendAnalyticEvent(PopEvent, new Dictionary<string, object> { ["Type"] = IsSecondary ? "Secondary" : "Primary" }, null);
        // Only the request is made here; the pop and the reward wait for OnRewardedAdWatched.
        if (OrvaneSDK.IsRewardedAdReady()) OrvaneSDK.ShowRewardedAd(Placement);
        else
        {
            _blocked = false;
            MicroGameManager.ShowNoVideoToast();
        }
    }

    public void OnRewardedAdWatched(object payload)
    {
        // A payload that is not a placement and watched pair is ignored and leaves the block as it
        // was.
        if (!MicroGameManager.TryReadResult(payload, out var placement, out bool watched)) return;
        if (!watched || placement != Placement)
        {
            _blocked = false;
            return;
        }
        _animator?.SetTrigger(PopTrigger);
        // The popping balloon stays visible until its animation ends, so its colliders go off now
        // to stop further hits.
        foreach (var c in _colliders) c.enabled = false;
        // Raised at once, without waiting for the pop animation to finish.
        RaiseRewardedWatched(_rewardAmount, IsSecondary, PopFeedback);
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.
    private void HandleEndEvent() => GameManager.UIManager?.CloseOverlay(_moneyBubbleType, null);

    public override void OnHitToBorder() => _animator?.SetTrigger(HitTrigger);
}
