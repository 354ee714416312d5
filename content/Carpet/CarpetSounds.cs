/*
 * Synthesises one mono clip for each SoundTypes value on the first call of List and hands that
 * same list to later callers, so a change one caller makes to it reaches the others.
 */
using MiniGameSystem.GameData;
using Platform.Audio;

namespace Content.Carpet;

/// <summary>Short synthesised clips for every sound kind, made once.</summary>
public static class CarpetSounds
{
    private static SoundManagerSoundsList? _list;

    public static SoundManagerSoundsList List()
    {
        if (_list is not null) return _list;
        var list = new SoundManagerSoundsList();
        int n = Enum.GetValues<SoundTypes>().Length;
        // The counter is cast straight to the enum, so the clip for a kind sits at its numeric
        // value; the values must run from 0 without gaps.
        for (int i = 0; i < n; i++)
        {
            var kind = (SoundTypes)i;
            // Kinds without an arm here get 220 + 20 * i, so index 3 gives 280.
            float[] samples = kind switch
            {
                SoundTypes.Hose or SoundTypes.Jetwash or SoundTypes.Vacuum_Working or SoundTypes.Blower =>
                    Synth.Gain(Synth.LowPass(Synth.Noise(1f, i + 1), 1800f), 0.35f),
                SoundTypes.Success or SoundTypes.Positive or SoundTypes.Positive1 or SoundTypes.Positive2 or SoundTypes.Positive3 or SoundTypes.Positive4 =>
                    Synth.Envelope(Synth.Sweep(660f, 990f, 0.25f), 0.01f, 0.05f, 0.6f, 0.1f),
                _ => Synth.Envelope(Synth.Tone(220f + 20f * i, 0.2f), 0.01f, 0.05f, 0.5f, 0.08f),
            };
            list.AudioClips.Add(AudioClip.Create(kind.ToString(), samples, 1, Synth.SampleRate));
        }
        return _list = list;
    }
}
