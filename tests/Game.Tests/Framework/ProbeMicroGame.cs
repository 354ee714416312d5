/*
 * Supplies the micro game doubles of the framework tests: a probe that logs its hooks to the
 * Journal, a variant with show and hide methods, and an open rule with preset answers. Closing
 * goes from CloseByPlayer through the base class to _HandleMicroGameClosing, which deactivates at
 * once or, with SlowClose set, waits until a test calls FinishClosing.
 */
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Scene;

namespace Game.Tests.Framework;

/// <summary>A micro game for tests; it closes at once unless <see cref="SlowClose"/> is set.</summary>
public class ProbeMicroGame : MicroGameManager
{
    public bool SlowClose;
    /// <summary>
    /// Keeps the rewarded flag of a slow closing until FinishClosing passes it on.
    /// </summary>
    private bool _pendingRewarded;

    protected override void OnJustBeforeMicroGameActivated() => Journal.Add($"{MicroGameType} before activation");
    protected override void OnJustAfterMicroGameActivated() => Journal.Add($"{MicroGameType} after activation");
    protected override void OnJustAfterMicroGameDeActivated() => Journal.Add($"{MicroGameType} deactivated");

    protected override void _HandleMicroGameClosing(bool rewardedWatched)
    {
        // Returning without deactivating leaves the micro game open, which lets a test check that
        // others wait for it.
        if (SlowClose) { _pendingRewarded = rewardedWatched; return; }
        DeActivateMicroGame(rewardedWatched);
    }

    /// <summary>Ends a slow closing.</summary>
    public void FinishClosing() => DeActivateMicroGame(_pendingRewarded);

    /// <summary>Closes on its own, as its buttons would.</summary>
    public void CloseByPlayer(bool rewarded) => HandleMicroGameClosing(rewarded);
}

/// <summary>A 2D micro game shown through its show/hide interface: its root is the parent object.</summary>
public sealed class SaltProbeMicroGame : ProbeMicroGame, ISaltScripts
{
    public SceneObject? _mainObject;
    /// <summary>
    /// Counts the calls, so a test can tell one showing from two, which the active state alone
    /// would not reveal.
    /// </summary>
    public int Enables;
    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
    public SceneObject? MainGameObject => _mainObject;

    public void Enable()
    {
        Enables++;
        _mainObject?.SetActive(true);
        ParentGameObject?.SetActive(true);
    }

    public void Disable()
    {
        _mainObject?.SetActive(false);
        ParentGameObject?.SetActive(false);
    }
}

/// <summary>An open rule for tests.</summary>
public sealed class TestCondition(bool is2D, bool canOpen = true, bool staysOpen = false, bool closeOnDelayed = false) : MicroGameOpenCondition
{
    /// <summary>
    /// Can be changed after construction, unlike the other answers, which stay as passed to the
    /// constructor.
    /// </summary>
    public bool CanOpen = canOpen;
    public readonly List<bool> RestartedSeen = new();

    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize)
    {
        // Recorded before answering, so refused queries are listed too, in the order they were
        // asked.
        RestartedSeen.Add(restarted);
        return CanOpen;
    }

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => staysOpen;

    public override bool Is2D => is2D;
    public override bool CloseOnMiniGameDelayedFinish => closeOnDelayed;
}
