using System.Globalization;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI.Events;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A chest of the chest room: tapped through the room's camera; its money is paid when its open animation reports "Opened".</summary>
public abstract partial class BaseChestBehaviour : Behaviour, IPointerClickHandler
{
    public const string OpenTrigger = "Open", OpenedEvent = "Opened";

    internal WorldText? _moneyAmountText;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal int _containingMoney;
    private bool _subscribed;

    public int ContainingMoney => _containingMoney;

    protected override void Awake()
    {
        if (_animEventTriggerDetector is null || _subscribed) return;
        _animEventTriggerDetector.AnimEventOccured += HandleAnimEvent;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= HandleAnimEvent;
        _subscribed = false;
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string e)
    {
        if (e == OpenedEvent) RaiseChestOpened(_containingMoney, IsRewarded, IsPrimaryScore);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => OnClicked();

    public abstract bool IsRewarded { get; }
    public abstract bool IsPrimaryScore { get; }
    public abstract void OnClicked();
    public abstract void ResetChest();

    public void SetMoneyAmount(int amount)
    {
        _containingMoney = amount;
        if (_moneyAmountText is not null) _moneyAmountText.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayOpenAnimation()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        _animator?.SetTrigger(OpenTrigger);
    }
}
