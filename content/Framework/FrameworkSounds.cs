/*
 * Generates every sound as samples in memory instead of loading audio files. Build walks the enum:
 * Make picks a recipe and returns a raw buffer, a finishing step suited to loops or one-shots
 * cleans and scales it, and Synth.ToClip turns it into a clip named after the enum value. Recipes
 * may exceed full scale, because normalising comes last and sets the final loudness. A new enum
 * value needs an arm in Make, or Build throws; if it plays continuously, it must be listed in
 * Loops too.
 */
using MiniGameSystem.GameData;
using Platform.Audio;

namespace Content.Framework;

/// <summary>
/// The 34 sounds of the sound manager, synthesised from fixed seeds in the order of <see cref="SoundTypes"/>:
/// machine loops of 1 to 2 s and short one-shots. Mono, 44.1 kHz, peaks at or below 0.85, no DC offset.
/// </summary>
public static class FrameworkSounds
{
    /// <summary>
    /// Upper bound that Level scales down: the highest level, 0.9, gives an actual peak of 0.85 *
    /// 0.9 = 0.765.
    /// </summary>
    public const float Peak = 0.85f;
    private const int Rate = Synth.SampleRate;

    /// <summary>The kinds that play as seamless loops.</summary>
    public static readonly SoundTypes[] Loops =
    {
        SoundTypes.Brush, SoundTypes.Scrapper, SoundTypes.Hose, SoundTypes.DetergentShake, SoundTypes.WateringCan,
        SoundTypes.RotaryIdle, SoundTypes.RotaryMoving, SoundTypes.Jetwash, SoundTypes.Oxygen_Bubbles, SoundTypes.Oxygen_Machine,
        SoundTypes.FlameThrower_Continous, SoundTypes.Blower, SoundTypes.Tyson, SoundTypes.Vacuum_Working,
    };

    /// <summary>
    /// Decides both the finishing step and the default level, so adding a kind to Loops changes its
    /// loudness as well as its seam.
    /// </summary>
    public static bool IsLoop(SoundTypes type) => Array.IndexOf(Loops, type) >= 0;

    /// <summary>
    /// Enum.GetValues yields values in ascending numeric order, so the clips' order in the list
    /// follows the enum's numbers.
    /// </summary>
    public static SoundManagerSoundsList Build()
    {
        var list = new SoundManagerSoundsList();
        foreach (SoundTypes type in Enum.GetValues<SoundTypes>())
        {
            float[] raw = Make(type);
            float[] finished = IsLoop(type) ? FinishLoop(raw, Level(type)) : FinishOneShot(raw, Level(type));
            list.AudioClips.Add(Synth.ToClip(type.ToString(), finished));
        }
        return list;
    }

