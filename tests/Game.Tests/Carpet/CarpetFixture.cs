using System.Numerics;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Content.Carpet;
using Platform.Haptics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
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
    public List<string> Interstitials { get; } = new();

    public CarpetFixture()
    {
        ResetStatics();
        Host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        OrvaneSDK.Init();
        DeviceHaptics.Current = Haptics;
        CarpetRig.SetUpFramework();
        OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (object p) =>
        {
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e) Analytics.Add((e.Item1, e.Item2));
        });
    }

    private static void ResetStatics()
    {
        SdkState.ResetAllForTests();
        GameDataManager.ResetStaticsForTests();
        SoundManager.ResetForTests();
        VibrationManager.ResetForTests();
        GameConfig.ResetForTests();
        CustomEventHandler.IsFirstTouch = false;
        CarpetCleaningMinigameManager.Instance = null;
        CarpetProgressManager.ProgressAmount = 0f;
    }

    public SimulatedInput Input => InputSystem.Current.Simulated;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Ads: "ready" and "not in gap" answers, and a show function that records (and may send the hidden event).</summary>
    public void BindAds(bool ready, bool inGap = false, Action? onShow = null)
    {
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, (Func<object?>)(() => ready));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => inGap));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(p =>
        {
            Interstitials.Add((string)p!);
            onShow?.Invoke();
        }));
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

    public Vector2 Centre => new(Platform.Rendering.Screen.width * 0.5f, Platform.Rendering.Screen.height * 0.5f);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }
}
