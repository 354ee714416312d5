/*
 * Plays short synthetic clips through AudioSource components and compares the mixed samples with
 * values worked out by hand. The tests create a HeadlessHost first, because the sources and the
 * mixer belong to the current engine. Most then pull audio with the Mix helper, where successive
 * calls continue the same stream, so the frame counts of earlier calls decide where a voice
 * stands. The last two tests let host.Step do the mixing and read the mixer's LastBuffer instead.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Audio;

[Collection("engine")]
public class MixerTests
{
    private const int Rate = 48000;

    /// <summary>
    /// A constant level makes the expected output independent of the playing position, so gain and
    /// summing can be checked on any sample.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1) =>
        AudioClip.Create($"dc {value}", Enumerable.Repeat(value, frames * channels).ToArray(), channels, Rate);

    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Two floats are needed per frame, left then right, so index n * 2 is the left sample of frame
    /// n. RequireCurrent ties the call to a living host.
    /// </summary>
    private static float[] Mix(int frames)
    {
        var buf = new float[frames * 2];
        Engine.RequireCurrent().GetSystem<AudioMixer>().Mix(buf);
        return buf;
    }

    [Fact]
    public void A_source_at_half_volume_mixes_at_half_amplitude_on_both_channels()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.8f, 1000));
        s.volume = 0.5f;
        s.Play();
        // Gains multiply: 0.8 * 0.5 gives 0.4, and the listener's 0.5 brings it to 0.2. Muting
        // only silences the output, and the source goes on playing.
        Assert.All(Mix(100), v => Assert.Equal(0.4f, v, 5));
        AudioListener.volume = 0.5f;
        Assert.All(Mix(100), v => Assert.Equal(0.2f, v, 5));
        AudioListener.mute = true;
        Assert.All(Mix(100), v => Assert.Equal(0f, v));
        Assert.True(s.isPlaying);
    }

    [Theory]
    [InlineData(0.3f, 0.5f, 0.8f)]
    [InlineData(0.7f, 0.6f, 1f)]
    [InlineData(-0.7f, -0.6f, -1f)]
    public void Overlapping_one_shots_mix_to_the_clamped_sum(float a, float b, float expected)
    {
        using var host = new HeadlessHost();
        var s = Source();
        s.PlayOneShot(Constant(a, 200));
        var first = Mix(50);
        Assert.All(first, v => Assert.Equal(a, v, 5));
        s.PlayOneShot(Constant(b, 100));
        var both = Mix(50);
        Assert.All(both, v => Assert.Equal(expected, v, 5));
        Mix(60); // the second has ended after 100 frames, the first still runs
        Assert.All(Mix(10), v => Assert.Equal(a, v, 5));
        // The first clip has used 50 + 50 + 60 + 10 = 170 of its 200 frames, so this buffer runs
        // past its end.
        Mix(100);
        Assert.False(s.isPlaying);
        Assert.All(Mix(10), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_looped_source_repeats_seamlessly()
    {
        using var host = new HeadlessHost();
        // Exactly one period of 1 kHz in 48 frames: a continuous loop is exactly the endless sine.
        var period = Enumerable.Range(0, 48).Select(i => MathF.Sin(2 * MathF.PI * i / 48f)).ToArray();
        var s = Source(AudioClip.Create("loop", period, 1, Rate));
        s.loop = true;
        s.Play();
        // 967 frames are twenty whole loops and 7 frames more. A sample lost or doubled at one
        // seam would shift everything after it away from the sine.
        var buf = Mix(48 * 20 + 7);
        for (int n = 0; n < buf.Length / 2; n++)
            Assert.Equal(MathF.Sin(2 * MathF.PI * (n % 48) / 48f), buf[n * 2], 4);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Stop_silences_the_next_buffer_and_pause_holds_the_place()
    {
        using var host = new HeadlessHost();
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray(), 1, Rate);
        var s = Source(ramp);
        s.Play();
        Mix(100);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.All(Mix(100), v => Assert.Equal(0f, v));
        s.UnPause();
        // 100 frames were played before the pause, so the ramp resumes at 100 / 1000 = 0.1. Had
        // the silent buffer moved the position, this would read 0.2.
        Assert.Equal(0.1f, Mix(1)[0], 4);
        s.Stop();
        Assert.All(Mix(100), v => Assert.Equal(0f, v));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_resamples_and_time_follows_the_clip()
    {
        using var host = new HeadlessHost();
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 480).Select(i => i / 480f).ToArray(), 1, 24000);
        var s = Source(ramp);
        s.pitch = 1.5f; // a 24 kHz clip at 1.5 pitch moves 0.75 clip frames per 48 kHz frame
        s.time = 0.005f;
        s.Play();
        var buf = Mix(10);
        // 0.005 s at 24 kHz is clip frame 120. The next output frame, at buf[2], falls at 120.75
        // and so needs interpolation between two clip samples.
        Assert.Equal(120 / 480f, buf[0], 4);
        Assert.Equal(120.75f / 480f, buf[2], 4);
        Assert.Equal((120 + 7.5f) / 24000f, s.time, 5);
        // From frame 120 there are 360 clip frames left, which last 360 / 0.75 = 480 output
        // frames. 10 + 471 = 481 just passes the end.
        Mix(471);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_lowest_priority_voice_is_dropped_beyond_the_voice_limit_and_a_stereo_clip_keeps_its_sides()
    {
        using var host = new HeadlessHost();
        var mixer = host.Engine.GetSystem<AudioMixer>();
        mixer.MaxAudibleVoices = 1;
        var important = Source(AudioClip.Create("lr", [0.25f, -0.5f, 0.25f, -0.5f], 2, Rate));
        important.priority = 0;
        important.loop = true;
        var minor = Source(Constant(0.1f, 100));
        minor.priority = 200;
        // The minor source starts first, so starting order cannot explain the result: the lower
        // priority number, 0 against 200, wins the single voice.
        minor.Play();
        important.Play();
        var buf = Mix(2);
        Assert.Equal(new[] { 0.25f, -0.5f, 0.25f, -0.5f }, buf);
    }

    [Fact]
    public void Headless_frames_fill_a_buffer_of_the_frame_length_and_disabling_stops_the_source()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.5f, Rate));
        s.loop = true;
        s.Play();
        host.Step(1, 0.02f);
        var mixer = host.Engine.GetSystem<AudioMixer>();
        // A step of 0.02 s at 48 kHz is 960 frames of two samples.
        Assert.Equal(960 * 2, mixer.LastBuffer.Length);
        Assert.Equal(0.5f, mixer.LastBuffer[100], 5);
        s.enabled = false;
        host.Step(1, 0.02f);
        Assert.All(mixer.LastBuffer.ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_first_sound_seconds_into_a_headless_run_is_mixed_from_its_start_for_the_frame_only()
    {
        // The mixer is made by the first sound: its stream starts then, not at the start of the run.
        using var host = new HeadlessHost();
        host.Step(120, 0.02f);
        // This clip lasts 0.5 s while 2.4 s have already passed. If the stream counted from the
        // start of the run, the clip would be over or the buffer far longer than one frame.
        var s = Source(Constant(0.5f, Rate / 2));
        s.Play();
        host.Step(1, 0.02f);
        var mixer = host.Engine.GetSystem<AudioMixer>();
        Assert.Equal(960 * 2, mixer.LastBuffer.Length);
        Assert.All(mixer.LastBuffer.ToArray(), v => Assert.Equal(0.5f, v, 5));
        Assert.True(s.isPlaying);
    }
}
