using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A key slot placed in the floating rectangle; a key flies into it with a back ease-in in unscaled time.</summary>
public class KeySlotRect3DOverlayUIElement : Rect3DOverlayUIElement
{
    public const float FlightSeconds = 0.5f, ForcedFlightSeconds = 0.1f;

    internal KeySlot? _keySlot;
    internal TweenWrapper? _moveTween;

    private KeySlot? Slot => _keySlot ??= GetComponentInChildren<KeySlot>(true);

    public void PlaceKey(SceneObject key, Action? onComplete)
    {
        _moveTween?.Cancel(true);
        // Not tied to the key's life: a flight cut short by a closing key system still lands and counts its key.
        var target = transform.position;
        var keyTransform = key.transform;
        _moveTween = Tweens.To(() => keyTransform.position, p => { if (World.IsAlive(keyTransform)) keyTransform.position = p; }, target, FlightSeconds)
            .SetEase(Ease.InBack).SetUpdate(true)
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                if (World.IsAlive(this)) ActivateKey();
            }).GetWrapped(key);
    }

    public void ActivateKey() => Slot?.ActivateKey();
    public void DeActivateKey() => Slot?.DeActivateKey();

    /// <summary>Shortens a running flight to 0.1 s, keeping the share already flown.</summary>
    public void SpeedUpForForceClose()
    {
        if (_moveTween is { HasActiveTween: true }) _moveTween.SetTimer(ForcedFlightSeconds);
    }
}
