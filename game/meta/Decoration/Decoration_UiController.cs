using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The decoration room's style menu: its events, and the full-screen transition it plays on a scene change.</summary>
public class Decoration_UiController : Behaviour
{
    public event Action<bool>? OnUpgradeTabsOpened;
    public event Action? CheckDecorationIndicator;
    public event Action? OnSceneChange;

    public TransitionManager? _transitionManager;

    public void Init()
    {
        if (_transitionManager is not null) OnSceneChange += _transitionManager.DoTransitionWithoutAction;
    }

    public void RaiseUpgradeTabsOpened(bool open) => OnUpgradeTabsOpened?.Invoke(open);
    public void RaiseCheckDecorationIndicator() => CheckDecorationIndicator?.Invoke();
    public void RaiseSceneChange() => OnSceneChange?.Invoke();
}
