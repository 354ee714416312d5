using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Input;
using Platform.Scene;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>
/// The decoration room's style menu: one strip of style buttons per item type, the close and watch-for-coins
/// buttons, the attention mark, and the full-screen transition it plays on a scene change.
/// </summary>
public class Decoration_UiController : Behaviour
{
    public event Action<bool>? OnUpgradeTabsOpened;
    public event Action? CheckDecorationIndicator;
    public event Action? OnSceneChange;

    internal List<Decoration_UiGroupBase> _upgradeGroup = new();
    internal Decoration_TableCloseButton? _tableCloseButton;
    internal Decoration_WatchAndReward? _watchAndReward;
    internal TransitionManager? _transitionManager;
    internal SceneObject? _decorationIndicator;

    private static Decoration_Environment? Environment => MainMenu_Manager.Instance?.Controllers.DecorationController?.Environment;

    public void Init()
    {
        if (_transitionManager is not null) OnSceneChange += _transitionManager.DoTransitionWithoutAction;
        _tableCloseButton?.Init();
        foreach (var group in _upgradeGroup) group.Init();
        _watchAndReward?.Init();
        OnUpgradeTabsOpened += open => _watchAndReward?.Activate(open);
        CheckDecorationIndicator += CheckAnyItemBuyable;
    }

    /// <summary>
    /// The device's back key (Escape on the desktop) steps back as the screen's own buttons do: with an item
    /// selected it is the close button, otherwise the overlay's back arrow while it is shown.
    /// </summary>
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var controllers = MainMenu_Manager.Instance?.Controllers;
        if (controllers?.DecorationController?._decorationContainer is not { activeSelf: true }) return;
        if (_tableCloseButton is { _button: { } close } && close.sceneObject.activeInHierarchy && close.interactable)
            close.onClick.Invoke();
        else if (controllers.UiController is { ResumeGameButton: { IsOpen: true } resume } overlay && resume.Button.interactable)
            overlay.ResumeGameClicked();
    }

    public void RaiseUpgradeTabsOpened(bool open) => OnUpgradeTabsOpened?.Invoke(open);
    public void RaiseCheckDecorationIndicator() => CheckDecorationIndicator?.Invoke();
    public void RaiseSceneChange() => OnSceneChange?.Invoke();

    public void ObjectSelected(Decoration_SelectableItem? item)
    {
        var type = item?.ItemType ?? ItemType.None;
        foreach (var group in _upgradeGroup) group.OnObjectSelected(type);
    }

    /// <summary>Sets the attention mark: something can be unlocked with stars, or an unlocked item has a style that can be bought.</summary>
    public void CheckAnyItemBuyable()
    {
        var environment = Environment;
        bool on = environment?.CheckAnyUnlockableItem() ?? false;
        if (!on)
        {
            foreach (var group in _upgradeGroup)
            {
                if (environment is not null && environment.IsUnlocked(group.ItemType) && group.GetIsAvailableToBuy())
                {
                    on = true;
                    break;
                }
            }
        }
        _decorationIndicator?.SetActive(on);
    }

    public bool IsIndicatorOn => _decorationIndicator?.activeSelf ?? false;

    public bool CheckAnyItemBuyable(ItemType itemType)
    {
        foreach (var group in _upgradeGroup)
            if (group.ItemType == itemType && group.GetIsAvailableToBuy()) return true;
        return false;
    }

    public void UpdateAllUisAndEvents()
    {
        foreach (var group in _upgradeGroup)
            foreach (var button in group._upgradeItems) button.UpdateUi();
    }
}
