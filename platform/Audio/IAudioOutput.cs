namespace Platform.Audio;

/// <summary>A device that plays the mixer's stream. It pulls what it needs with <see cref="AudioMixer.Mix"/>.</summary>
public interface IAudioOutput
{
    /// <summary>Called once per frame in the audio stage.</summary>
    void Pump(AudioMixer mixer);
}
