namespace Platform.Audio;

/// <summary>
/// PCM sound: float samples in -1..1, interleaved by channel. <see cref="samples"/> counts frames (one
/// sample per channel), as <see cref="length"/> counts seconds.
/// </summary>
public sealed class AudioClip
{
    private float[] _data;

    public string name;
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Frames: samples per channel.</summary>
    public int samples => _data.Length / channels;
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip over interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(channels, frequency);
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name, interleaved.ToArray(), channels, frequency);
    }

    private static void Validate(int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 384000 Hz.");
    }

    /// <summary>Copies samples in from frame <paramref name="offsetSamples"/>; returns false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + interleaved.Length > _data.Length) return false;
        interleaved.CopyTo(_data.AsSpan(start));
        return true;
    }

    /// <summary>Copies samples out from frame <paramref name="offsetSamples"/>; returns false when out of range.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + interleaved.Length > _data.Length) return false;
        _data.AsSpan(start, interleaved.Length).CopyTo(interleaved);
        return true;
    }

    /// <summary>The samples themselves, for the mixer.</summary>
    internal float[] Data => _data;

    public static AudioClip LoadWav(string path) => WavCodec.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public static AudioClip LoadWav(string name, byte[] wav) => WavCodec.Decode(name, wav);

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
