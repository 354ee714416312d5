using MiniGameSystem.GameMechBehaviours.MiniGames;
using Platform.Rendering;
using Platform.UI;

namespace Content.FrameworkUi.Stage;

/// <summary>
/// The framework stage's mini game: its own camera and canvas, a carpet-coloured plane the tutorial hand can
/// point at, an end score of 120 and a fail screen, so that the second chance runs the base's own flow.
/// </summary>
public sealed class StageMiniGameManager : MiniGameManager
{
    public const int EndScore = 120;

    public Camera? _camera;
    public Canvas? _canvas;
    public MeshRenderer? _carpet;

    public override Camera MiniGameCamera => _camera ?? throw new InvalidOperationException("The stage mini game has no camera set.");
    public override Canvas? MiniGameCanvas => _canvas;
    public override bool HasFailScreen => true;
    public override bool HideRestartButton => false;
    public override bool HasOwnKeyCollectionImplementation => false;
    public override bool HasOwnRestartSystem => false;
    public MeshRenderer? Carpet => _carpet;
    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
    protected override void OnJustAfterMiniGameActivated() { }
    protected override void OnJustBeforeMiniGameDeActivated() { }
    protected override void OnJustAfterMiniGameDeActivated() { }
}
