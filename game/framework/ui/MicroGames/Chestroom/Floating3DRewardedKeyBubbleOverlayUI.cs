using MiniGameSystem.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The overlay of the key balloon: it hides the balloon's key when popped and passes the pop on.</summary>
public class Floating3DRewardedKeyBubbleOverlayUI : Floating3DItemOverlayUI
{
    internal Floating3DRewardedKeyBubbleUIElement? _keyBubble;

    public event Action<Floating3DRewardedKeyBubbleUIElement, Action?>? BubblePopped;

    public Floating3DRewardedKeyBubbleOverlayUI() => _type = OverlayTypes.ChestKeySystemOverlayUI;

    protected override void OnBeforeOpen(object? parameters)
    {
        base.OnBeforeOpen(parameters);
        _keyBubble = GetComponentInChildren<Floating3DRewardedKeyBubbleUIElement>(true);
        if (_keyBubble is not null)
        {
            _keyBubble.Popped -= OnPopped;
            _keyBubble.Popped += OnPopped;
        }
    }

    protected override void OnBeforeClose()
    {
        base.OnBeforeClose();
        if (_keyBubble is not null) _keyBubble.Popped -= OnPopped;
    }

    private void OnPopped(Floating3DItemOverlayUIElement element, Action? onFinished)
    {
        if (_keyBubble is null) return;
        _keyBubble.KeyObject?.SetActive(false);
        BubblePopped?.Invoke(_keyBubble, onFinished);
    }

    /// <summary>Pops the balloon unless the player already did; false (and <paramref name="onFinished"/> at once) when already popped.</summary>
    public bool PopIfNotPopped(Action? onFinished)
    {
        if (_keyBubble is null || _keyBubble.IsInGamePopped)
        {
            onFinished?.Invoke();
            return false;
        }
        _keyBubble.Pop(false, onFinished);
        return true;
    }

    public void SpeedUpForForceClose() => _keyBubble?.SpeedUpForForceClose();
}
