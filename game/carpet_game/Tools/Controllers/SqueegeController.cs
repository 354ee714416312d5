/*
 * Turns the travel of a dragged squeegee into splashes and sounds. Press and release tween the
 * follow target between y 0 and y 0.8, and the base controller's follow step moves the visible
 * object after it. Each frame Update runs that step first, then HandleParticle measures the
 * object's movement on z and counts pulls, and last the pause timer decides whether the count is
 * spent or dropped. HandleParticle and Update share the count and the timer, so their order
 * matters.
 */
using Game.Carpet;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using System.Numerics;
using Platform.Core;
using Platform.Deformers;
using Platform.Particles;
using Platform.Tweening;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The squeegee: pressed down while the finger is down; ten quick pulls towards the viewer followed by a push
/// away (or a short pause) throw a splash; a moving sound at most once a second.
/// </summary>
public class SqueegeController : ToolControllerBase
{
    // Made with the type: the first press makes no delegate.
    private static readonly Action PressBuzz = () => VibrationManager.TransientVibration(1f, 0.35f);

    internal ParticleSystem? _splash;
    internal MagnetDeformer? _deformer;
    internal Vector3 _lastPosition;
    internal float _threshold = 0.025f;
    /// <summary>
    /// Seconds a streak survives without a counted step. At 0.02 s a frame the timer goes 0.03,
    /// 0.01, -0.01, so it lapses on the second frame after the step.
    /// </summary>
    internal float _fingerFrequencyThreshold = 0.05f;
    internal int _maxFrequency = 10;
    internal float _frequencyTimer;
    internal int _frequency;
    internal bool _continuousPlaying;
    internal bool _soundPlayable = true;
    private readonly Action _soundAgain;

    public SqueegeController() => _soundAgain = () => _soundPlayable = true;

    /// <summary>Whether a step away from the viewer can throw the splash.</summary>
    protected virtual bool SplashOnPush => true;

    protected override void Start()
    {
        base.Start();
        ControllerEffects.Factor(_deformer, -4.45f, 0.1f, 1.25f);
    }

    public override void OnObjectSelected(PointerEventData e)
    {
        _continuousPlaying = true;
        if (_targetPosWithoutLerp is null) return;
        // Stops a raise that is still running, which would otherwise compete with this press for
        // y.
        _targetPosWithoutLerp.KillTweens();
        _targetPosWithoutLerp.TweenMoveY(0f, 0.05f).SetLink(this).OnComplete(PressBuzz).SetRecyclable(true);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        _continuousPlaying = false;
        if (_targetPosWithoutLerp is null) return;
        _targetPosWithoutLerp.KillTweens();
        _targetPosWithoutLerp.TweenMoveY(0.8f, 0.2f).SetLink(this).SetRecyclable(true);
    }

    public void HandleParticle()
    {
        if (Moving is null) return;
        float z = Moving.localPosition.Z;
        // Measured from the last accepted position, not the last frame, so slow movement adds up:
        // from 0, reaching -0.02 changes nothing, while -0.03 counts one pull and becomes the new
        // reference.
        float step = z - _lastPosition.Z;
        if (step > _threshold)
        {
            _lastPosition = Moving.localPosition;
            _frequencyTimer = _fingerFrequencyThreshold;
            // A push during a running splash keeps the count. With SplashOnPush false, only the
            // pause in Update can splash.
            if (SplashOnPush && _frequency >= _maxFrequency && !IsSplashing)
            {
                PlaySplash();
                _frequency = 0;
            }
        }
        else if (step < -_threshold)
        {
            _lastPosition = Moving.localPosition;
            _frequencyTimer = _fingerFrequencyThreshold;
            _frequency++;
        }
    }

    private bool IsSplashing => _splash is { isPlaying: true };

    private void PlaySplash()
    {
        _splash?.Play(true);
        var sound = RandomSource.Current.NextInt(0, 3) switch
        {
            0 => SoundTypes.Squeege_Splash,
            1 => SoundTypes.Squeege_Splash2,
            _ => SoundTypes.Squeege_Splash3,
        };
        ControllerEffects.Play(sound, false, 1f);
    }

    protected override void Update()
    {
        base.Update();
        HandleParticle();
        _frequencyTimer -= Time.deltaTime;
        if (_frequencyTimer <= 0f)
        {
            if (_frequency >= _maxFrequency && !IsSplashing) PlaySplash();
            // A lapse clears the count even when it was too low or a splash was still playing.
            _frequency = 0;
        }
        else if (_frequency < _maxFrequency) return;

        // Reached when the timer has lapsed or the count is at its maximum; shorter streaks have
        // already returned.
        if (_continuousPlaying && _soundPlayable)
        {
            _soundPlayable = false;
            Tweens.DelayedCall(1f, _soundAgain).SetLink(this).SetRecyclable(true);
            ControllerEffects.Play(RandomSource.Current.NextInt(0, 2) == 0 ? SoundTypes.Squeege_Moving : SoundTypes.Squeege_Moving2, false, 1f);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        ControllerEffects.Factor(_deformer, 0f, 0.1f);
    }
}
