/*
 * Builds a game fixture with scripted services, starts the framework stage on it and gives tests
 * short access to the screens, the panel and the running mini game. Tests move it forward with
 * Step or Seconds, and disposing it disposes the fixture.
 */
using com.orvane.sdk;
using Content.FrameworkUi;
using Content.FrameworkUi.Stage;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Scene;

namespace Game.Tests.FrameworkUi;

/// <summary>The framework stage started headless on the scripted services: three levels of the stage mini game.</summary>
internal sealed class StageRun : IDisposable
{
    /// <summary>
    /// The order matters: beforeStart runs ahead of the build, so stored values it seeds are there
    /// when the stage starts. Remote config completes after the build, and three frames then let
    /// the start-up proceed.
    /// </summary>
    public StageRun(Action? configure = null, Template? levelEndVariant = null, bool secondaryCounter = false, Action<GameFixture>? beforeStart = null)
    {
        Game = new GameFixture();
        Game.Services.InterstitialReady = false;
        Game.Services.CompleteMediation();
        beforeStart?.Invoke(Game);
        Stage = FrameworkStage.Build(new FrameworkStageOptions
        {
            Configure = configure,
            LevelEndVariant = levelEndVariant,
            SecondaryCounter = secondaryCounter,
            StandInServices = false,
        });
        Game.Services.CompleteRemoteConfig(true);
        Game.Step(3);
    }

    public GameFixture Game { get; }
    public FrameworkStageParts Stage { get; }
    public FrameworkRegistryParts Screens => Stage.Screens;
    public GamePanelUI Panel => Screens.Panel;
    public GamePanelLayout PanelLayout => Screens.PanelLayout;
    /// <summary>
    /// Inactive children are searched too, and the first handler found counts as the primary one.
    /// </summary>
    public GamePanelFeedbackHandler Primary => Panel.ParentGameObject!.GetComponentsInChildren<GamePanelFeedbackHandler>(true)[0];
    /// <summary>
    /// Null when no mini game is current or it is of another type.
    /// </summary>
    public StageMiniGameManager? MiniGame => MiniGameSystemManager.CurrentMiniGameManager as StageMiniGameManager;

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(float s) => Game.Host.StepSeconds(s);

    /// <summary>The rewarded result of a shown ad, as the mediation sends it.</summary>
    public static void RewardedResult(string placement, bool watched) =>
        OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", (placement, watched));

    public IEnumerable<string> AnalyticNames => Game.Analytics.Select(a => a.Name);

    public void Dispose() => Game.Dispose();
}
