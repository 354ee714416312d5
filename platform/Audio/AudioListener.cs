using Platform.Core;

namespace Platform.Audio;

/// <summary>The global volume and mute of the current engine's mixer.</summary>
public static class AudioListener
{
    private static AudioMixer Mixer => Engine.RequireCurrent().GetSystem<AudioMixer>();

    /// <summary>0..1, applied to every source.</summary>
    public static float volume
    {
        get => Mixer.masterVolume;
        set => Mixer.masterVolume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public static bool mute
    {
        get => Mixer.masterMute;
        set => Mixer.masterMute = value;
    }
}
