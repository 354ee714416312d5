namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>Which part of the shop room has the screen.</summary>
public enum GameStatus
{
    MainMenu = 0,
    Decoration = 1,
    DecorationCameraFocus = 2,
    GamePlay = 3,
    Receipt = 4,
    Gallery = 5,
    OnDailyReward = 6,
    /// <summary>Go back: restores the status before the current one.</summary>
    None = 7,
}
