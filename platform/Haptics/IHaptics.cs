namespace Platform.Haptics;

/// <summary>The device's vibration motor.</summary>
public interface IHaptics
{
    bool IsSupported { get; }

    /// <summary>The default short buzz.</summary>
    void Vibrate();

    /// <summary>One of the device's predefined patterns.</summary>
    void PlayPattern(int pattern);

    /// <summary>A single tap: both values 0..1.</summary>
    void PlayTransient(float intensity, float sharpness);

    /// <summary>A held buzz of <paramref name="duration"/> seconds; intensity and sharpness 0..1.</summary>
    void PlayContinuous(float intensity, float sharpness, float duration);

    void StopAll();
}
