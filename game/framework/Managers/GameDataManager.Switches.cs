namespace MiniGameSystem.Managers;

public partial class GameDataManager
{
    // The game panel's sound and vibration buttons are wired once the panel type exists.
    partial void SubscribePanelButtons();
}
