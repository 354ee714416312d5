using MiniGameSystem.GameData;
using Platform.Audio;

namespace Content.FrameworkUi;

/// <summary>
/// The sound list the framework screens play from: short bright chimes for the screens' big moments
/// (gains, praise, banknotes, success, day ticks, level-ups, button clicks), soft edges so nothing clicks.
/// Kinds the screens do not use get a short silence, so that every kind has a clip.
/// </summary>
public static class FrameworkSounds
{
    private static SoundManagerSoundsList? _list;

    public static SoundManagerSoundsList List()
    {
        if (_list is not null) return _list;
        var list = new SoundManagerSoundsList();
        foreach (SoundTypes kind in Enum.GetValues<SoundTypes>())
        {
            while (list.AudioClips.Count < (int)kind) list.AudioClips.Add(Silence("unused"));
            list.AudioClips.Add(Make(kind));
        }
        return _list = list;
    }

    private static AudioClip Make(SoundTypes kind) => kind switch
    {
        SoundTypes.Positive => Chime("positive", [880f, 1318.5f], 0.07f),
        SoundTypes.Positive1 => Chime("positive1", [659.3f, 830.6f, 987.8f], 0.06f),
        SoundTypes.Positive2 => Chime("positive2", [1046.5f, 1568f], 0.06f),
        SoundTypes.Positive3 => Chime("positive3", [1318.5f, 1568f, 2093f], 0.05f),
        SoundTypes.Success => Chime("success", [523.3f, 659.3f, 784f, 1046.5f], 0.09f),
        SoundTypes.StarSound => Chime("star", [1568f, 2093f], 0.05f),
        SoundTypes.ButtonClick => Click(),
        _ => Silence(kind.ToString()),
    };

    /// <summary>A rising arpeggio of soft bell tones.</summary>
    private static AudioClip Chime(string name, float[] notes, float step)
    {
        float length = step * (notes.Length - 1) + 0.35f;
        var mix = new float[Synth.Frames(length)];
        for (int i = 0; i < notes.Length; i++)
        {
            var tone = Synth.Tone(notes[i], 0.35f, Waveform.Sine, 0.32f);
            var overtone = Synth.Tone(notes[i] * 2f, 0.35f, Waveform.Sine, 0.08f);
            for (int s = 0; s < tone.Length; s++) tone[s] += overtone[s];
            Synth.Envelope(tone, 0.004f, 0.30f, 0f, 0.04f);
            int offset = Synth.Frames(step * i);
            for (int s = 0; s < tone.Length && offset + s < mix.Length; s++) mix[offset + s] += tone[s];
        }
        return AudioClip.Create("ui-" + name, mix, 1, Synth.SampleRate);
    }

    private static AudioClip Click()
    {
        var tick = Synth.Tone(1800f, 0.05f, Waveform.Triangle, 0.3f);
        Synth.Envelope(tick, 0.002f, 0.04f, 0f, 0.008f);
        return AudioClip.Create("ui-click", tick, 1, Synth.SampleRate);
    }

    private static AudioClip Silence(string name) => AudioClip.Create("silent-" + name, new float[Synth.Frames(0.05f)], 1, Synth.SampleRate);
}
