using com.orvane.sdk;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Haptics;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>
/// Static facade over the device haptics. Every call is gated by the saved vibration switch (false while no game
/// data exists); haptics stop just before any full-screen ad starts. Timed and continuous haptics are not
/// available on this platform: those calls only read the switch.
/// </summary>
public static class VibrationManager
{
    public const string ContinuousNotSupportedMessage =
        "Continuous haptics are not supported on this platform; check the haptics setup.";

    private sealed class State { public int androidVibrating = -1; }

    private static State S => EngineLocal<State>.Value;

    private static int _androidVibrating { get => S.androidVibrating; set => S.androidVibrating = value; }

    // Nothing on this platform starts a timed haptic or changes the continuous one, so these never change.
    private static readonly float _intensity = 0f;
    private static readonly float _sharpness = 0f;
    private static readonly TweenWrapper? _triggerWrapper = null;
    private static readonly TweenWrapper? _androidDelayWrapper = null;
    private static readonly TweenWrapper? _delayWrapper = null;
    private static readonly TweenWrapper? _continuousTransientWrapper = null;
    private static readonly TweenWrapper? _continuousTransientDelayWrapper = null;

    private static IHaptics Device => DeviceHaptics.Current;

    public static void Initialize()
    {
        _ = Device;
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Interstitial.ON_JUST_BEFORE_AD_START, StopAllHaptics);
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Rewarded.ON_JUST_BEFORE_AD_START, StopAllHaptics);
    }

    public static bool IsVibrateEnabled() => GameDataManager.IsVibrateEnabled;

    public static void Vibrate()
    {
        if (IsVibrateEnabled()) Device.Vibrate();
    }

    public static void Vibrate(HapticTypes hapticType)
    {
        if (IsVibrateEnabled()) Device.PlayPattern((int)hapticType);
    }

    public static void TransientVibration(float intensity, float sharpness)
    {
        if (IsVibrateEnabled()) Device.PlayTransient(intensity, sharpness);
    }

    public static void ContinuousHaptic(float intensity, float sharpness, float duration, Behaviour? host, bool threaded)
    {
        if (IsVibrateEnabled()) Log.Error(ContinuousNotSupportedMessage);
    }

    public static void UpdateContinuousHaptic(float intensity, float sharpness, float duration, bool threaded) => _ = IsVibrateEnabled();

    public static void TriggerVibration(HapticTypes hapticType, float seconds, float vibrateAmountForSecond, bool ignoreTimeScale) =>
        _ = IsVibrateEnabled();

    public static void TriggerVibration(List<HapticTypes> hapticTypes, float seconds, bool isRandom, float vibrateAmountForSecond,
        bool ignoreTimeScale) => _ = IsVibrateEnabled();

    public static void StopContinuousHaptic()
    {
        if (IsVibrateEnabled()) StopAllHaptics();
    }

    public static void StopAllHaptics()
    {
        if (IsVibrateEnabled()) Device.StopAll();
    }

    /// <summary>Cancels every pending timed haptic and stops all haptics, whatever the switch.</summary>
    public static void ReleaseVibration()
    {
        _androidDelayWrapper?.Cancel(false);
        _androidVibrating = -1;
        _delayWrapper?.Cancel(true);
        _triggerWrapper?.Cancel(true);
        _continuousTransientWrapper?.Cancel(false);
        _continuousTransientDelayWrapper?.Cancel(false);
        Device.StopAll();
    }

    /// <summary>The plain device vibration; never called, kept so the build declares the vibration permission.</summary>
    public static void ManifestAdder() => Device.Vibrate();

    internal static (int androidVibrating, float intensity, float sharpness) StateForTests => (_androidVibrating, _intensity, _sharpness);
}
