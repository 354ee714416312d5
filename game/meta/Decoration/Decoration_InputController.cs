/*
 * Tells a short tap from a drag and turns the tap into a selection or an unlock attempt. Select
 * starts the hold, Update adds up its time frame by frame, and Release judges the total before
 * clearing it for the next press. A tap then casts a ray through the press position, and the item
 * it hits is selected at once or, if locked, after its unlock.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI.Events;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>Turns short taps in the decoration room into item picks by a ray from the decoration camera.</summary>
public class Decoration_InputController : Behaviour
{
    public const float RayLength = 250f;

    /// <summary>
    /// A mask with the single bit of the items' layer set, so colliders on other layers neither get
    /// picked nor block the ray.
    /// </summary>
    internal int _selectableObjectLayer = 1 << Decoration_SelectableItem.SelectableLayer;
    internal Camera? _camera;
    internal MainMenu_InputManager? _inputManager;
    internal float _selectDuration = 0.15f;
    internal float _dragDuration;
    internal bool _isHold;

    public void Init()
    {
        var manager = MainMenu_Manager.Instance;
        _inputManager = manager?.Controllers.UiController?.InputManager;
        // Keeps a camera that is already assigned when the manager has none to offer.
        _camera = manager?.Controllers.Camera?._currentCamera ?? _camera;
        if (_inputManager is not null)
        {
            _inputManager.OnSelect += Select;
            _inputManager.OnRelease += Release;
        }
    }

    public void Select() => _isHold = true;

    protected override void Update()
    {
        if (_isHold) _dragDuration += Time.deltaTime;
    }

    public void Release(PointerEventData pointerEventData)
    {
        _isHold = false;
        // The limit is strict: with 0.15 seconds, a hold of 0.1 picks an item, while one of 0.15
        // or longer counts as a drag.
        if (_selectDuration > _dragDuration) ObjectSelected(pointerEventData);
        _dragDuration = 0f;
    }

    public void ObjectSelected(PointerEventData pointerEventData)
    {
        if (_camera is null) return;
        var press = pointerEventData.pressPosition;
        var ray = _camera.ScreenPointToRay(new Vector3(press.X, press.Y, 0f));
        if (!Physics.Raycast(ray, out RaycastHit hit, RayLength, _selectableObjectLayer)) return;
        // The item component must sit on the same scene object as the collider that was hit.
        if (hit.collider?.sceneObject.GetComponent<Decoration_SelectableItem>() is not { } item) return;
        // The selection travels along as a callback, which the panel runs only when the unlock
        // succeeds; with too few stars the player gets a warning and nothing is selected.
        if (Decoration_ItemUiContainer.IsLockedFor(item.ItemType))
            item.RaiseTryToUnlock(() => item.RaiseSelected());
        else
            item.RaiseSelected();
    }
}
