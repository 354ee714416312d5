/*
 * Declares what a concrete mini game must supply: its camera and canvas, four yes-or-no traits,
 * and hooks around activation and deactivation.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>Provisional: the abstract members the carpet mini game answers (the framework's base adds the rest).</summary>
public abstract partial class MiniGameManager
{
    /// <summary>
    /// Camera and canvas may be null, so callers must check.
    /// </summary>
    public abstract Camera? MiniGameCamera { get; }
    public abstract Canvas? MiniGameCanvas { get; }
    public abstract bool HasFailScreen { get; }
    public abstract bool HideRestartButton { get; }
    public abstract bool HasOwnKeyCollectionImplementation { get; }
    public abstract bool HasOwnRestartSystem { get; }
    /// <summary>
    /// Only this hook receives the level index; a subclass needing it later must keep it.
    /// </summary>
    public abstract void OnJustBeforeMiniGameActivated(int minigameLevelIndex);
    public abstract void OnJustAfterMiniGameActivated();
    public abstract void OnJustBeforeMiniGameDeActivated();
    public abstract void OnJustAfterMiniGameDeActivated();
}
