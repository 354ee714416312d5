/*
 * Answers each abstract member of MiniGameManager with a field, a constant or an empty hook, so
 * the inherited life cycle runs unchanged.
 */
using Platform.Rendering;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>The smallest complete mini game: its own camera and canvas, no fail screen, no own restart or key system.</summary>
public sealed class TemplateMiniGameManager : MiniGameManager
{
    internal Camera? _camera;
    internal Canvas? _canvas;

    /// <summary>
    /// The base type promises a non-null camera, so an unset field throws here. CollectKey reads
    /// this once InGameKeyCollected has a listener, so _camera must be set by then.
    /// </summary>
    public override Camera MiniGameCamera => _camera ?? throw new InvalidOperationException("The template mini game has no camera set.");
    public override Canvas? MiniGameCanvas => _canvas;
    public override bool HasFailScreen => false;
    public override bool HideRestartButton => false;
    public override bool HasOwnKeyCollectionImplementation => false;
    public override bool HasOwnRestartSystem => false;
    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
    protected override void OnJustAfterMiniGameActivated() { }
    protected override void OnJustBeforeMiniGameDeActivated() { }
    protected override void OnJustAfterMiniGameDeActivated() { }
}
