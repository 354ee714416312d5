/*
 * Checks the WAV codec and the Synth helpers on plain sample arrays. No engine host is involved,
 * so the class needs no shared collection. Expected values are worked out from the signal itself:
 * its level, its largest step between samples, or single samples at known times.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class ClipTests
{
    [Fact]
    public void Wav_round_trip_keeps_layout_and_samples()
    {
        var clip = AudioClip.Create("beep", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], 2, 22050);
        var back = WavCodec.Decode("back", WavCodec.Encode16(clip));
        // Six interleaved values in two channels make 3 samples, as samples counts per channel.
        Assert.Equal((2, 22050, 3), (back.channels, back.frequency, back.samples));
        var samples = new float[6];
        Assert.True(back.GetData(samples, 0));
        // Rounding hides the small error of storing 16-bit values.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f }, samples.Select(s => MathF.Round(s, 3)));
    }

    /// <summary>
    /// Each character is cast to one byte, so the strings spell out raw file content. None of them
    /// holds any sample data.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0\u0002\0\u0001\0\u0044\u00ac\0\0\0\0\0\0\0\0\u0010\0")]
    public void Damaged_wav_is_refused(string bytes)
    {
        var data = bytes.Select(c => (byte)c).ToArray();
        Assert.Throws<InvalidDataException>(() => WavCodec.Decode("bad", data));
    }

    /// <summary>
    /// 440.5 Hz for 0.5 s is 220.25 cycles, so the raw tone ends a quarter cycle away from its
    /// start. The first assertion proves that jump exists before the loop is tested against it.
    /// </summary>
    [Fact]
    public void Made_loop_has_no_jump_at_the_seam()
    {
        var tone = Synth.Tone(440.5f, 0.5f);
        float maxStep = 0;
        for (int i = 1; i < tone.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(tone[i] - tone[i - 1]));
        Assert.True(MathF.Abs(tone[0] - tone[^1]) > 3 * maxStep, "the raw tone must click when looped");

        var loop = Synth.MakeLoop(tone, 0.05f);
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= 1.5f * maxStep);
    }

    [Theory]
    [InlineData(8000f, true)]
    [InlineData(100f, false)]
    public void Low_pass_keeps_low_tones_and_cuts_high_ones(float toneHz, bool cut)
    {
        var tone = Synth.Tone(toneHz, 0.2f);
        float before = Rms(tone);
        float after = Rms(Synth.LowPass(tone, 500f));
        Assert.True(cut ? after < before * 0.2f : after > before * 0.9f, $"{before} -> {after}");
    }

    /// <summary>
    /// Measures the second half only, leaving out the filter's settling at the start.
    /// </summary>
    private static float Rms(float[] b) => MathF.Sqrt(b.Skip(b.Length / 2).Average(x => x * x));

    [Fact]
    public void Envelope_and_mix_shape_the_level()
    {
        // At 1000 samples a second, index 500 is 0.5 s, within the sustain; a square wave has
        // magnitude 1, so the level reads directly as 0.5.
        var tone = Synth.Envelope(Synth.Tone(100f, 1f, Waveform.Square, sampleRate: 1000), 0.1f, 0.1f, 0.5f, 0.2f, 1000);
        Assert.Equal(0f, tone[0]);
        Assert.Equal(0.5f, MathF.Abs(tone[500]), 4);
        Assert.True(MathF.Abs(tone[^1]) < 0.01f);
        // 0.8 + 0.8 is held at 1, and the shorter input counts as silence past its end.
        var mixed = Synth.Mix([0.8f, 0.1f], [0.8f]);
        Assert.Equal(new[] { 1f, 0.1f }, mixed);
    }
}
