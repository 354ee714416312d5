using System.Reflection;

namespace Game.Testing;

/// <summary>The game's own assemblies, in the order the desktop loads them.</summary>
public static class GameAssemblies
{
    public static Assembly[] All =>
    [
        typeof(Game.Shop.ShopState).Assembly,
        typeof(MiniGameSystem.Managers.GameManager).Assembly,
        typeof(Tamblo.Zar.MetaContent.MetaManager).Assembly,
        typeof(MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetCleaningMinigameManager).Assembly,
        typeof(MiniGames.CarpetCleaning_Minigame.LiveOps.InGame_Controller).Assembly,
    ];
}
