/*
 * Gives a set of tools their own effects on press, release and disposal. A press, or a finger
 * already down at initialisation, leads to Use, which starts sounds, particles, painters and small
 * tweens; OnObjectRelease winds them down, and Dispose calls the base first and then ends the
 * looping sounds. Parts that must start late go through After, keyed to an object of that part, so
 * that a release can cancel them with Tweens.Kill on the same object. Some tools also override
 * Update and, once the base has run, turn the moving object according to its position.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Deformers;
using Platform.Math;
using Platform.Painting;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI.Events;
using static Game.Carpet.ControllerEffects;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>A controller whose press and finger-down arrival both start the tool.</summary>
public abstract class UsingToolController : ToolControllerBase
{
    public override void OnObjectSelected(PointerEventData e) => Use();
    public override void OnFingerTouchingAtInitialize() => Use();
    public abstract void Use();

    /// <summary>
    /// Takes a follow step at the moment of the press or release instead of waiting for Update,
    /// before the tool's effects begin; it does nothing while _enabled is false.
    /// </summary>
    protected void FollowStep()
    {
        if (_enabled) MoveTargetWithLerp();
    }

    protected void SetWorldRotation(Vector3 euler)
    {
        if (Moving is not null) Moving.rotation = EulerMath.FromEuler(euler);
    }

    /// <summary>
    /// Zero when there is no moving object. Callers that rewrite one angle read the others from
    /// here and pass them back to SetWorldRotation.
    /// </summary>
    protected Vector3 WorldEuler => Moving is null ? Vector3.Zero : EulerMath.ToEuler(Moving.rotation);
}

public sealed class HoseController : UsingToolController
{
    internal ParticleSystem? _waterfallParticle;
    internal HitNearby? _painter;
    private readonly Action _enablePainter;

    public HoseController() => _enablePainter = () => { if (_painter is not null) _painter.enabled = true; };

    public override void Use()
    {
        _waterfallParticle?.Play(true);
        Play(SoundTypes.Hose, true, 0.4f);
        VibrationManager.Vibrate(LightImpact);
        // Painting begins 0.3 s after the press. After first cancels an earlier pending start for
        // the same painter, so quick presses do not stack up.
        if (_painter is not null) After(_painter, 0.3f, _enablePainter);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        // Cancels a pending start first; otherwise a tap of 0.1 s would switch the painter on 0.2
        // s after the release.
        if (_painter is not null) Tweens.Kill(_painter);
        _waterfallParticle?.Stop();
        if (_painter is not null) _painter.enabled = false;
        Fade(SoundTypes.Hose, 0.25f);
    }

    public override void Dispose()
    {
        base.Dispose();
        Fade(SoundTypes.Hose, 0.25f);
    }
}

public sealed class DetergentController : UsingToolController
{
    internal ParticleSystem? _detergentParticle;
    private readonly Action _playParticle;

    public DetergentController() => _playParticle = () => _detergentParticle?.Play(true);

    public override void OnObjectSelected(PointerEventData e)
    {
        FollowStep();
        Use();
    }

    public override void Use()
    {
        Play(SoundTypes.DetergentShake, true, 1f);
        // The particles begin only when the 0.1 s tilt to -90 is complete.
        Moving?.TweenRotate(new Vector3(0f, 0f, -90f), 0.1f).SetLink(this).OnComplete(_playParticle).SetRecyclable(true);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        FollowStep();
        Stop(SoundTypes.DetergentShake);
        // The tilt must end before the turn back starts, or both tweens would drive the same
        // rotation.
        Moving?.KillTweens();
        Moving?.TweenRotate(Vector3.Zero, 0.1f).SetLink(this).SetRecyclable(true);
        _detergentParticle?.Stop();
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop(SoundTypes.DetergentShake);
    }
}

public sealed class WateringCanController : UsingToolController
{
    internal ParticleSystem? _waterParticle;
    private readonly Action _playParticle;

    public WateringCanController() => _playParticle = () => _waterParticle?.Play(true);

    public override void OnObjectSelected(PointerEventData e)
    {
        FollowStep();
        Use();
    }

    public override void Use()
    {
        Play(SoundTypes.WateringCan, true, 1f);
        // Here zero is the pouring pose and -30 about Z the resting one, the reverse of the
        // detergent, which rests at zero.
        Moving?.TweenRotate(Vector3.Zero, 0.1f).SetLink(this).OnComplete(_playParticle).SetRecyclable(true);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        FollowStep();
        Fade(SoundTypes.WateringCan, 0.25f);
        Moving?.KillTweens();
        Moving?.TweenRotate(new Vector3(0f, 0f, -30f), 0.1f).SetLink(this).SetRecyclable(true);
        _waterParticle?.Stop();
    }

    public override void Dispose()
    {
        base.Dispose();
        Fade(SoundTypes.WateringCan, 0.25f);
    }
}

public sealed class RotaryController : UsingToolController
{
    internal SceneObject? _holder;
    internal HitNearby? _p3dHitNearby;
    /// <summary>
    /// Set at the first Use and not reset, so the idle loop is started once and runs on under later
    /// presses until Dispose.
    /// </summary>
    internal bool _soundStarted;

    public override void OnObjectSelected(PointerEventData e)
    {
        FollowStep();
        Use();
    }

    public override void OnFingerTouchingAtInitialize()
    {
        // Goes straight to Use without a follow step, and adds a soft haptic that an ordinary
        // press does not give here.
        Use();
        VibrationManager.Vibrate(SoftImpact);
    }

    public override void Use()
    {
        _holder?.transform.TweenLocalRotate(new Vector3(-33f, 0f, 0f), 0.1f).SetLink(this).SetRecyclable(true);
        if (_p3dHitNearby is not null) _p3dHitNearby.enabled = true;
        if (!_soundStarted)
        {
            _soundStarted = true;
            Play(SoundTypes.RotaryIdle, true, 0.5f);
        }
        Play(SoundTypes.RotaryMoving, true, 1f);
    }

    /// <summary>
    /// Only the moving sound and the tilt end here; the painter stays enabled and the idle loop
    /// goes on between presses.
    /// </summary>
    public override void OnObjectRelease(PointerEventData e)
    {
        FollowStep();
        Fade(SoundTypes.RotaryMoving, 0.25f);
        _holder?.transform.KillTweens();
        _holder?.transform.TweenLocalRotate(Vector3.Zero, 0.1f).SetLink(this).SetRecyclable(true);
    }

    protected override void Update()
    {
        base.Update();
        if (Moving is null) return;
        var e = WorldEuler;
        // Yaw follows local X: 0 gives -150, 1 gives -170 and -1 gives -130. The X and Z angles
        // are written back as read.
        SetWorldRotation(new Vector3(e.X, -20f * Moving.localPosition.X - 150f, e.Z));
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop(SoundTypes.RotaryIdle);
        Stop(SoundTypes.RotaryMoving);
        Play(SoundTypes.RotaryOff, false, 1f);
        // The painter owns this call, so After also drops earlier delayed calls tied to it; the
        // painter goes off 0.25 s after disposal.
        if (_p3dHitNearby is not null) After(_p3dHitNearby, 0.25f, () => _p3dHitNearby.enabled = false);
    }
}

public sealed class WaterJetController : UsingToolController
{
    internal SceneObject[] _gameObjects = [];

    public override void Use()
    {
        Play(SoundTypes.Jetwash, true, 1f);
        VibrationManager.Vibrate(MediumImpact);
        foreach (var o in _gameObjects) o.SetActive(true);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        Stop(SoundTypes.Jetwash);
        foreach (var o in _gameObjects) o.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        if (Moving is null) return;
        var e = WorldEuler;
        // The lean follows world X, not local X: 2 gives 6. It is set after base.Update, so a
        // position changed there is already counted.
        SetWorldRotation(new Vector3(e.X, e.Y, 3f * Moving.position.X));
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop(SoundTypes.Jetwash);
    }
}

public sealed class PowerJetController : UsingToolController
{
    internal ParticleSystem[] _gameObjects = [];
    internal HitNearby? _p3dHitNearby;
    internal SceneObject? _trigger;

    public override void Use()
    {
        Play(SoundTypes.Jetwash, true, 1f);
        VibrationManager.Vibrate(MediumImpact);
        // Painter and particles start at once, without the delay the hose has; the trigger turns
        // to 140 about Z and goes back to 120 on release.
        if (_p3dHitNearby is not null) _p3dHitNearby.enabled = true;
        foreach (var p in _gameObjects) p.Play(true);
        _trigger?.transform.TweenLocalRotate(new Vector3(0f, 0f, 140f), 0.07f).SetLink(this).SetRecyclable(true);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        Stop(SoundTypes.Jetwash);
        if (_p3dHitNearby is not null) _p3dHitNearby.enabled = false;
        foreach (var p in _gameObjects) p.Stop();
        _trigger?.transform.KillTweens();
        _trigger?.transform.TweenLocalRotate(new Vector3(0f, 0f, 120f), 0.075f).SetLink(this).SetRecyclable(true);
    }

    protected override void Update()
    {
        base.Update();
        if (Moving is null) return;
        var e = WorldEuler;
        SetWorldRotation(new Vector3(e.X, e.Y, 2f * Moving.position.X));
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop(SoundTypes.Jetwash);
    }
}

public sealed class OxygenBoosterController : UsingToolController
{
    internal ParticleSystem? _soapParticle;
    internal HitNearby? _painter;
    internal SceneObject? _roll;

    public override void Use()
    {
        if (_painter is not null) _painter.enabled = true;
        _soapParticle?.Play(true);
        // Loops without end between the starting x and 0.1, at 0.05 s each way, so it needs the
        // kill in OnObjectRelease to stop between presses.
        _roll?.transform.TweenLocalMoveX(0.1f, 0.05f).SetLoops(-1, LoopType.Yoyo).SetLink(this);
        VibrationManager.TransientVibration(0.75f, 0.75f);
        Play(SoundTypes.Oxygen_Bubbles, true, 0.4f);
        Play(SoundTypes.Oxygen_Machine, true, 0.7f);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        _soapParticle?.Stop();
        if (_painter is not null) _painter.enabled = false;
        if (_roll is not null)
        {
            var p = _roll.transform.localPosition;
            // The shake can be caught anywhere up to 0.1. Putting x back to 0 gives the next press
            // its full swing; starting from 0.06 it would cover only 0.04.
            _roll.transform.localPosition = new Vector3(0f, p.Y, p.Z);
            _roll.transform.KillTweens();
        }
        Stop(SoundTypes.Oxygen_Bubbles);
        Stop(SoundTypes.Oxygen_Machine);
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop(SoundTypes.Oxygen_Bubbles);
        Stop(SoundTypes.Oxygen_Machine);
    }
}

public sealed class FlameThrowerController : UsingToolController
{
    internal ParticleSystem? _flameParticle;
    internal SceneObject? _particleCollider;
    private readonly Action _showCollider;

    public FlameThrowerController() => _showCollider = () => _particleCollider?.SetActive(true);

    public override void Use()
    {
        _flameParticle?.Play(true);
        Play(SoundTypes.FlameThrower_Starter, false, 1f);
        Play(SoundTypes.FlameThrower_Continous, true, 0.4f);
        VibrationManager.TransientVibration(0.5f, 0.3f);
        // The collider appears 0.5 s after the flame. Its transform is the key for the pending
        // call, so the release must kill that same transform and not the scene object.
        if (_particleCollider is not null) After(_particleCollider.transform, 0.5f, _showCollider);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        if (_particleCollider is not null) Tweens.Kill(_particleCollider.transform);
        Fade(SoundTypes.FlameThrower_Continous, 0.25f);
        _flameParticle?.Stop();
        _particleCollider?.SetActive(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        Fade(SoundTypes.FlameThrower_Continous, 0.25f);
    }
}

public sealed class BlowerController : UsingToolController
{
    internal ParticleSystem? _blowParticle;
    internal ParticleForceField? _forceField;
    private readonly Action _showForceField;

    public BlowerController() => _showForceField = () => _forceField?.sceneObject.SetActive(true);

    public override void Use()
    {
        _blowParticle?.Play(true);
        Play(SoundTypes.Blower, true, 0.7f);
        VibrationManager.TransientVibration(0.5f, 0.6f);
        if (_forceField is not null) After(_forceField, 0.3f, _showForceField);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        // Without this, a tap under 0.3 s would be followed by the force field coming on with no
        // finger down.
        if (_forceField is not null) Tweens.Kill(_forceField);
        _blowParticle?.Stop();
        _forceField?.sceneObject.SetActive(false);
        Fade(SoundTypes.Blower, 0.25f);
    }

    public override void Dispose()
    {
        base.Dispose();
        Fade(SoundTypes.Blower, 0.25f);
    }
}

public sealed class TysonController : UsingToolController
{
    internal ParticleForceField? _forceField;
    internal ParticleSystem? _airEffect;
    internal MagnetDeformer? _deformer;
    internal SceneObject? _holder;
    internal SpriteRenderer? _light;

    public override void Use()
    {
        Play(SoundTypes.Tyson, true, 0.3f);
        // Factor replaces a running factor tween and starts from the present value, so a release
        // halfway up eases down from there.
        Factor(_deformer, 1f, 0.25f);
        _forceField?.sceneObject.SetActive(true);
        _airEffect?.Play(true);
        _holder?.transform.TweenLocalRotate(new Vector3(0f, 0f, -15f), 0.3f).SetLink(this).SetRecyclable(true);
        FadeLight(0.85f);
    }

    public override void OnObjectRelease(PointerEventData e)
    {
        _forceField?.sceneObject.SetActive(false);
        _airEffect?.Stop();
        Factor(_deformer, 0f, 0.25f);
        _holder?.transform.KillTweens();
        _holder?.transform.TweenLocalRotate(new Vector3(0f, 0f, -30f), 0.2f).SetLink(this).SetRecyclable(true);
        FadeLight(0f);
        Fade(SoundTypes.Tyson, 0.25f);
    }

    private void FadeLight(float alpha)
    {
        var light = _light;
        if (light is null) return;
        // Finds the earlier fade through the SetTarget(light) below; without that match, a press
        // during a fade-out would leave two tweens writing the alpha.
        Tweens.Kill(light);
        // The colour is read, given the new alpha and written back whole, so red, green and blue
        // stay as they are.
        Tweens.To(() => light.color.a, a => { var c = light.color; c.a = a; light.color = c; }, alpha, 0.15f).SetTarget(light).SetLink(this);
    }

    protected override void Update()
    {
        base.Update();
        if (Moving is null) return;
        var e = WorldEuler;
        // Pitch is forced to 0 and only the Z angle is kept. Yaw is 90 at local X 0 and 80 at 0.5.
        SetWorldRotation(new Vector3(0f, -20f * Moving.localPosition.X + 90f, e.Z));
    }

    public override void Dispose()
    {
        base.Dispose();
        Fade(SoundTypes.Tyson, 0.25f);
        Factor(_deformer, 0f, 0.25f);
    }
}

public sealed class VacuumController : UsingToolController
{
    internal ParticleForceField? _forceField;
    internal ParticleSystem? _airEffect;
    internal MagnetDeformer? _deformer;

    public override void Use()
    {
        // Cuts off the closing sound of the last release, which may still be fading over its 1.5
        // s.
        Stop(SoundTypes.Vacuum_Finish);
        Play(SoundTypes.Vacuum_Start, false, 0.8f);
        Fade(SoundTypes.Vacuum_Start, 1.5f);
        Play(SoundTypes.Vacuum_Working, true, 0.4f);
        Factor(_deformer, 1.5f, 0.25f);
        _forceField?.sceneObject.SetActive(true);
        _airEffect?.Play(true);
    }

    public override void OnObjectRelease(PointerEventData e) => Release();

    /// <summary>
    /// Shared by OnObjectRelease and Dispose, so disposing of the tool plays the finish sound as
    /// well, even if no press came before.
    /// </summary>
    private void Release()
    {
        Stop(SoundTypes.Vacuum_Start);
        Fade(SoundTypes.Vacuum_Working, 0.25f);
        Play(SoundTypes.Vacuum_Finish, false, 1f);
        Fade(SoundTypes.Vacuum_Finish, 1.5f);
        _forceField?.sceneObject.SetActive(false);
        _airEffect?.Stop();
        Factor(_deformer, 0f, 0.25f);
    }

    protected override void Update()
    {
        base.Update();
        if (Moving is null) return;
        var e = WorldEuler;
        var l = Moving.localPosition;
        // Pitch is local X less 8, and yaw is 15 times local Z less 118: X 1 and Z 2 give -7 and
        // -88.
        SetWorldRotation(new Vector3(l.X - 8f, 15f * l.Z - 118f, e.Z));
    }

    public override void Dispose()
    {
        base.Dispose();
        Factor(_deformer, 0f, 0.25f);
        Release();
    }
}
