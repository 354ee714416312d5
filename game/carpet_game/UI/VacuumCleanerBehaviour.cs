using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Marks the vacuum tool's body.</summary>
public sealed class VacuumCleanerBehaviour : Behaviour;
