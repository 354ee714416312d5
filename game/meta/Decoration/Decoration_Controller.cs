using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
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

    public SceneObject? _decorationContainer;
    public Decoration_UiController? _uiController;

    public Decoration_UiController? UiController => _uiController;

    public bool isEnable => GameConfig.IsDecorationMenuActive;

    public void Init()
    {
        var button = MainMenu_Manager.Instance?.Controllers.UiController?.DecorationButtons.ButtonController?.Button;
        button?.onClick.AddListener(DecorationButtonClicked);
        HideDecoration();
        DecorationMetaOpened += () => _decorationContainer?.SetActive(true);
        DecorationMetaOpened += () => MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.Decoration);
        DecorationMetaOpened += () => Tweens.DelayedCall(0.5f, () =>
        {
            if (MiniGameSystemManager.CurrentMiniGameManager is { } game && World.IsAlive(game))
                game.MiniGameCamera.sceneObject.SetActive(false);
        }).SetLink(this);
        DecorationMetaOpened += () => OrvaneSDK.SendAnalyticEvent("decoration_opened",
            new Dictionary<string, object> { ["GD_LevelIndex"] = LevelManager.Session?.CurrentLevelIndex ?? 0 }, null);
        DecorationMetaOpened += () => _uiController?.RaiseSceneChange();
        DecorationMetaClosed += HideDecoration;
        _uiController?.Init();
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

    /// <summary>Opens the room: every listener runs under its own guard, in subscription order.</summary>
    public void RaiseDecorationMetaOpened() => EventGuard.Raise(DecorationMetaOpened, nameof(DecorationMetaOpened));
    public void RaiseDecorationMetaClosed() => EventGuard.Raise(DecorationMetaClosed, nameof(DecorationMetaClosed));
    public void RaiseNothingSelected() => OnNothingSelected?.Invoke();
    public void RaiseSomethingSelected() => OnSomethingSelected?.Invoke();
    public void RaiseMoneyAmountChanged() => OnMoneyAmountChanged?.Invoke();
    public void RaiseNewItemSelected(ItemType type) => OnNewItemSelected?.Invoke(type);
    public void RaiseEnvironmentUpdated(ItemType type) => OnEnvironmentUpdated?.Invoke(type);
}
