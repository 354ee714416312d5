/*
 * Runs the decoration room by raising events that the room's items, the style menu and the close
 * button listen to. Init wires the listeners once, then raises one update per item type so that
 * the stored styles show. A click on the overlay's button leads to DecorationMetaOpened, whose
 * listeners show the container, change the game status and play the transition. A tapped item
 * arrives at ObjectSelected, which marks it in the environment, moves the camera and opens its
 * style strip; NothingSelected undoes this. _currentSelectedItem holds the one selection and is
 * null when there is none.
 */
using Platform.Core;
using Game.Shop;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Tweening;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>
/// The decoration room's hub: opens and closes the room (its container, the status, the mini game's camera,
/// the transition) and carries the events the room, the style menu and the camera talk through.
/// </summary>
public class Decoration_Controller : Behaviour
{
    public event Action? DecorationMetaOpened;
    public event Action? DecorationMetaClosed;
    public event Action? OnNothingSelected;
    public event Action? OnSomethingSelected;
    public event Action? OnMoneyAmountChanged;
    public event Action<ItemType>? OnNewItemSelected;
    public event Action<ItemType>? OnEnvironmentUpdated;

    internal SceneObject? _decorationContainer;
    internal Decoration_UiController? _uiController;
    internal Decoration_Environment? _environment;
    internal Decoration_InputController? _inputController;
    internal Decoration_SelectableItem? _currentSelectedItem;

    public Decoration_UiController? UiController => _uiController;
    public Decoration_Environment? Environment => _environment;
    public Decoration_SelectableItem? CurrentSelectedItem => _currentSelectedItem;

    /// <summary>
    /// Asked anew on each use. It gates the button and HideDecoration, while
    /// RaiseDecorationMetaOpened itself does not check it.
    /// </summary>
    public bool isEnable => GameConfig.IsDecorationMenuActive;

