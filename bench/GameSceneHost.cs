using com.orvane.sdk;
using Content;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Testing;
using Sdk.Testing;

namespace Benchmarks;

/// <summary>
/// The game scene started headless through the real start-up, with the scripted publishing services standing
/// in: a new engine, the scene built, the services bound and completed, then 600 frames stepped.
/// </summary>
internal static class GameSceneHost
{
    /// <param name="remoteValues">Remote values to serve before the fetch completes.</param>
    /// <param name="trackingResult">Whether the app-tracking result is sent (the loading screen waits for it).</param>
    /// <param name="fetchSucceeded">The outcome the remote-configuration fetch reports.</param>
    public static HeadlessHost Start(Action<Dictionary<string, object?>>? remoteValues = null, bool trackingResult = false, bool fetchSucceeded = false)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            BuildScene = FrameworkScene.Build,
            Assemblies = [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, typeof(GameManager).Assembly, typeof(FrameworkScene).Assembly],
            LogToFile = false,
        });
        var services = new ScriptedServices { InterstitialReady = false }.BindPlaceholders();
        remoteValues?.Invoke(services.RemoteValues);
        services.BindRemoteValues();
        services.CompleteMediation();
        if (trackingResult) OrvaneSDK.SendSDKEvent("AppTracking_ATTResulted");
        services.CompleteRemoteConfig(fetchSucceeded);
        host.Step(600);
        return host;
    }
}
