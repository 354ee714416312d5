namespace Platform.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// A small synthesis kit for the content's sounds. Buffers are mono float arrays at
/// <see cref="SampleRate"/> unless a rate is given; everything is deterministic.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Frames(float seconds, int sampleRate = SampleRate) => System.Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f, int sampleRate = SampleRate) =>
        Sweep(frequency, frequency, seconds, wave, amplitude, sampleRate);

    /// <summary>A tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f, int sampleRate = SampleRate)
    {
        var buf = new float[Frames(seconds, sampleRate)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float f = buf.Length > 1 ? fromHz + (toHz - fromHz) * i / (buf.Length - 1) : fromHz;
            buf[i] = amplitude * Shape(wave, (float)phase);
            phase += f / sampleRate;
            phase -= System.Math.Floor(phase);
        }
        return buf;
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * 2f * MathF.PI),
    };

    /// <summary>White noise from a fixed seed.</summary>
    public static float[] Noise(float seconds, int seed = 1, float amplitude = 1f, int sampleRate = SampleRate)
    {
        var buf = new float[Frames(seconds, sampleRate)];
        var random = new Random(seed);
        for (int i = 0; i < buf.Length; i++) buf[i] = amplitude * (float)(random.NextDouble() * 2 - 1);
        return buf;
    }

    /// <summary>Shapes the buffer in place with attack, decay to sustain, and a release at the end.</summary>
    public static float[] Envelope(float[] buf, float attack, float decay, float sustain, float release, int sampleRate = SampleRate)
    {
        int a = Frames(attack, sampleRate), d = Frames(decay, sampleRate), r = Frames(release, sampleRate);
        int releaseStart = System.Math.Max(0, buf.Length - r);
        for (int i = 0; i < buf.Length; i++)
        {
            float g = i < a ? (float)i / a
                : i < a + d ? 1f - (1f - sustain) * (i - a) / d
                : sustain;
            if (i >= releaseStart && r > 0) g *= (float)(buf.Length - i) / r;
            buf[i] *= g;
        }
        return buf;
    }

    /// <summary>Exponential decay: the level falls to about a third every <paramref name="timeConstant"/> seconds.</summary>
    public static float[] Decay(float[] buf, float timeConstant, int sampleRate = SampleRate)
    {
        float k = MathF.Exp(-1f / MathF.Max(1e-5f, timeConstant * sampleRate)), g = 1f;
        for (int i = 0; i < buf.Length; i++) { buf[i] *= g; g *= k; }
        return buf;
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static float[] LowPass(float[] buf, float cutoffHz, int sampleRate = SampleRate)
    {
        float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = 0;
        for (int i = 0; i < buf.Length; i++) { y += alpha * (buf[i] - y); buf[i] = y; }
        return buf;
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static float[] HighPass(float[] buf, float cutoffHz, int sampleRate = SampleRate)
    {
        float rc = 1f / (2f * MathF.PI * cutoffHz), dt = 1f / sampleRate, alpha = rc / (rc + dt);
        float prevX = 0, prevY = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float y = alpha * (prevY + buf[i] - prevX);
            prevX = buf[i];
            buf[i] = prevY = y;
        }
        return buf;
    }

    public static float[] Gain(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>The sum of the buffers (as long as the longest), clamped to -1..1.</summary>
    public static float[] Mix(params float[][] buffers)
    {
        int n = 0;
        foreach (var b in buffers) n = System.Math.Max(n, b.Length);
        var mix = new float[n];
        foreach (var b in buffers)
            for (int i = 0; i < b.Length; i++) mix[i] += b[i];
        for (int i = 0; i < n; i++) mix[i] = System.Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    /// <summary><paramref name="overlay"/> added into <paramref name="buf"/> from <paramref name="atSeconds"/>.</summary>
    public static float[] MixAt(float[] buf, float[] overlay, float atSeconds, int sampleRate = SampleRate)
    {
        int start = Frames(atSeconds, sampleRate);
        for (int i = 0; i < overlay.Length && start + i < buf.Length; i++) buf[start + i] += overlay[i];
        return buf;
    }

    public static float[] Concat(params float[][] buffers)
    {
        var all = new float[buffers.Sum(b => b.Length)];
        int at = 0;
        foreach (var b in buffers) { b.CopyTo(all, at); at += b.Length; }
        return all;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] FadeEdges(float[] buf, float seconds = 0.005f, int sampleRate = SampleRate)
    {
        int n = System.Math.Min(Frames(seconds, sampleRate), buf.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            buf[i] *= g;
            buf[buf.Length - 1 - i] *= g;
        }
        return buf;
    }

    /// <summary>
    /// A loop without a click: the last <paramref name="crossfadeSeconds"/> are blended into the start and
    /// cut off, so the end runs straight on into the first sample.
    /// </summary>
    public static float[] MakeLoop(float[] buf, float crossfadeSeconds, int sampleRate = SampleRate)
    {
        int n = System.Math.Min(Frames(crossfadeSeconds, sampleRate), buf.Length / 2);
        if (n <= 0) return (float[])buf.Clone();
        int len = buf.Length - n;
        var loop = new float[len];
        Array.Copy(buf, loop, len);
        for (int i = 0; i < n; i++)
        {
            // Equal-power blend of the tail (fading out) into the head (fading in).
            float t = (i + 0.5f) / n;
            float fadeIn = MathF.Sin(t * MathF.PI / 2f), fadeOut = MathF.Cos(t * MathF.PI / 2f);
            loop[i] = buf[i] * fadeIn + buf[len + i] * fadeOut;
        }
        return loop;
    }

    public static AudioClip ToClip(string name, float[] mono, int sampleRate = SampleRate) => AudioClip.Create(name, mono, 1, sampleRate);
}
