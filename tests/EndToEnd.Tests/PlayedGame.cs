using System.Reflection;
using com.orvane.sdk;
using Content;
using Platform.Core;
using Platform.Testing;
using Sdk.Testing;

namespace EndToEnd.Tests;

/// <summary>
/// The desktop's composition without a window: the framework scene built between the start-up phases, with the
/// scripted publishing services in place of the services' own hooks (their remote getters bound as the real ones,
/// mediation started with no interstitial ready).
/// </summary>
public sealed class PlayedGame : IDisposable
{
    public PlayedGame(Action<Platform.Scene.World>? scene = null, string? dataFolder = null)
    {
        SdkTesting.ResetAll();
        MiniGameSystem.FrameworkState.ResetAllForTests();
        General.Customer.Scripts.CustomerRoomManager.ResetForNewProcess();
        Host = new HeadlessHost(new HeadlessOptions
        {
            BuildScene = scene ?? FrameworkScene.Build,
            Assemblies = GameAssemblies(),
            LogToFile = false,
            DataFolder = dataFolder,
        });
        Services = new ScriptedServices { InterstitialReady = false }.BindPlaceholders();
        Services.BindRemoteValues();
        Services.CompleteMediation();
    }

    /// <summary>Every game assembly whose start-up hooks run in the desktop, the publishing services' excepted (the double stands in for them).</summary>
    private static IReadOnlyList<Assembly> GameAssemblies() =>
        [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, typeof(MiniGameSystem.Managers.GameManager).Assembly, typeof(FrameworkScene).Assembly];

    public HeadlessHost Host { get; }
    public ScriptedServices Services { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        MiniGameSystem.FrameworkState.ResetAllForTests();
        SdkTesting.ResetAll();
    }
}
