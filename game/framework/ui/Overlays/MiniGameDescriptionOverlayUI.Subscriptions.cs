/*
 * Connects the description overlay to the micro-game and mini-game managers. The micro-game
 * handlers stay attached from initialization until destruction, while the mini-game start handler
 * follows each opening and closing.
 */
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;

namespace MiniGameSystem.UI;

public partial class MiniGameDescriptionOverlayUI
{
    partial void SubscribeMicroGames()
    {
        MicroGameSystemManager.MicroGameStarted += OnMicroGameStarted;
        MicroGameSystemManager.MicroGameFinished += OnRewardedGameClosed;
    }

    partial void SubscribeMiniGameStarted() => MiniGameSystemManager.MiniGameStarted += OnLevelSessionStarted;

    partial void UnsubscribeMiniGameStarted() => MiniGameSystemManager.MiniGameStarted -= OnLevelSessionStarted;

    private void OnMicroGameStarted(MicroGameManager game) => OnRewardedGameOpening(game);

    protected override void OnDestroy()
    {
        MicroGameSystemManager.MicroGameStarted -= OnMicroGameStarted;
        MicroGameSystemManager.MicroGameFinished -= OnRewardedGameClosed;
        // Covers destruction while the overlay is still open; after a close the handler is already
        // gone and this removal does nothing.
        MiniGameSystemManager.MiniGameStarted -= OnLevelSessionStarted;
        base.OnDestroy();
    }
}
