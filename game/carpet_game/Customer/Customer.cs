/*
 * Moves a customer with position tweens and fires animator triggers at the start and end of a
 * walk. Go with one point also sets the target that Update turns the model towards; Go with
 * several points chains one GoToPos per point. Both raise Arrived at the end. Separately,
 * PlayFaceIdle sets the preview pose and starts TriggerFaceIdle, which keeps rescheduling itself
 * and signals through the static EmojiWanted.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace General.Customer.Scripts;

/// <summary>One customer model: walks, waves, idles, and poses as the small preview during a job.</summary>
public sealed class Customer : Behaviour
{
    public int ID;
    internal Animator? _animator;
    public SpeechBubbleDirection BubbleDirection;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public bool OverrideBalloonPos;
    public Vector2 BalloonPos;
    public SceneObject[] ObjectsToDisable = [];
    private bool _isMoving;
    private Vector3 target;
    public const string Stop = "Stop", Walk = "Walk", Entry = "Entry", Intro = "Intro", FaceIdle = "FaceIdle";
    private Vector3[] moveArr = [];
    private bool emojiFirstTime = true;

    /// <summary>Raised when the customer reached the end of a walk.</summary>
    public event Action? Arrived;
    /// <summary>Called when a walk with destroy-on-reach arrives, before the object goes.</summary>
    public Action? OnReleased;

    public void Initialize() { }

    public void Go(Transform pos, float time, bool destroyOnReach)
    {
        _animator?.SetTrigger(Walk);
        _isMoving = true;
        target = pos.position;
        transform.TweenMove(target, time).SetEase(Ease.Linear).SetLink(this).OnComplete(() =>
        {
            _animator?.SetTrigger(Stop);
            _animator?.SetTrigger(Intro);
            _isMoving = false;
            // Arrived comes first, then OnReleased, then the destruction, so both handlers still
            // find the object in place.
            Arrived?.Invoke();
            if (destroyOnReach)
            {
                OnReleased?.Invoke();
                sceneObject.world.Destroy(sceneObject);
            }
        });
    }

    public void Go(Transform[] pos, float time, bool destroyOnReach)
    {
        _animator?.SetTrigger(Walk);
        // The positions are copied at the start, so moving the transforms later does not change
        // the path.
        moveArr = GetPosition(pos);
        // An empty path returns before the division by its length and does not raise Arrived.
        if (moveArr.Length == 0) return;
        // Each leg gets the same time whatever its length: 6 seconds over 3 points is 2 seconds
        // each, so longer legs are walked faster.
        GoToPos(time / moveArr.Length, 0);
    }

    public Vector3[] GetPosition(Transform[] pos)
    {
        var result = new Vector3[pos.Length];
        for (int i = 0; i < pos.Length; i++) result[i] = pos[i].position;
        return result;
    }

    /// <summary>
    /// Walks one leg and starts the next from its completion. With three points, index 2 fails 2 +
    /// 1 &lt; 3 and ends the walk.
    /// </summary>
    public void GoToPos(float time, int index)
    {
        transform.TweenMove(moveArr[index], time).SetEase(Ease.Linear).SetLink(this).OnComplete(() =>
        {
            if (index + 1 < moveArr.Length)
            {
                GoToPos(time, index + 1);
                return;
            }
            _animator?.SetTrigger(Stop);
            _animator?.SetTrigger(Intro);
            _isMoving = false;
            Arrived?.Invoke();
        });
    }

    public void DisableUnnecessaryObjects()
    {
        foreach (var o in ObjectsToDisable) o?.SetActive(false);
    }

    public void WaitIdle() => _animator?.Play("CustomerIdle", 0);

    public void PlayFaceIdle()
    {
        transform.localPosition = Position;
        transform.localEulerAngles = Rotation;
        transform.localScale = Scale;
        TriggerFaceIdle();
    }

    /// <summary>Raised at each face idle after the first (the room shows an emoji).</summary>
    public static event Action? EmojiWanted { add => S.EmojiWanted += value; remove => S.EmojiWanted -= value; }

    private sealed class State
    {
        public Action? EmojiWanted;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>
    /// Gives "FaceIdle", "FaceIdle1" and "FaceIdle2"; the length must match the bound of the random
    /// pick in TriggerFaceIdle.
    /// </summary>
    private static readonly string[] FaceIdles = [FaceIdle, FaceIdle + 1, FaceIdle + 2];
    private Action? _nextFaceIdle;

    public void TriggerFaceIdle()
    {
        int r = RandomSource.Current.NextInt(0, 3);
        _animator?.SetTrigger(FaceIdles[r]);
        if (!emojiFirstTime) S.EmojiWanted?.Invoke();
        emojiFirstTime = false;
        // Between 14 and 16 seconds; a random 0.5 gives 15.
        float delay = 14f + RandomSource.Current.NextFloat() * 2f;
        // The customer idles at the counter for as long as the player likes: the next face idle reuses one
        // callback and a pooled delay (nothing keeps a reference to it).
        Tweens.DelayedCall(delay, _nextFaceIdle ??= TriggerFaceIdle).SetLink(sceneObject).SetRecyclable(true);
    }

    protected override void Update()
    {
        if (!_isMoving) return;
        var to = target - transform.position;
        // Height is ignored, so the model turns about the vertical axis without tilting.
        to.Y = 0f;
        // Closer than 0.001 units there is no usable direction, and normalizing a zero vector
        // would give NaN.
        if (to.LengthSquared() < 1e-6f) return;
        var look = QuaternionLookRotation(Vector3.Normalize(to));
        // Turns by a share of the remaining angle: a 0.02 second frame covers 0.03 of it. The cap
        // keeps a long frame from turning past the goal.
        transform.rotation = Quaternion.Slerp(transform.rotation, look, System.Math.Min(1f, Time.deltaTime * 1.5f));
    }

    /// <summary>
    /// Yaw from the horizontal direction: (0, 0, 1) gives 0 and (1, 0, 0) gives a quarter turn.
    /// </summary>
    private static Quaternion QuaternionLookRotation(Vector3 forward) =>
        Quaternion.CreateFromYawPitchRoll(MathF.Atan2(forward.X, forward.Z), 0f, 0f);
}
