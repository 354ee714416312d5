/*
 * Inherits its whole behaviour from ToolBase, including the empty paint overrides.
 */
namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

public sealed class Scraper : ToolBase;