    public void Init()
    {
        var button = MainMenu_Manager.Instance?.Controllers.UiController?.DecorationButtons.ButtonController?.Button;
        button?.onClick.AddListener(DecorationButtonClicked);
        // A direct call, so the room starts hidden without a closed event going out.
        HideDecoration();
        DecorationMetaOpened += () => _decorationContainer?.SetActive(true);
        DecorationMetaOpened += () => MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.Decoration);
        // The mini game may be gone by the time the half second has passed, so it is looked up and
        // checked for life inside the callback, not when the room opens.
        DecorationMetaOpened += () => Tweens.DelayedCall(0.5f, () =>
        {
            if (MiniGameSystemManager.CurrentMiniGameManager is { } game && World.IsAlive(game))
                game.MiniGameCamera.sceneObject.SetActive(false);
        }).SetLink(this);
        DecorationMetaOpened += () => OrvaneSDK.SendAnalyticEvent("decoration_opened",
            new Dictionary<string, object> { ["GD_LevelIndex"] = LevelManager.Session?.CurrentLevelIndex ?? 0 }, null);
        DecorationMetaOpened += () => _uiController?.RaiseSceneChange();
        DecorationMetaClosed += HideDecoration;
        OnNothingSelected += NothingSelected;
        if (_environment is not null)
        {
            // Has to be set before the environment's Init, which subscribes each item's selection
            // to this controller while it collects the items.
            _environment._controller = this;
            OnEnvironmentUpdated += _environment.UpdateEnvironment;
        }
        // The menu's Init subscribes the close button after NothingSelected above, so the
        // selection is already cleared when the button hides. The environment's Init adds the
        // panels' refresh behind the listener that shows the container.
        _inputController?.Init();
        _uiController?.Init();
        _environment?.Init();
        // Comes after the environment's Init, because UpdateEnvironment walks the collected items
        // and would find an empty list before it.
        foreach (var type in new[] { ItemType.Wall, ItemType.Floor, ItemType.Door, ItemType.Lounge, ItemType.Table })
            RaiseEnvironmentUpdated(type);
    }

    /// <summary>Click listener of the overlay's decoration button.</summary>
    public void DecorationButtonClicked()
    {
        if (isEnable) RaiseDecorationMetaOpened();
    }

    public void HideDecoration()
    {
        if (isEnable) _decorationContainer?.SetActive(false);
    }

    /// <summary>Listener of every room item's selection: moves the selection unless the item's type is already selected.</summary>
    public void ObjectSelected(Decoration_SelectableItem item)
    {
        // A second tap on the selected type ends here, so the camera does not fly again and no
        // further analytics event is sent.
        if (_currentSelectedItem is not null && _currentSelectedItem.ItemType == item.ItemType) return;
        SetSelectedObject(item);
        MainMenu_Manager.Instance?.Controllers.Camera?.RaiseFocusCamera(_currentSelectedItem);
        _uiController?.ObjectSelected(item);
        OrvaneSDK.SendAnalyticEvent("decoration_itemSelectedEnvironment", new Dictionary<string, object>
        {
            ["GD_LevelIndex"] = LevelManager.Session?.CurrentLevelIndex ?? 0,
            ["ItemType"] = item.ItemType.ToString(),
        }, null);
    }

    /// <summary>
    /// Walks the environment's items, setting each one's flag and passing the selection to its
    /// panel. The selection is taken from that list, so an item outside it leaves nothing selected.
    /// With null every flag is cleared and every panel shows again, as ActivateUi treats null as no
    /// filter.
    /// </summary>
    public void SetSelectedObject(Decoration_SelectableItem? item)
    {
        _currentSelectedItem = null;
        if (_environment is not null)
        {
            foreach (var selectable in _environment.SelectableItems)
            {
                selectable.Selected(selectable == item);
                selectable.RaiseUiActivate(item);
                if (selectable == item) _currentSelectedItem = selectable;
            }
        }
        // Brings up the close button through its Open listener; clearing the selection raises
        // nothing here.
        if (_currentSelectedItem is not null) RaiseSomethingSelected();
    }

    public void NothingSelected()
    {
        // With nothing selected there is nothing to undo, and the camera and the strips are left
        // alone.
        if (_currentSelectedItem is null) return;
        _currentSelectedItem = null;
        SetSelectedObject(null);
        MainMenu_Manager.Instance?.Controllers.Camera?.RaiseFocusCamera(null);
        _uiController?.ObjectSelected(null);
    }

    /// <summary>Opens the room: every listener runs under its own guard, in subscription order.</summary>
    public void RaiseDecorationMetaOpened()
    {
        EventGuard.Raise(DecorationMetaOpened, nameof(DecorationMetaOpened));
        ShopSignals.RaiseDecorationOpened();
    }

    public void RaiseDecorationMetaClosed()
    {
        EventGuard.Raise(DecorationMetaClosed, nameof(DecorationMetaClosed));
        ShopSignals.RaiseDecorationClosed();
    }
    public void RaiseNothingSelected() => EventGuard.Raise(OnNothingSelected, nameof(OnNothingSelected));
    public void RaiseSomethingSelected() => EventGuard.Raise(OnSomethingSelected, nameof(OnSomethingSelected));
    public void RaiseMoneyAmountChanged() => EventGuard.Raise(OnMoneyAmountChanged, nameof(OnMoneyAmountChanged));

    /// <summary>After coins were spent or won: the style buttons, the room's indicators and the menu's indicator look again.</summary>
    internal void RaiseCoinsChanged()
    {
        RaiseMoneyAmountChanged();
        _environment?.RaiseCheckIndicator();
        _uiController?.RaiseCheckDecorationIndicator();
    }
    public void RaiseNewItemSelected(ItemType type) => EventGuard.Raise(OnNewItemSelected, type, nameof(OnNewItemSelected));
    public void RaiseEnvironmentUpdated(ItemType type) => EventGuard.Raise(OnEnvironmentUpdated, type, nameof(OnEnvironmentUpdated));
}
