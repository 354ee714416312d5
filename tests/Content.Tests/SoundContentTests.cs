/*
 * Checks the framework's sound list against the SoundTypes enum: first that position and name
 * match each kind, then that each clip's samples keep to limits on level, length and edges. Both
 * tests read one shared list, and IsLoop decides whether a clip is judged by its seam or by its
 * faded ends.
 */
using Content.Framework;
using MiniGameSystem.GameData;

namespace Content.Tests;

public class SoundContentTests
{
    private static readonly MiniGameSystem.GameData.SoundManagerSoundsList Sounds = FrameworkSounds.Build();

    [Fact]
    public void There_is_one_clip_per_kind_in_kind_order()
    {
        Assert.Equal(34, Sounds.AudioClips.Count);
        // The enum value is the list index, so inserting a kind without a clip at the same
        // position shifts the names and fails.
        foreach (SoundTypes type in Enum.GetValues<SoundTypes>())
            Assert.Equal(type.ToString(), Sounds.AudioClips[(int)type].name);
        Assert.Equal(14, FrameworkSounds.Loops.Length);
    }

    [Fact]
    public void Clips_are_mono_clean_and_within_their_lengths()
    {
        foreach (SoundTypes type in Enum.GetValues<SoundTypes>())
        {
            var clip = Sounds.AudioClips[(int)type];
            Assert.Equal(1, clip.channels);
            Assert.Equal(44100, clip.frequency);
            var data = new float[clip.samples];
            clip.GetData(data, 0);
            Assert.All(data, s => Assert.True(float.IsFinite(s)));
            float peak = data.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 0.85f);
            // A mean away from zero would be a constant offset in the wave.
            Assert.InRange(Math.Abs(data.Average()), 0, 0.01);
            if (FrameworkSounds.IsLoop(type))
            {
                Assert.InRange(clip.length, 1f, 2f);
                // The step from the last sample back to the first is no larger than the clip's own steps.
                float largestStep = 0f;
                // For samples 0, 0.2, 0.1 the largest step is 0.2 and the wrap from 0.1 back to 0
                // is 0.1, so the loop passes.
                for (int i = 1; i < data.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
                Assert.True(MathF.Abs(data[^1] - data[0]) <= largestStep, $"{type} loop seam jumps {data[^1]} -> {data[0]}");
            }
            else
            {
                Assert.InRange(clip.length, 0.02f, 1.2f);
                Assert.True(MathF.Abs(data[0]) < 0.05f && MathF.Abs(data[^1]) < 0.05f, $"{type} edges are not faded");
            }
        }
    }
}
