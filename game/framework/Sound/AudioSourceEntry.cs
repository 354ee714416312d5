using MiniGameSystem.GameData;
using Platform.Audio;
using Platform.Core;
using Platform.Tweening;

namespace MiniGameSystem.Managers;

/// <summary>
/// One entry of the sound pool: the wrapped source, whether a timed sequence holds it, the kind last loaded
/// into it and its one volume tween. Every stop and reset cancels the entry's tween first, so a stale fade
/// never writes the volume of a stopped or reused entry.
/// </summary>
public sealed class _AudioSource
{
    public readonly AudioSource source;
    public bool IsPlayingSequence;
    public SoundTypes currentSound;
    internal int _tweenId;

    private Tween? _tween;
    private readonly Action<float> _writeVolume;
    private readonly Action _resetAction;
    private readonly Func<float> _readFadeStart;
    private readonly Action _forgetTween;
    private float _fadeStart;
    // The fade ids count per engine, as the tweens they name live in one engine's pool.
    private sealed class FadeIds { public int next; }

    public _AudioSource(AudioSource source)
    {
        this.source = source;
        _writeVolume = v => this.source.volume = v;
        _resetAction = Reset;
        _readFadeStart = () => _fadeStart;
        _forgetTween = () => _tween = null;
    }

    /// <summary>Whether the entry's volume tween is still running.</summary>
    public bool HasVolumeTween => _tween is not null && _tween.IsActive();

    public void Reset()
    {
        CancelTween();
        source.loop = false;
        source.clip = null;
        source.pitch = 1f;
        source.Stop();
    }

    public void Play(bool fadein, float fadeDuration, float ToFadeValue, bool randomPitch)
    {
        CancelTween();
        if (fadein) source.volume = 0f;
        if (randomPitch) source.pitch = RandomSource.Current.NextFloat(0.8f, 1.2f);
        source.Play();
        if (fadein) StartVolumeTween(0f, ToFadeValue, fadeDuration, null);
    }

    public void Stop(bool fadeout, float fadeDuration)
    {
        CancelTween();
        if (!fadeout)
        {
            Reset();
            return;
        }
        // The fade always starts at 0.6, whatever the current volume.
        StartVolumeTween(0.6f, 0f, fadeDuration, _resetAction);
    }

    public void PlayOneShot(AudioClip clip, bool fadein, float fadeDuration, float ToFadeValue)
    {
        CancelTween();
        if (fadein) source.volume = 0f;
        source.PlayOneShot(clip);
        if (fadein) StartVolumeTween(0f, ToFadeValue, fadeDuration, null);
    }

    /// <summary>Stops the source at once and drops the entry's tween, keeping the clip.</summary>
    internal void StopNow()
    {
        CancelTween();
        source.Stop();
    }

    private void StartVolumeTween(float from, float to, float duration, Action? onComplete)
    {
        _tweenId = ++EngineLocal<FadeIds>.Value.next;
        _fadeStart = from;
        // Every press and release of a tool fades a sound, so the fade comes from the tween pool and its
        // delegates are the entry's own. The entry forgets the tween the moment it is killed (completed,
        // cancelled, or killed from outside), so it never keeps one that the pool has handed on.
        _tween = Tweens.To(_readFadeStart, _writeVolume, to, duration).ChangeStartValue(from)
            .SetRecyclable(true).OnKill(_forgetTween).OnComplete(onComplete);
    }

    private void CancelTween()
    {
        if (_tween is not null && _tween.IsActive()) _tween.Kill();
        _tween = null;
    }
}
