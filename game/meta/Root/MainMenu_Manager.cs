using Platform.Scene;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>The root of the shop room's main menu, which start-up initialises after the screen registry.</summary>
public sealed class MainMenu_Manager : Behaviour
{
    public static MainMenu_Manager? Instance { get; private set; }

    public void Init() => Instance = this;

    internal static void ResetStaticsForTests() => Instance = null;
}