    /// <summary>
    /// Returns the raw, unlevelled buffer. Related kinds share pitches so that they join up: the
    /// vacuum start sweeps from 120 to 520 Hz, the working loop holds 520 and the finish falls from
    /// 520 to 90. Changing one of them means changing its neighbours.
    /// </summary>
    private static float[] Make(SoundTypes type) => type switch
    {
        SoundTypes.RotaryIdle => Hum(1.6f, 70f, 0.15f, 0.4f, 11),
        SoundTypes.RotaryMoving => Wobble(Hum(1.6f, 110f, 0.25f, 0.6f, 12), 1.25f, 0.3f),
        SoundTypes.RotaryOff => Synth.Decay(Synth.Sweep(110f, 35f, 1.0f, Waveform.Triangle, 0.8f), 0.45f),
        SoundTypes.Jetwash => Synth.Mix(Synth.Gain(Synth.HighPass(Synth.Noise(1.6f, 21), 2500f), 0.9f), Synth.Tone(820f, 1.6f, Waveform.Sine, 0.12f)),
        SoundTypes.Squeege_Moving => Squeak(1500f, 1900f, 0.35f),
        SoundTypes.Squeege_Moving2 => Squeak(900f, 1200f, 0.4f),
        SoundTypes.Squeege_Splash => Splash(0.45f, 31, 1800f),
        SoundTypes.Squeege_Splash2 => Splash(0.6f, 32, 1100f),
        SoundTypes.Squeege_Splash3 => Synth.Concat(Splash(0.25f, 33, 2400f), Splash(0.35f, 34, 1400f)),
        SoundTypes.FlameThrower_Starter => Synth.Concat(Click(0.03f), Synth.Envelope(Synth.LowPass(Synth.Noise(0.6f, 41), 500f), 0.08f, 0.2f, 0.5f, 0.3f)),
        SoundTypes.FlameThrower_Continous => Synth.Gain(Synth.LowPass(Synth.Noise(1.8f, 42), 350f), 1.6f),
        SoundTypes.Blower => Synth.Gain(Synth.LowPass(Synth.HighPass(Synth.Noise(1.6f, 51), 400f), 3000f), 0.9f),
        SoundTypes.DetergentShake => Rattle(1.2f, 61, 8f),
        SoundTypes.Hose => Synth.Gain(Synth.LowPass(Synth.HighPass(Synth.Noise(1.6f, 71), 700f), 2600f), 0.8f),
        SoundTypes.Vacuum_Start => Synth.Envelope(Synth.Mix(Synth.Sweep(120f, 520f, 1.0f, Waveform.Saw, 0.25f), Synth.Gain(Synth.LowPass(Synth.Noise(1.0f, 81), 1500f), 0.4f)), 0.3f, 0.1f, 1f, 0.05f),
        SoundTypes.Vacuum_Working => Synth.Mix(Synth.Tone(520f, 1.6f, Waveform.Saw, 0.12f), Synth.Tone(1040f, 1.6f, Waveform.Sine, 0.06f), Synth.Gain(Synth.LowPass(Synth.Noise(1.6f, 82), 1800f), 0.5f)),
        SoundTypes.Vacuum_Finish => Synth.Decay(Synth.Mix(Synth.Sweep(520f, 90f, 1.0f, Waveform.Saw, 0.25f), Synth.Gain(Synth.LowPass(Synth.Noise(1.0f, 83), 1200f), 0.4f)), 0.4f),
        SoundTypes.WateringCan => Trickle(1.5f, 91),
        SoundTypes.Brush => Scratch(1.4f, 101, 14f, 3500f),
        SoundTypes.Tyson => Wobble(Synth.LowPass(Synth.Noise(1.8f, 111), 220f), 0.56f, 0.6f),
        SoundTypes.Oxygen_Bubbles => Bubbles(1.6f, 121),
        SoundTypes.Oxygen_Machine => Synth.Mix(Synth.Tone(100f, 1.5f, Waveform.Square, 0.08f), Synth.Tone(200f, 1.5f, Waveform.Triangle, 0.1f), Synth.Gain(Synth.LowPass(Synth.Noise(1.5f, 122), 600f), 0.3f)),
        SoundTypes.Scrapper => Scratch(1.4f, 131, 6f, 1500f),
        SoundTypes.Photoshoot => Synth.Concat(Click(0.02f), Synth.Envelope(Synth.HighPass(Synth.Noise(0.12f, 141), 2000f), 0.002f, 0.05f, 0.2f, 0.05f), Click(0.03f)),
        SoundTypes.Success => Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.4f),
        SoundTypes.Positive => Chime(new[] { 659.25f, 987.77f }, 0.12f),
        SoundTypes.Positive1 => Chime(new[] { 587.33f, 880f }, 0.10f),
        SoundTypes.Positive2 => Chime(new[] { 783.99f, 1174.66f }, 0.09f),
        SoundTypes.Positive3 => Chime(new[] { 523.25f, 783.99f, 1046.5f }, 0.08f),
        SoundTypes.Positive4 => Chime(new[] { 698.46f, 880f, 1396.91f }, 0.07f),
        // The gallery's quiet "new card" ting in the room: pure partials (a triangle's overtones made it shrill).
        SoundTypes.StarSound => Synth.Mix(Synth.Decay(Synth.Tone(1760f, 0.7f, Waveform.Sine, 0.6f), 0.2f), Synth.Decay(Synth.Tone(2637f, 0.7f, Waveform.Sine, 0.3f), 0.12f), Synth.Decay(Synth.Tone(3520f, 0.7f, Waveform.Sine, 0.12f), 0.08f)),
        SoundTypes.ButtonClick => Synth.Decay(Synth.Tone(1200f, 0.06f, Waveform.Triangle, 0.6f), 0.012f),
        SoundTypes.CarpetUnfold_Start => Synth.Envelope(Synth.LowPass(Synth.HighPass(Synth.Noise(0.5f, 151), 300f), 2500f), 0.15f, 0.1f, 0.7f, 0.2f),
        SoundTypes.CarpetUnfold_Final => Synth.Decay(Synth.Mix(Synth.Sweep(120f, 55f, 0.35f, Waveform.Sine, 0.9f), Synth.Gain(Synth.LowPass(Synth.Noise(0.35f, 152), 400f), 0.5f)), 0.08f),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>How loud a kind ends up, as a share of the peak: loops and ticks sit below the effect sounds.</summary>
    private static float Level(SoundTypes type) => type switch
    {
        SoundTypes.ButtonClick => 0.5f,
        SoundTypes.StarSound => 0.7f,
        SoundTypes.Photoshoot => 0.65f,
        _ when IsLoop(type) => 0.7f,
        _ => 0.9f,
    };

