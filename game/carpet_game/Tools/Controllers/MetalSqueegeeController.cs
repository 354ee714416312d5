namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>As the squeegee, but its splash comes only when the pulls pause.</summary>
public sealed class MetalSqueegeeController : SqueegeController
{
    protected override bool SplashOnPush => false;
}
