using Platform.Scene;

namespace Platform.Audio;

/// <summary>
/// Plays a clip through the engine's mixer: volume, pitch, loop, mute, priority (0 is the most important,
/// 256 the least), one-shots that overlap. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly AudioVoice _main = new();
    private readonly List<AudioVoice> _oneShots = new(4);
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _startAt;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public int priority = 128;

    public AudioSource() => _main.source = this;

    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f); }
    public float pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : System.Math.Clamp(value, 0f, 3f); }

    /// <summary>The main clip is playing (not paused), or a one-shot is.</summary>
    public bool isPlaying
    {
        get
        {
            if (_main.playing && !_main.paused) return true;
            foreach (var v in _oneShots)
                if (v.playing && !v.paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => _main.playing && clip is not null ? (float)(_main.position / clip.frequency) : (float)_startAt;
        set
        {
            double seconds = System.Math.Max(0, value);
            if (_main.playing && _main.clip is not null) _main.position = System.Math.Min(seconds * _main.clip.frequency, _main.clip.samples);
            else _startAt = seconds;
        }
    }

    private AudioMixer Mixer => world.Engine.GetSystem<AudioMixer>();

    /// <summary>Starts the clip from the beginning (or from <see cref="time"/> set while stopped).</summary>
    public void Play()
    {
        if (!IsAlive || !isActiveAndEnabled || clip is null) return;
        _main.clip = clip;
        _main.position = System.Math.Min(_startAt * clip.frequency, clip.samples);
        _startAt = 0;
        _main.paused = false;
        _main.playing = true;
        Mixer.Add(_main);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever plays; <paramref name="volumeScale"/> multiplies the volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsAlive || !isActiveAndEnabled) return;
        var mixer = Mixer;
        var v = mixer.RentOneShot();
        v.source = this;
        v.clip = oneShotClip;
        v.volumeScale = float.IsNaN(volumeScale) ? 0f : System.Math.Max(0f, volumeScale);
        v.playing = true;
        _oneShots.Add(v);
        mixer.Add(v);
    }

    /// <summary>Stops the clip and every one-shot; the next mixed buffer is silent for this source.</summary>
    public void Stop()
    {
        _main.playing = false;
        _main.paused = false;
        _main.position = 0;
        foreach (var v in _oneShots) v.playing = false;
    }

    public void Pause()
    {
        _main.paused = true;
        foreach (var v in _oneShots) v.paused = true;
    }

    public void UnPause()
    {
        _main.paused = false;
        foreach (var v in _oneShots) v.paused = false;
    }

    internal void OneShotEnded(AudioVoice v) => _oneShots.Remove(v);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
