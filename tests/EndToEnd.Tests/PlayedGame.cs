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
        // The ad mediation's start reports the tracking result, as the game's own ad stand-in always does.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.AppTracking.RESULTED);
    }

    /// <summary>Steps until the loading screen has closed (it covers the game, pointer input included, until then).</summary>
    public void WaitForLoadingScreen(float limitSeconds = 15f)
    {
        for (float t = 0; Host.World.Find("LoadingScreen") is not null && t < limitSeconds; t += HeadlessHost.DefaultDelta) Host.Step();
        if (Host.World.Find("LoadingScreen") is not null) throw new InvalidOperationException("The loading screen did not close.");
    }

    /// <summary>Every game assembly whose start-up hooks run in the desktop, the publishing services' excepted (the double stands in for them).</summary>
    private static IReadOnlyList<Assembly> GameAssemblies() =>
        [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, .. Game.Testing.GameAssemblies.All, typeof(FrameworkScene).Assembly];

    public HeadlessHost Host { get; }
    public ScriptedServices Services { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
    }
}
