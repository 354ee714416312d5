using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// A wheel of six slices that turns about its z axis: a spin draws its winning slice, turns for 3 s with an
/// exponential ease-out on unscaled time with a medium haptic tick every 10 degrees turned, then highlights the
/// slice, which reports its prize. Slice k is under the pointer at −30 + 60·k degrees.
/// </summary>
public class Wheel : Behaviour
{
    public const float SpinSeconds = 3f, ScaleSeconds = 0.5f;

    public event Action<bool>? OnTurnComplete;
    public SceneObject? WheelObject;
    public float time;
    public bool rotateStarted;
    public int rotationCount, vibrationCount;
    public List<Slice> Slices = new();
    public SceneObject? Particles;
    protected Slice? _selectedSlice;
    protected TweenWrapper? _rotateTween, _scaleTween;
    protected float _lastRotZ;
    private Action? _tick;
    private int _winner;

    public Slice? SelectedSlice => _selectedSlice;

    public void Initialize(Action? onDone)
    {
        sceneObject.SetActive(true);
        _scaleTween?.Cancel(false);
        _scaleTween = new TweenWrapper(transform.TweenScale(Vector3.One, ScaleSeconds).SetUpdate(true).SetLink(sceneObject).OnComplete(() => onDone?.Invoke()), sceneObject);
    }

    public void Deactivate(Action? onDone)
    {
        _scaleTween?.Cancel(false);
        _scaleTween = new TweenWrapper(transform.TweenScale(Vector3.Zero, ScaleSeconds).SetUpdate(true).SetLink(sceneObject).OnComplete(() =>
        {
            sceneObject.SetActive(false);
            onDone?.Invoke();
        }), sceneObject);
    }

    public void StartDeactivated()
    {
        _scaleTween?.Cancel(false);
        _scaleTween = new TweenWrapper(transform.TweenScale(Vector3.Zero, 0.01f).SetUpdate(true).SetLink(sceneObject).OnComplete(() => sceneObject.SetActive(false)), sceneObject);
    }

    public virtual void RotateWheel() => Spin(false);

    /// <summary>Draws r and a, picks the winner (forced to the main slice when <paramref name="forceMainSlice"/>) and starts the turn.</summary>
    protected void Spin(bool forceMainSlice)
    {
        if (rotateStarted) return;
        var rng = RandomSource.Current;
        int r = rng.NextInt(0, 6);
        int a = rng.NextInt(2, 5);
        if (forceMainSlice) r = 0;
        rotationCount = vibrationCount = r + 6 * a;
        rotateStarted = true;
        _winner = (6 - r) % 6;
        _selectedSlice = Slices[_winner];
        _lastRotZ = 330f;
        _rotateTween?.Cancel(false);
        float j = rng.NextFloat(-22.5f, 22.5f);
        float target = -30f - (j + 360f * a + 60f * r);
        var wheel = (WheelObject ?? sceneObject).transform;
        float from = wheel.localEulerAngles.Z;
        _tick ??= HapticTick;
        var tween = Tweens.FromTo(z => SetZ(wheel, z), from, target, SpinSeconds)
            .SetEase(Ease.OutExpo).SetUpdate(true).SetLink(sceneObject).OnUpdate(_tick).OnComplete(OnSpinEnded);
        _rotateTween = new TweenWrapper(tween, wheel.sceneObject);
    }

    private static void SetZ(Transform t, float z)
    {
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, e.Y, z);
    }

    private void OnSpinEnded()
    {
        Particles?.SetActive(true);
        Slices[_winner].OnSelected(() =>
        {
            time = 0f;
            rotateStarted = false;
            CallRotateComplete();
        });
    }

    /// <summary>One medium haptic per 10 degrees turned since the last tick; the remainder below 10 is dropped.</summary>
    private void HapticTick()
    {
        var wheel = (WheelObject ?? sceneObject).transform;
        float angle = Normalise(wheel.eulerAngles.Z);
        if (angle > _lastRotZ) angle -= 360f;
        float d = _lastRotZ - angle;
        int n = (int)(d / 10f);
        for (int i = 0; i < n; i++) VibrationManager.Vibrate(HapticTypes.MediumImpact);
        if (d >= 10f)
        {
            _lastRotZ = angle;
            if (angle <= 0f) _lastRotZ = angle + 360f;
        }
    }

    internal static float Normalise(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    public void CallRotateComplete() => OnTurnComplete?.Invoke(GetComponent<RewardedWheel>() is not null);
}
