using System.Collections;
using System.Reflection;
using Platform.Core;

namespace Platform.Scene;

/*
 * The lifecycle contract of a Behaviour.
 *
 * - Awake: once, when its object is first active in the hierarchy: at AddComponent when the object is
 *   already active, or when the object (or a parent) is activated later. Objects built by a template or
 *   cloned get Awake after the whole tree is built, in hierarchy order. Awake runs even when the
 *   behaviour is disabled.
 * - OnEnable / OnDisable: every time the behaviour becomes, or stops being, active and enabled (its
 *   object active in the hierarchy and `enabled` true). OnDisable also runs before OnDestroy.
 * - Start: once, at the start of the first frame in which the behaviour is active and enabled, before its
 *   first Update. A behaviour enabled during a frame's Update gets Start in the next frame.
 * - FixedUpdate: once per fixed step (Time.fixedDeltaTime), before Update.
 * - Update, then LateUpdate: every frame while active and enabled. In a frame, every Update runs before
 *   any LateUpdate.
 * - OnDestroy: at the end of the frame of the Destroy call (or after its delay), only if Awake ran.
 * - OnApplicationFocus(bool), OnApplicationPause(bool), OnApplicationQuit: to every active behaviour
 *   when the host reports them. Closing the window sends focus(false), pause(true), then quit.
 * - Order: behaviours of one object in the order they were added; objects in creation order.
 * - Every callback is guarded: a throw is logged at error level and the frame goes on; the same
 *   behaviour is called again next frame.
 * - Routines started with StartRoutine run on this behaviour and stop when it is disabled, deactivated
 *   or destroyed. The first step runs inside StartRoutine up to its first wait; no wait completes inside
 *   that call (yield null resumes next frame, WaitForEndOfFrame after this frame's LateUpdate and
 *   rendering). Starting one on an inactive or disabled behaviour logs an error and returns null. A throw
 *   ends that routine only.
 * - Removing a component (World.Destroy(component)) runs OnDisable and OnDestroy at the end of the frame;
 *   until then GetComponent still finds it.
 */

/// <summary>A component with lifecycle callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awakeCalled;
    internal bool enabledState;
    internal bool startCalled;
    internal BehaviourHooks hooks = BehaviourHooks.None;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !destroyed) world.SyncBehaviour(this);
        }
    }

    internal bool IsAttached => sceneObjectOrNull is not null;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledState;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine on this behaviour. Its first step runs now, up to its first wait; waits complete
    /// on later frames. On an inactive or disabled behaviour it logs an error and returns null.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !IsAttached || !sceneObject.activeInHierarchy || !_enabled)
        {
            Log.Error($"Routine cannot be started on '{(IsAttached ? name : GetType().Name)}': the behaviour is inactive or destroyed.");
            return null;
        }
        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !IsAttached) return;
        if (routine.Host == this) world.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (IsAttached) world.Routines.StopAll(this);
    }

    internal static BehaviourHooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(type, nameof(Update))) h |= BehaviourHooks.Update;
            if (Overrides(type, nameof(LateUpdate))) h |= BehaviourHooks.LateUpdate;
            if (Overrides(type, nameof(FixedUpdate))) h |= BehaviourHooks.FixedUpdate;
            if (Overrides(type, nameof(OnApplicationFocus), typeof(bool))) h |= BehaviourHooks.Focus;
            if (Overrides(type, nameof(OnApplicationPause), typeof(bool))) h |= BehaviourHooks.Pause;
            if (Overrides(type, nameof(OnApplicationQuit))) h |= BehaviourHooks.Quit;
            HookCache[type] = h;
            return h;
        }
    }

    private static readonly Dictionary<Type, BehaviourHooks> HookCache = new();

    // By exact signature: a subclass may also declare overloads such as Update(float).
    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Focus = 8,
    Pause = 16,
    Quit = 32,
}
