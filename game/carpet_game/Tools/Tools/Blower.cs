/*
 * Runs entirely on ToolBase, whose two paint overrides do nothing.
 */
namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

public sealed class Blower : ToolBase;
