namespace Platform.Audio;

/// <summary>One clip being played by the mixer: a source's main clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioSource? source;
    public AudioClip? clip;
    public double position; // in frames of the clip
    public float volumeScale = 1f;
    public bool oneShot;
    public bool playing;
    public bool paused;
    public bool inMixer;

    public bool loop => !oneShot && source is { loop: true };
}
