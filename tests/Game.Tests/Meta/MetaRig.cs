/*
 * Puts the menu objects together by hand in place of a loaded scene and hands them to the manager.
 * The constructor runs Build, which creates the objects and wires their references, and then Init
 * unless the caller passes init: false to change fields first and call Init itself. After that a
 * test drives the rig through Step, StepSeconds and Status.
 */
using Content.Meta;
using Platform.Scene;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Meta;

/// <summary>
/// The main menu as the game scene builds it (overlay, decoration controller and style menu, decoration room and
/// camera under a manager), on a fresh headless engine; <see cref="Init"/> runs the manager's start-up.
/// </summary>
public sealed class MetaRig : IDisposable
{
    public GameFixture Game { get; }
    public MainMenu_Manager Manager = null!;
    public MainMenu_UiStateController Ui = null!;
    public Decoration_Controller Decoration = null!;
    public Decoration_UiController Style = null!;
    public DecorationRoom.Built Room = null!;
    public MainMenu_Camera Camera => Room.Camera;

    /// <summary>
    /// A fixture passed in is taken over: Dispose of the rig disposes it as well.
    /// </summary>
    public MetaRig(GameFixture? game = null, bool init = true)
    {
        Game = game ?? new GameFixture();
        Build();
        if (init) Init();
    }

    public World World => Game.World;

    private void Build()
    {
        var managerObject = new SceneObject(World, "MainMenu_Manager");
        Manager = managerObject.AddComponent<MainMenu_Manager>();
        Ui = MainMenuOverlay.Build(World);
        var decorationObject = new SceneObject(World, "Decoration_Controller");
        decorationObject.transform.SetParent(managerObject.transform, false);
        Decoration = decorationObject.AddComponent<Decoration_Controller>();
        var styleObject = new SceneObject(World, "Decoration_UiController");
        styleObject.transform.SetParent(decorationObject.transform, false);
        Style = styleObject.AddComponent<Decoration_UiController>();
        Decoration._uiController = Style;
        Room = DecorationRoom.Build(World, managerObject.transform);
        Decoration._decorationContainer = Room.Container;
        // The manager's controller references are filled here, before Init, because its start-up
        // works with them.
        Manager.Controllers.UiController = Ui;
        Manager.Controllers.DecorationController = Decoration;
        Manager.Controllers.Camera = Room.Camera;
    }

    public void Init()
    {
        // The manager starts first, then the overlay is switched on, and one frame runs so that a
        // test begins after the first update.
        Manager.Init();
        Ui.sceneObject.SetActive(true);
        Game.Step();
    }

    /// <summary>
    /// Raised through a static method, so it goes to the listeners of the status event and not to
    /// this rig's overlay in particular.
    /// </summary>
    public void Status(GameStatus status) => MainMenu_UiStateController.RaiseGameStatusChanged(status);

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    public void Dispose() => Game.Dispose();
}
