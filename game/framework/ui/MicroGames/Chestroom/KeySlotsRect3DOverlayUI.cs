using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The row of key slots at the top of the play; placed keys fly into the slot at the key count.</summary>
public class KeySlotsRect3DOverlayUI : Rect3DOverlayUI
{
    internal Transform? _movingKey;
    internal KeySlotRect3DOverlayUIElement[] _keySlots = [];

    public KeySlotsRect3DOverlayUI() => _type = OverlayTypes.ChestKeySystemOverlayUI;

    protected override void OnBeforeOpen(object? parameters)
    {
        base.OnBeforeOpen(parameters);
        _keySlots = GetComponentsInChildren<KeySlotRect3DOverlayUIElement>(true);
        ShowFilled(GameDataManager.KeyCount);
    }

    /// <summary>Shows the keys of the first <paramref name="count"/> slots (all of them for a count past the row).</summary>
    public void ShowFilled(int count)
    {
        for (int i = 0; i < _keySlots.Length; i++)
        {
            if (i < count) _keySlots[i].ActivateKey();
            else _keySlots[i].DeActivateKey();
        }
    }

    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }

    /// <summary>The slot index clamped to the row: a fourth key lands in the last slot.</summary>
    public int Clamp(int slotIndex) => Math.Clamp(slotIndex, 0, Math.Max(0, _keySlots.Length - 1));

    public void PlaceKey(int slotIndex, SceneObject keyObject, Action? onComplete) =>
        Fly(slotIndex, keyObject.transform.position, onComplete);

    public void PlaceKey(int slotIndex, Vector3 screenPosition, Quaternion rotation, Action? onComplete)
    {
        var start = Floating3DItemOverlayUIsHandler.ScreenPointToOverlayUIPoint(new Vector3(screenPosition.X, screenPosition.Y, transform.position.Z));
        Fly(slotIndex, start, onComplete);
    }

    private void Fly(int slotIndex, Vector3 start, Action? onComplete)
    {
        if (_keySlots.Length == 0 || _movingKey is null)
        {
            onComplete?.Invoke();
            return;
        }
        var slot = _keySlots[Clamp(slotIndex)];
        _movingKey.position = start;
        _movingKey.sceneObject.SetActive(true);
        var moving = _movingKey;
        slot.PlaceKey(moving.sceneObject, () =>
        {
            if (World.IsAlive(moving)) moving.sceneObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    public void SpeedUpForForceClose(int slotIndex)
    {
        if (_keySlots.Length == 0) return;
        _keySlots[Clamp(slotIndex)].SpeedUpForForceClose();
    }
}
