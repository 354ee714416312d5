/*
 * Prepares the headless engine that content tests run on and records the analytics they cause. The
 * listener is attached before the game data and screens are created, so events raised while those
 * initialise are recorded too. Tests advance time through Step and StepSeconds, and disposing the
 * fixture disposes the host.
 */
using com.orvane.sdk;
using Content.Framework;
using MiniGameSystem.Managers;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Sdk.Testing;

namespace Content.Tests;

/// <summary>
/// Tests in this collection do not run in parallel, because the screen size and the SDK are static
/// state shared by the whole process.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;

/// <summary>A headless engine with fresh SDK and framework state and the framework screens built and initialised.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture(bool initialise = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        Screen.SetSize(540, 960);
        OrvaneSDK.Init();
        Services = new ScriptedServices().BindPlaceholders();
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED, (Action<object>)(p =>
        {
            // Payloads of another shape are ignored, and the tuple's second item is not kept.
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e) Analytics.Add((e.Item1, e.Item3));
        }));
        new SceneObject("GameDataManager").AddComponent<GameDataManager>().Initialize();
        Registry = FrameworkScreens.Build();
        if (initialise) Registry.Initialize();
    }

    public HeadlessHost Host { get; }
    public ScriptedServices Services { get; }
    public UIManager Registry { get; }
    public List<(string Name, Dictionary<string, object>? Options)> Analytics { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
    }
}
