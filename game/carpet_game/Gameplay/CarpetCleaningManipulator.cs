using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Starts a carpet job that runs on its own (the room removes it from the jobs it creates).</summary>
public sealed class CarpetCleaningManipulator : Behaviour
{
    internal CarpetCleaningSystem? _carpetCleaningSystem;

    protected override void Start() => _carpetCleaningSystem?.Initialize(0);
}
