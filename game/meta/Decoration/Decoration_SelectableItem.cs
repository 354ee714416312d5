/*
 * Joins a room item with its panel, its unlock effect and the camera position for viewing it. Init
 * puts the object on the layer the tap ray looks for and connects the item's events to the panel.
 * Others then talk to the panel through the Raise methods, and an item without a panel ignores all
 * of them except RaiseSelected.
 */
using Platform.Core;
using System.Numerics;
using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>
/// A room item the player can pick in the decoration room: it unlocks at a star threshold through its panel,
/// and the decoration camera flies to its focus point when it is selected.
/// </summary>
public class Decoration_SelectableItem : Decoration_Item
{
    /// <summary>
    /// The input controller builds its ray mask from this number, so both sides change together.
    /// </summary>
    public const int SelectableLayer = 19;

    public event Action<Decoration_SelectableItem>? OnSelected;
    public event Action<Action?>? OnTryToUnlock;
    public event Action<Decoration_SelectableItem?>? OnUiActivate;
    public event Action<bool>? OnIndicatorActivate;

    internal Decoration_ItemUiContainer? _itemUiContainer;
    internal SceneObject? _buyParticle;
    internal Transform? _cameraFocusPos;
    internal bool _isSelected;

    public Decoration_ItemUiContainer? UiContainer => _itemUiContainer;

    public void RaiseSelected() => EventGuard.Raise(OnSelected, this, nameof(OnSelected));
    public void RaiseTryToUnlock(Action? action) => OnTryToUnlock?.Invoke(action);
    public void RaiseUiActivate(Decoration_SelectableItem? item) => OnUiActivate?.Invoke(item);
    public void RaiseIndicatorActivate(bool active) => OnIndicatorActivate?.Invoke(active);

    public void Init()
    {
        sceneObject.layer = SelectableLayer;
        if (_itemUiContainer is { } ui)
        {
            OnTryToUnlock += ui.TryToUnlock;
            OnUiActivate += ui.ActivateUi;
            OnIndicatorActivate += ui.ActivateIndicator;
            ui.Init(ItemType);
            // Added after the panel's Init, which subscribes Unlock, so the lock state is already
            // stored when the effect plays.
            ui.OnUnlock += UnlockItem;
        }
    }

    /// <summary>
    /// Plays a copy, so the template stays as it is for later use. The copy is activated
    /// explicitly, in case the template is inactive, and destroyed after three seconds.
    /// </summary>
    public void UnlockItem()
    {
        if (_buyParticle is null) return;
        var t = _buyParticle.transform;
        var copy = world.Instantiate(_buyParticle, t.position, t.rotation);
        copy.SetActive(true);
        copy.transform.SetParent(transform, true);
        world.Destroy(copy, 3f);
    }

    public void Selected(bool isSelected) => _isSelected = isSelected;

    /// <summary>
    /// Falls back to the item's own transform when no focus point is set; the rotation below
    /// follows the same rule, so both come from one transform.
    /// </summary>
    public Vector3 CameraFocusPosition() => (_cameraFocusPos ?? transform).position;

    public Vector3 CameraFocusRotation() => (_cameraFocusPos ?? transform).eulerAngles;
}
