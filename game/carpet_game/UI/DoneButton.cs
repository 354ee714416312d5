/*
 * A button that adds nothing of its own to ButtonBase.
 */
namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

public sealed class DoneButton : ButtonBase;
