/*
 * Supplies the mini game double and the Journal that the framework tests read. A test sets the
 * probe's public fields, the overrides hand them to the framework, and each activation or
 * deactivation hook appends its own name to the Journal, where micro game probes and test
 * callbacks write as well.
 */
using MiniGameSystem.GameMechBehaviours.MiniGames;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Framework;

/// <summary>A mini game for tests: configurable answers, and a log of its hooks in the shared journal.</summary>
public sealed class ProbeMiniGame : MiniGameManager
{
    public Camera? _camera;
    public bool FailScreen, HidesRestart, OwnRestart, OwnKeys;
    /// <summary>
    /// Stays at -1 until the first activation hook stores the level index.
    /// </summary>
    public int LastLevelIndex = -1;

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => null;
    public override bool HasFailScreen => FailScreen;
    public override bool HideRestartButton => HidesRestart;
    public override bool HasOwnKeyCollectionImplementation => OwnKeys;
    public override bool HasOwnRestartSystem => OwnRestart;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        LastLevelIndex = minigameLevelIndex;
        Journal.Add("OnJustBeforeMiniGameActivated");
    }

    protected override void OnJustAfterMiniGameActivated() => Journal.Add("OnJustAfterMiniGameActivated");
    protected override void OnJustBeforeMiniGameDeActivated() => Journal.Add("OnJustBeforeMiniGameDeActivated");
    protected override void OnJustAfterMiniGameDeActivated() => Journal.Add("OnJustAfterMiniGameDeActivated");
}

/// <summary>What happened, in order, across the objects of one test.</summary>
public static class Journal
{
    /// <summary>
    /// The list is static and grows until cleared, so a test that compares it whole clears it just
    /// before the action of interest.
    /// </summary>
    public static readonly List<string> Entries = new();
    public static void Add(string entry) => Entries.Add(entry);
    public static void Clear() => Entries.Clear();
}
