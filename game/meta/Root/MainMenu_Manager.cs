using Game.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The root of the shop room's main menu, which start-up initialises after the screen registry: it wires the
/// overlay, the decoration controller and the decoration camera together.
/// </summary>
public sealed class MainMenu_Manager : Behaviour, IMetaStartUp
{
    bool IMetaStartUp.StartsAfterUi => true;

    private sealed class State
    {
        public MainMenu_Manager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public static MainMenu_Manager? Instance { get => S.Instance; private set => S.Instance = value; }

    public MainMenuControllers Controllers = new();

    /// <summary>The three parts of the main menu.</summary>
    public sealed class MainMenuControllers
    {
        public MainMenu_UiController? UiController;
        public Decoration_Controller? DecorationController;
        public MainMenu_Camera? Camera;
    }

    public bool isEnable => GameConfig.IsMainMenuActive;

    public void Init()
    {
        Instance = this;
        LevelManager.LevelDataLoaded += ActivateOverlay;
        Controllers.DecorationController?.Init();
        Controllers.UiController?.Initialize();
        if (Controllers.Camera is { } camera)
        {
            camera.Init();
            camera.sceneObject.SetActive(false);
            if (Controllers.DecorationController is { } decoration)
                decoration.DecorationMetaOpened += () => camera.sceneObject.SetActive(true);
        }
    }

    private void ActivateOverlay(bool restarted)
    {
        if (Controllers.UiController is { } ui && World.IsAlive(ui)) ui.sceneObject.SetActive(true);
    }
}
