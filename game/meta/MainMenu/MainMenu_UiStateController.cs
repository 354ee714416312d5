using Platform.Scene;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The shop menu's state controller. The static events are raised by the carpet game (status changes, the
/// required level); the menu that listens to them comes with the shop menu.
/// </summary>
public class MainMenu_UiStateController : Behaviour
{
    public static event Action<GameStatus>? OnGameStatusChanged;
    public static event Action? OnRequiredLevelReached;

    /// <summary>The status announced last (the menu keeps no other copy).</summary>
    public static GameStatus LastStatus { get; private set; } = GameStatus.MainMenu;

    public static void RaiseGameStatusChanged(GameStatus status)
    {
        LastStatus = status;
        OnGameStatusChanged?.Invoke(status);
    }

    public static void RaiseRequiredLevelReached() => OnRequiredLevelReached?.Invoke();
}
