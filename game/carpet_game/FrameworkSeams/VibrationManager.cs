using Platform.Haptics;

namespace MiniGameSystem.Managers;

/// <summary>Provisional: forwards to the haptics it is given; the framework's switch-gated facade replaces it.</summary>
public static class VibrationManager
{
    public static IHaptics? Haptics { get; set; }

    public static void TransientVibration(float intensity, float sharpness) => Haptics?.PlayTransient(intensity, sharpness);

    public static void Vibrate(int hapticType) => Haptics?.PlayPattern(hapticType);
}