    // Building blocks

    private static float[] Hum(float seconds, float hz, float noise, float harmonics, int seed) =>
        Synth.Mix(Synth.Tone(hz, seconds, Waveform.Sine, 0.5f), Synth.Tone(hz * 2f, seconds, Waveform.Triangle, 0.2f * harmonics),
            Synth.Tone(hz * 3f, seconds, Waveform.Sine, 0.1f * harmonics), Synth.Gain(Synth.LowPass(Synth.Noise(seconds, seed), hz * 6f), noise));

    /// <summary>Slow amplitude wobble; the rate is a whole number of cycles per loop so the seam stays smooth.</summary>
    private static float[] Wobble(float[] buf, float cyclesPerSecond, float depth)
    {
        // The gain moves between 1 and 1 - depth and never boosts: a depth of 0.3 gives 0.7 to 1.
        // For the moving rotary, 1.25 cycles a second over 1.6 s makes exactly 2 cycles.
        var result = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            result[i] = buf[i] * (1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * cyclesPerSecond * i / Rate)));
        return result;
    }

    /// <summary>
    /// A second sweep at twice the pitch and a lower level adds an overtone, for example 3000 to
    /// 3800 Hz above 1500 to 1900.
    /// </summary>
    private static float[] Squeak(float fromHz, float toHz, float seconds) =>
        Synth.Envelope(Synth.Mix(Synth.Sweep(fromHz, toHz, seconds, Waveform.Triangle, 0.5f), Synth.Sweep(fromHz * 2f, toHz * 2f, seconds, Waveform.Sine, 0.15f)),
            0.03f, 0.1f, 0.6f, 0.12f);

    /// <summary>
    /// Keeps the noise between 250 Hz and the cutoff. The decay time follows the length, so 0.45 s
    /// gets 0.135 s and short splashes still die away.
    /// </summary>
    private static float[] Splash(float seconds, int seed, float cutoff) =>
        Synth.Decay(Synth.LowPass(Synth.HighPass(Synth.Noise(seconds, seed), 250f), cutoff), seconds * 0.3f);

    /// <summary>
    /// The seed is fixed, so two clicks of the same length are identical.
    /// </summary>
    private static float[] Click(float seconds) => Synth.Decay(Synth.HighPass(Synth.Noise(seconds, 7), 1500f), seconds * 0.2f);

    /// <summary>
    /// Scatters short sounds over a silent buffer, passing each its running number so that it can
    /// vary. Gaps run from half a step to almost one and a half, about one step on average: at 8 a
    /// second, step is 5512 frames and gaps are 2756 to 8267. The step must be at least 2, or the
    /// position would never advance. A buffer of 0.2 s or less stays silent.
    /// </summary>
    private static float[] Pulses(float seconds, float perSecond, int seed, Func<int, float[]> pulse)
    {
        var buf = new float[Synth.Frames(seconds)];
        var rng = new Random(seed);
        int step = (int)(Rate / perSecond);
        int count = 0;
        // Pulses end before the last 0.2 s so the loop's crossfade blends quiet tails.
        for (int at = rng.Next(step / 2); at < buf.Length - Rate / 5; at += step / 2 + rng.Next(step))
        {
            // Samples are added, so overlapping pulses mix; a pulse that runs past the buffer is
            // cut off there.
            float[] p = pulse(count++);
            for (int i = 0; i < p.Length && at + i < buf.Length; i++) buf[at + i] += p[i];
        }
        return buf;
    }

    /// <summary>
    /// Adding n to the seed gives each pulse its own noise, so the rattle does not repeat one
    /// identical click.
    /// </summary>
    private static float[] Rattle(float seconds, int seed, float perSecond) =>
        Pulses(seconds, perSecond, seed, n => Synth.Decay(Synth.HighPass(Synth.Noise(0.05f, seed + n), 2500f), 0.01f));

    /// <summary>
    /// A quiet noise bed under louder strokes. Bed, timing and strokes take separate seeds (101,
    /// 102 and 111 upwards for the brush), so the layers do not copy one another.
    /// </summary>
    private static float[] Scratch(float seconds, int seed, float perSecond, float cutoff) =>
        Synth.Mix(Synth.Gain(Synth.LowPass(Synth.HighPass(Synth.Noise(seconds, seed), 800f), cutoff), 0.35f),
            Pulses(seconds, perSecond, seed + 1, n => Synth.Envelope(Synth.LowPass(Synth.HighPass(Synth.Noise(0.07f, seed + 10 + n), 900f), cutoff), 0.01f, 0.03f, 0.4f, 0.02f)));

    /// <summary>
    /// Each drop sweeps up to 2200 Hz from a start that cycles through seven pitches, 1400 to 1760
    /// Hz.
    /// </summary>
    private static float[] Trickle(float seconds, int seed) =>
        Synth.Mix(Synth.Gain(Synth.LowPass(Synth.HighPass(Synth.Noise(seconds, seed), 1200f), 4000f), 0.3f),
            Pulses(seconds, 18f, seed + 1, n => Synth.Decay(Synth.Sweep(1400f + 60f * (n % 7), 2200f, 0.04f, Waveform.Sine, 0.35f), 0.012f)));

    /// <summary>
    /// Start and end pitch cycle with periods 9 and 5, so the same bubble returns only after 45
    /// pulses.
    /// </summary>
    private static float[] Bubbles(float seconds, int seed) =>
        Pulses(seconds, 9f, seed, n => Synth.Decay(Synth.Sweep(300f + 45f * (n % 9), 900f + 60f * (n % 5), 0.08f, Waveform.Sine, 0.7f), 0.025f));

    /// <summary>
    /// Notes start one step apart and each lasts for the tail, so they overlap when the tail is
    /// longer than the step. Four notes at 0.11 s with a 0.4 s tail take 0.84 s; the last starts at
    /// 0.33 s and fits.
    /// </summary>
    private static float[] Arpeggio(float[] notes, float step, float tail)
    {
        float[] buf = new float[Synth.Frames(step * notes.Length + tail)];
        for (int i = 0; i < notes.Length; i++)
        {
            float[] note = Synth.Decay(Synth.Mix(Synth.Tone(notes[i], tail, Waveform.Triangle, 0.5f), Synth.Tone(notes[i] * 2f, tail, Waveform.Sine, 0.15f)), tail * 0.4f);
            buf = Synth.MixAt(buf, note, i * step);
        }
        return buf;
    }

    private static float[] Chime(float[] notes, float step) => Arpeggio(notes, step, 0.45f);

    // Finishing

    private static float[] FinishOneShot(float[] buf, float level)
    {
        // The offset goes before the fade: subtracting it afterwards would lift the faded edges
        // off zero and cause clicks. Scaling last keeps those edges at zero.
        float[] result = RemoveDc(buf);
        result = Synth.FadeEdges(result, 0.004f);
        return Normalize(result, level);
    }

    private static float[] FinishLoop(float[] buf, float level)
    {
        // The 0.2 s crossfade matches the tail that Pulses keeps free of new pulses. Blending can
        // shift the mean, so the offset is removed again. Edges are not faded, as that would leave
        // a dip on every pass.
        float[] loop = Synth.MakeLoop(RemoveDc(buf), 0.2f);
        return Normalize(RemoveDc(loop), level);
    }

    private static float[] RemoveDc(float[] buf)
    {
        // Summed as double to limit rounding over tens of thousands of samples; an empty buffer
        // takes a mean of 0 instead of dividing by zero.
        double sum = 0;
        foreach (float s in buf) sum += s;
        float mean = buf.Length > 0 ? (float)(sum / buf.Length) : 0f;
        var result = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++) result[i] = buf[i] - mean;
        return result;
    }

    private static float[] Normalize(float[] buf, float level)
    {
        // Finds the largest absolute sample and scales it to Peak * level: a peak of 0.5 at level
        // 0.9 gives a gain of 0.765 / 0.5 = 1.53. A silent or empty buffer is returned as it is,
        // which avoids dividing by zero.
        float peak = 0f;
        foreach (float s in buf) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return buf;
        float gain = Peak * level / peak;
        var result = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++) result[i] = buf[i] * gain;
        return result;
    }
}
