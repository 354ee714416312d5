using System.Numerics;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Content.Carpet;
using Platform.Haptics;
using Platform.Input;
using Platform.Scene;
using Platform.Testing;
using Sdk.Testing;
using UIManager = MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.UIManager;

namespace Game.Tests.Carpet;

/// <summary>
/// A headless engine with the framework pieces the carpet game calls (sound, game data behind the switches,
/// recording haptics) and fresh static state; optionally the carpet screen or the whole rig.
/// </summary>
public sealed class CarpetFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public List<(string Name, Dictionary<string, object>? Map)> Analytics { get; } = new();
    /// <summary>The publishing services' double; <see cref="BindAds"/> starts its mediation.</summary>
    public ScriptedServices Services { get; } = new();
    public List<string> Interstitials => Services.ShownInterstitials;

    public CarpetFixture()
    {
        Host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        OrvaneSDK.Init();
        DeviceHaptics.Current = Haptics;
        CarpetRig.SetUpFramework();
        OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (object p) =>
        {
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e) Analytics.Add((e.Item1, e.Item2));
        });
    }

    public SimulatedInput Input => InputSystem.Current.Simulated;

    public void Step(int frames = 1, float dt = HeadlessHost.DefaultDelta) => Host.Step(frames, dt);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Ad mediation of the scripted services: ready or not, in gap or not, and what happens inside a show.</summary>
    public void BindAds(bool ready, bool inGap = false, Action? onShow = null)
    {
        Services.InterstitialReady = ready;
        Services.InterstitialInGap = inGap;
        Services.OnInterstitialShown = onShow;
        Services.CompleteMediation();
    }

    /// <summary>The carpet screen alone, initialised.</summary>
    public UIManager Screen()
    {
        var parent = new SceneObject("Instance");
        var screen = CarpetScreen.Build(parent.transform, parent.AddComponent<CarpetProgressManager>());
        screen.Initialize();
        Step();
        return screen;
    }

    /// <summary>The playing sources of a sound kind.</summary>
    public IEnumerable<_AudioSource> Playing(SoundTypes kind) =>
        SoundManager.Instance!.sourceList.Where(e => e.currentSound == kind && e.source.isPlaying);

    /// <summary>The sources that last played a sound kind (playing or finished).</summary>
    public IEnumerable<_AudioSource> Played(SoundTypes kind) =>
        SoundManager.Instance!.sourceList.Where(e => e.currentSound == kind);

    public Vector2 Centre => new(Platform.Rendering.Screen.width * 0.5f, Platform.Rendering.Screen.height * 0.5f);

    public void Dispose()
    {
        Host.Dispose();
    }
}
