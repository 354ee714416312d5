/*
 * Gives scene events instance methods to bind to; each fills in the arguments the event does not
 * supply and passes the call to the static VibrationManager, which checks the saved vibration
 * switch.
 */
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>Forwards haptics calls wired to animation or UI events in the scene.</summary>
public sealed class VibrationTriggerWithEvent : Behaviour
{
    public void TriggerVibration(HapticTypes hapticType) => VibrationManager.Vibrate(hapticType);
    public void TriggerTransientHapticUp(float intensity) => VibrationManager.TransientVibration(intensity, 1.0f);
    public void TriggerTransientHapticDown(float intensity) => VibrationManager.TransientVibration(intensity, 0.3f);
    /// <summary>
    /// With the switch on, this only logs the not-supported error; no haptic starts.
    /// </summary>
    public void TriggerContinuousHaptic(float sharpness) => VibrationManager.ContinuousHaptic(0.3f, sharpness, 999f, this, true);
    public void StopContinuousHaptic() => VibrationManager.StopContinuousHaptic();
    public void UpdateContinuousHaptic(float sharpness) => VibrationManager.UpdateContinuousHaptic(0.3f, sharpness, 999f, true);
}
