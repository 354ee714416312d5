using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The software mixer: every playing source and one-shot summed into one interleaved stereo float stream
/// at <see cref="SampleRate"/>, clamped to -1..1. Pitch resamples linearly; looping sources wrap
/// sample-exactly. With an <see cref="Output"/> the device pulls the stream; without one (headless) each
/// frame's audio stage mixes the frame's real time into <see cref="LastBuffer"/>. Mixing allocates nothing
/// once buffers have grown.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public const int Channels = 2;

    private readonly List<AudioVoice> _voices = new(64);
    private readonly Stack<AudioVoice> _freeOneShots = new();
    private AudioVoice[] _order = new AudioVoice[64];
    private float[] _headless = new float[4096];
    private int _headlessSamples;
    private long _headlessFrames;

    public int SampleRate { get; set; } = 48000;
    public float masterVolume = 1f;
    public bool masterMute;

    /// <summary>Voices beyond this many are not heard (the lowest priority ones); they keep their place in time.</summary>
    public int MaxAudibleVoices { get; set; } = 32;

    public IAudioOutput? Output { get; set; }

    /// <summary>The samples mixed by the last headless audio stage (interleaved stereo).</summary>
    public ReadOnlySpan<float> LastBuffer => _headless.AsSpan(0, _headlessSamples);

    /// <summary>Frames mixed since start.</summary>
    public long FramesMixed { get; private set; }

    public int VoiceCount => _voices.Count;

    protected internal override void Install()
    {
        Engine.AddStageCallback(FrameStage.Audio, 0, OnFrame);
        // Made on the first sound: the headless stream starts now, not with a second of catching up (and its buffer).
        _headlessFrames = HeadlessTarget();
    }

    private long HeadlessTarget() => (long)System.Math.Round(Engine.TimeState.unscaledTimeAsDouble * SampleRate);

    protected internal override void Shutdown()
    {
        _voices.Clear();
        Output = null;
    }

    private void OnFrame()
    {
        if (Output is not null)
        {
            _headlessSamples = 0;
            Output.Pump(this);
            return;
        }
        // Frames owed for the real time so far, so that float frame times do not drift.
        long target = HeadlessTarget();
        int frames = (int)System.Math.Clamp(target - _headlessFrames, 0, SampleRate);
        _headlessFrames = target;
        int needed = frames * Channels;
        if (_headless.Length < needed) _headless = new float[needed];
        _headlessSamples = needed;
        Mix(_headless.AsSpan(0, needed));
    }

    internal void Add(AudioVoice v)
    {
        if (v.inMixer) return;
        v.inMixer = true;
        _voices.Add(v);
    }

    internal AudioVoice RentOneShot()
    {
        var v = _freeOneShots.Count > 0 ? _freeOneShots.Pop() : new AudioVoice();
        v.oneShot = true;
        v.paused = false;
        v.position = 0;
        return v;
    }

    /// <summary>Mixes the next <c>dest.Length / 2</c> frames into <paramref name="dest"/> (interleaved stereo), advancing every voice.</summary>
    public void Mix(Span<float> dest)
    {
        dest.Clear();
        int frames = dest.Length / Channels;
        if (frames == 0) return;
        FramesMixed += frames;

        // Drop finished voices first.
        int w = 0;
        for (int r = 0; r < _voices.Count; r++)
        {
            var v = _voices[r];
            if (v.playing && v.clip is not null && v.source is not null && v.source.IsAlive) { _voices[w++] = v; continue; }
            Release(v);
        }
        _voices.RemoveRange(w, _voices.Count - w);

        int count = _voices.Count;
        if (_order.Length < count) _order = new AudioVoice[System.Math.Max(count, _order.Length * 2)];
        _voices.CopyTo(_order);
        int audible = count;
        if (count > MaxAudibleVoices)
        {
            Array.Sort(_order, 0, count, ByPriority.Instance);
            audible = MaxAudibleVoices;
        }

        float master = masterMute ? 0f : masterVolume;
        for (int i = 0; i < count; i++)
        {
            var v = _order[i];
            if (v.paused) continue;
            var src = v.source!;
            float gain = i < audible && !src.mute ? master * src.volume * v.volumeScale : 0f;
            MixVoice(v, dest, frames, gain, src.pitch);
        }
        Array.Clear(_order, 0, count);

        for (int i = 0; i < dest.Length; i++)
        {
            float s = dest[i];
            dest[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
    }

    private void MixVoice(AudioVoice v, Span<float> dest, int frames, float gain, float pitch)
    {
        var clip = v.clip!;
        var data = clip.Data;
        int ch = clip.channels;
        int length = clip.samples;
        if (length == 0) { v.playing = false; return; }
        double step = clip.frequency / (double)SampleRate * System.Math.Max(0f, pitch);
        bool loop = v.loop;
        double pos = v.position;

        if (gain == 0f)
        {
            // Silent: keep time only.
            pos += step * frames;
            if (loop) pos %= length;
            else if (pos >= length) v.playing = false;
            v.position = pos;
            return;
        }

        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop) { v.playing = false; break; }
                pos -= length * System.Math.Floor(pos / length);
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : -1;
            float l0, r0, l1 = 0, r1 = 0;
            int b0 = i0 * ch;
            l0 = data[b0];
            r0 = ch > 1 ? data[b0 + 1] : l0;
            if (i1 >= 0)
            {
                int b1 = i1 * ch;
                l1 = data[b1];
                r1 = ch > 1 ? data[b1 + 1] : l1;
            }
            else if (frac == 0f) { l1 = l0; r1 = r0; }
            dest[f * 2] += (l0 + (l1 - l0) * frac) * gain;
            dest[f * 2 + 1] += (r0 + (r1 - r0) * frac) * gain;
            pos += step;
        }
        if (loop && pos >= length) pos -= length * System.Math.Floor(pos / length);
        else if (!loop && pos >= length) v.playing = false;
        v.position = pos;
    }

    private void Release(AudioVoice v)
    {
        v.inMixer = false;
        v.playing = false;
        if (!v.oneShot) return;
        v.source?.OneShotEnded(v);
        v.source = null;
        v.clip = null;
        _freeOneShots.Push(v);
    }

    private sealed class ByPriority : IComparer<AudioVoice>
    {
        public static readonly ByPriority Instance = new();
        public int Compare(AudioVoice? x, AudioVoice? y) => x!.source!.priority.CompareTo(y!.source!.priority);
    }
}
