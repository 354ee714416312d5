/*
 * Turns quick strokes along local Z into foam and paint. HandleStep counts position steps and
 * refills two timers; Update runs them down, clears the count when steps stop coming, and turns
 * emission and painter opacity on once the count is high enough. Press and release lower and lift
 * the target, while Move starts the looping brush sound, which stops on release, on a pause or on
 * Dispose.
 */
using Game.Carpet;
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Deformers;
using Platform.Painting;
using Platform.Particles;
using Platform.Tweening;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The brush cleans (and foams) only while it is scrubbed back and forth quickly.</summary>
public sealed class BrushController : ToolControllerBase
{
    // Made with the type: the first press makes no delegate.
    private static readonly Action PressBuzz = () => VibrationManager.TransientVibration(0.7f, 0.6f);

    internal ParticleSystem? _particleSystem;
    internal SpherePainter? _painter;
    internal MagnetDeformer? _deformer;
    internal Vector3 _lastPosition;
    internal float _threshold = 0.025f;
    internal float _fingerOldThreshold = 0.15f;
    internal float _fingerFrequencyThreshold = 0.05f;
    internal int _maxFrequency = 10;
    internal bool _soundCooldown;
    internal bool _isSoundPlaying;
    internal float _timer;
    internal float _frequencyTimer;
    internal int _frequency;

    private readonly Action _clearCooldown;

    public BrushController() => _clearCooldown = () => _soundCooldown = false;

    protected override void Start()
    {
        base.Start();
        ControllerEffects.Factor(_deformer, -4.45f, 0.1f, 1.25f);
    }

    public override void OnObjectSelected(PointerEventData e)
    {
        if (_targetPosWithoutLerp is null) return;
        // Ends the lift from an earlier release, so two tweens do not pull the target's Y at once.
        _targetPosWithoutLerp.KillTweens();
        _targetPosWithoutLerp.TweenMoveY(0f, 0.05f).SetLink(this).OnComplete(PressBuzz).SetRecyclable(true);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        StopSound();
        if (_targetPosWithoutLerp is null) return;
        _targetPosWithoutLerp.KillTweens();
        _targetPosWithoutLerp.TweenMoveY(0.8f, 0.125f).SetLink(this).SetRecyclable(true);
    }

    public override void Move(PointerEventData e)
    {
        base.Move(e);
        if (e.delta.Length() > 10f && !_soundCooldown && !_isSoundPlaying)
        {
            // The cooldown ends after 3 s, yet _isSoundPlaying still prevents a second start until
            // StopSound clears both.
            _soundCooldown = true;
            _isSoundPlaying = true;
            ControllerEffects.Play(SoundTypes.Brush, true, 1f);
            Tweens.DelayedCall(3f, _clearCooldown).SetLink(this).SetRecyclable(true);
        }
    }

    private void StopSound()
    {
        _soundCooldown = false;
        _isSoundPlaying = false;
        ControllerEffects.Stop(SoundTypes.Brush);
    }

    private void HandleStep()
    {
        if (Moving is null) return;
        float z = Moving.localPosition.Z;
        // Only the distance in Z since the last counted step matters, not its direction: a fast
        // one-way stroke counts too, sideways movement does not.
        if (MathF.Abs(z - _lastPosition.Z) <= _threshold) return;
        _lastPosition = Moving.localPosition;
        _timer = _fingerOldThreshold;
        _frequencyTimer = _fingerFrequencyThreshold;
        _frequency++;
    }

    protected override void Update()
    {
        base.Update();
        HandleStep();
        _timer -= Time.deltaTime;
        // A fixed amount per frame: the scrub rule counts frames, not seconds.
        _frequencyTimer -= 1f / 60f;
        if (_timer <= 0f && _isSoundPlaying) StopSound();
        // The 0.05 set by a step lasts about three frames at 1/60 each, counting the step's own,
        // so steps must come at most two frames apart or the count starts over.
        if (_frequencyTimer <= 0f)
        {
            _frequency = 0;
            if (_particleSystem is not null) _particleSystem.emission.enabled = false;
            if (_painter is not null) _painter.Opacity = 0f;
        }
        else if (_frequency >= _maxFrequency)
        {
            // By default this takes ten steps of more than 0.025, so over 0.25 units of Z travel.
            // Counts from 1 to 9 leave foam and paint as they were.
            if (_particleSystem is not null) _particleSystem.emission.enabled = true;
            if (_painter is not null) _painter.Opacity = 0.5f;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        StopSound();
        ControllerEffects.Factor(_deformer, 0f, 0.1f);
    }
}
