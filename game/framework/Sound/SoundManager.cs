/*
 * Plays short game sounds through a pool of audio sources that Initialize builds from a clip list;
 * before that call the static methods find no instance and return. A play call passes the Live and
 * soundEnabled test, has PickMostAvailableSource choose and set up a pool entry, then calls Play
 * on it. A repeated sound runs as a coroutine that reserves its entry through IsPlayingSequence.
 * The picker reads that flag to leave the entry alone, and clearing it from outside ends the
 * sequence.
 */
using System.Collections;
using MiniGameSystem.GameData;
using MiniGameSystem.Utilities;
using Platform.Audio;
using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>
/// Plays the game's short sounds from a fixed pool of audio sources, by kind. The static facade ignores every
/// call (stops included) while no live instance exists or while the saved sound switch is off, except
/// <see cref="ActivateSound"/>.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>
    /// Read when Initialize builds the pool, so a later change does not resize it.
    /// </summary>
    public int maxSoundPlaySimultaneously = 10;
    // Public: the desktop demos set it, and the desktop does not see the game's internals.
    internal float _defaultMasterVolume = 1f;

    private List<AudioClip> _audioClips = new();
    public readonly Dictionary<SoundTypes, AudioClip> AudioClips = new();
    public AudioSource[] sources = Array.Empty<AudioSource>();
    public readonly List<_AudioSource> sourceList = new();
    private _AudioSource? _tempSource;
    private bool _sequenceStarts;
    /// <summary>
    /// Seconds counted by the running sequence, in steps of its frequency. One field is enough
    /// because _sequenceStarts lets one sequence run at a time.
    /// </summary>
    private float _time;

    private sealed class State { public SoundManager? instance; }

    private static State S => EngineLocal<State>.Value;

    public static SoundManager? Instance { get => S.instance; private set => S.instance = value; }

    private static SoundManager? Live => Instance is { IsAlive: true } i ? i : null;

    public bool soundEnabled => GameDataManager.IsSoundEnabled;

    public IReadOnlyList<AudioClip> Clips => _audioClips;
    public bool IsSequenceRunning => _sequenceStarts;

    public void Initialize(SoundManagerSoundsList list)
    {
        Instance = this;
        _audioClips = list.AudioClips;
        AudioClips.Clear();
        // A clip's position in the list is its SoundTypes number: the clip at index 3 plays for
        // (SoundTypes)3. Reordering the list or the enumeration therefore changes which sound is
        // heard, and a kind without a clip makes the lookup in PickMostAvailableSource throw.
        for (int i = 0; i < _audioClips.Count; i++) AudioClips[(SoundTypes)i] = _audioClips[i];

        // At least one source is made even for a setting of zero or less, because the picker falls
        // back on sourceList[0].
        int size = Math.Max(1, maxSoundPlaySimultaneously);
        for (int i = 0; i < size; i++) sceneObject.AddComponent<AudioSource>();
        sources = GetComponents<AudioSource>();
        sourceList.Clear();
        for (int i = 0; i < size; i++)
        {
            AudioSource s = sources[i];
            sourceList.Add(new _AudioSource(s));
            s.playOnAwake = false;
            s.priority = i;
            s.volume = _defaultMasterVolume;
        }
    }

    // Static facade

    public static void PlayOneShot(SoundTypes soundType, float pitchValue = 1f, bool playSimultaneously = true, bool playInLoop = false,
        float volumeMultiplier = 1f)
    {
        if (Live is not { soundEnabled: true } m) return;
        m.PickMostAvailableSource(soundType, pitchValue, !playSimultaneously, playInLoop, volumeMultiplier).Play(false, 0.25f, 0.75f, false);
    }

    public static void PlayOneShotWithRandomPitch(SoundTypes soundType, float minPitchValue, float maxPitchValue, bool playSimultaneously = true,
        bool playInLoop = false, float volumeMultiplier = 1f)
    {
        if (Live is not { soundEnabled: true } m) return;
        // Drawn once per call, so a looping sound keeps the same pitch for all its rounds.
        float pitch = Platform.Core.RandomSource.Current.NextFloat(minPitchValue, maxPitchValue);
        m.PickMostAvailableSource(soundType, pitch, !playSimultaneously, playInLoop, volumeMultiplier).Play(false, 0.25f, 0.75f, false);
    }

    /// <summary>Plays with a fade-in to the absolute volume <paramref name="fadeToValue"/>.</summary>
    public static void PlayWithFadeIn(SoundTypes soundType, float pitchValue, bool playSimultaneously, bool playInLoop, float fadeInDuration,
        float fadeToValue)
    {
        if (Live is not { soundEnabled: true } m) return;
        // The multiplier 0 sets the source's volume to 0 before Play, so the fade starts from
        // silence.
        m.PickMostAvailableSource(soundType, pitchValue, !playSimultaneously, playInLoop, 0f).Play(true, fadeInDuration, fadeToValue, false);
    }

    /// <summary>Plays the kind every <paramref name="frequency"/> seconds for <paramref name="duration"/> seconds; one sequence at a time.</summary>
    public static void PlayForAWhile(SoundTypes soundType, float duration, float frequency, bool playSimultaneously = true, bool randomPitch = false,
        Func<bool>? interruptCondition = null)
    {
        if (Live is not { soundEnabled: true } m) return;
        // The running-sequence test is made inside the routine, so a call during another sequence
        // ends there without touching the pool.
        m.StartRoutine(m.PlayForAWhileRoutine(soundType, duration, frequency, playSimultaneously, randomPitch, interruptCondition));
    }

    public static void StopSound(SoundTypes soundType, bool fadeOut = false, float fadeDuration = 0.25f)
    {
        if (Live is not { soundEnabled: true } m) return;
        // Goes through the whole pool, since several entries can hold the same kind when it was
        // played simultaneously.
        foreach (_AudioSource entry in m.sourceList)
            if (entry.currentSound == soundType) entry.Stop(fadeOut, fadeDuration);
    }

    public static void StopAll(bool fadeOut = false, float fadeDuration = 0.25f)
    {
        if (Live is not { soundEnabled: true } m) return;
        foreach (_AudioSource entry in m.sourceList) entry.Stop(fadeOut, fadeDuration);
    }

    /// <summary>Sets the pitch of every entry holding the kind and multiplies its current volume.</summary>
    public static void UpdateContinuousSoundPitchAndVolume(SoundTypes soundType, float pitch, float volumeMultiplier)
    {
        if (Live is not { soundEnabled: true } m) return;
        foreach (_AudioSource entry in m.sourceList)
        {
            if (entry.currentSound != soundType) continue;
            entry.source.pitch = pitch;
            // Works on the present volume, so calls add up: two calls with 0.5 leave a quarter of
            // the starting volume.
            entry.source.volume *= volumeMultiplier;
        }
    }

    /// <summary>Switching sound off stops every source at once; switching on does nothing. Ignores the saved switch.</summary>
    public static void ActivateSound(bool value)
    {
        // Leaves out the soundEnabled test so that the sources can still be silenced after the
        // switch has been saved as off.
        if (Live is not { } m || value) return;
        foreach (_AudioSource entry in m.sourceList)
        {
            entry.StopNow();
            // The sequence routine checks this flag before its next play and ends when it is
            // cleared; stopping the source alone would let the sound return.
            entry.IsPlayingSequence = false;
        }
    }

    // Pool

    private _AudioSource PickMostAvailableSource(SoundTypes type, float pitch, bool stopAll, bool playInLoop, float volumeMultiplier)
    {
        if (stopAll)
        {
            foreach (_AudioSource entry in sourceList)
            {
                entry.StopNow();
                entry.IsPlayingSequence = false;
            }
        }
        _AudioSource? chosen = null;
        // First choice is a silent entry outside a sequence. The flag is needed besides isPlaying
        // because a sequence's source can be silent between two plays.
        foreach (_AudioSource entry in sourceList)
            if (!entry.IsPlayingSequence && !entry.source.isPlaying) { chosen = entry; break; }
        // With no free entry, one that already holds this kind is restarted. If ten sources are
        // busy and the fifth holds the kind, the fifth is cut off and reused, even when it belongs
        // to a sequence.
        if (chosen is null)
            foreach (_AudioSource entry in sourceList)
                if (entry.currentSound == type) { chosen = entry; break; }
        // Next, the first entry outside a sequence gives up its sound, whatever its kind.
        if (chosen is null)
            foreach (_AudioSource entry in sourceList)
                if (!entry.IsPlayingSequence) { chosen = entry; break; }
        chosen ??= sourceList[0];

        // Reset comes before the settings below, so that what the new sound needs is written last.
        chosen.Reset();
        chosen.source.volume = _defaultMasterVolume * volumeMultiplier;
        chosen.source.clip = AudioClips[type];
        chosen.source.pitch = pitch;
        chosen.source.loop = playInLoop;
        chosen.currentSound = type;
        _tempSource = chosen;
        return chosen;
    }

    private IEnumerator PlayForAWhileRoutine(SoundTypes type, float duration, float frequency, bool playSimultaneously, bool randomPitch,
        Func<bool>? interruptCondition)
    {
        // Leaves before picking a source, because a pick could cut off a sound that is playing.
        if (_sequenceStarts) yield break;
        _AudioSource entry = PickMostAvailableSource(type, 1f, !playSimultaneously, false, 1f);
        // Set after the pick and before the first wait, so other play calls pass over this entry
        // while free or unreserved ones exist.
        entry.IsPlayingSequence = true;
        _sequenceStarts = true;
        _time = 0f;
        while (true)
        {
            if (!entry.IsPlayingSequence || (interruptCondition is not null && interruptCondition()))
            {
                entry.Stop(false, 0f);
                break;
            }
            entry.Play(false, 0.25f, 0.75f, randomPitch);
            // Adds the nominal step, not measured time. With duration 1 and frequency 0.5 the
            // count after each play is 0.5, 1.0 and 1.5; only 1.5 exceeds 1, so the sound plays
            // three times.
            _time += frequency;
            yield return CoroutineManager.Instance.WaitForSecondsCoroutine(frequency, null);
            // One more frame passes after the wait, so plays lie slightly further apart than the
            // frequency.
            yield return null;
            if (_time > duration) break;
        }
        // Both ways out of the loop arrive here; without these resets the entry would stay
        // reserved and later sequences would be refused.
        entry.IsPlayingSequence = false;
        _sequenceStarts = false;
    }

    protected override void OnDestroy()
    {
        // The comparison keeps an older manager, destroyed late, from clearing a newer one's
        // registration.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
