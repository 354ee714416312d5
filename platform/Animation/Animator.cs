/*
 * Runs a layered state machine over one object's clips. Tick picks the time step and calls
 * Advance, which for each layer moves the time on, raises the events inside the step, samples the
 * clip and then tries the transitions; a layer changes state through Enter. Parameters of all
 * types live as floats in _values, written by the setters and read by conditions and state speeds.
 * Bound clips are kept per state in _bindings, and one EventSink serves all layers.
 * ResetToDefaults has to build the layers before anything plays, so OnEnable, the controller
 * setter and Play call it.
 */
using Platform.Core;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer is in one state (a clip), moves on
/// by its transitions, samples its clip's tracks and delivers its events by name to the object's
/// behaviours. Ticked after LateUpdate (<see cref="FrameStage.Simulation"/>) while active and enabled;
/// enabling it (again) starts every layer in its default state with the parameters at their defaults.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class LayerState
    {
        public AnimatorState? state;
        public ClipPlayback? playback;
        /// <summary>
        /// Running time in seconds, kept at 0 or above and not wrapped: on a looping 2 s clip it
        /// reads 5 in the third cycle. Exit times and event windows depend on that.
        /// </summary>
        public double time;
        /// <summary>
        /// Set by Enter and cleared by the next Advance. It lets an event placed exactly at the
        /// start time fire, which the window would otherwise exclude.
        /// </summary>
        public bool entering;
    }

    private AnimatorController? _controller;
    // Runtime state bound to this object: a clone starts fresh.
    [NonCloned] private LayerState[] _layers = [];
    private readonly Dictionary<string, float> _values = new();
    /// <summary>
    /// Keyed by state, so two states sharing a clip have a binding each. An entry is replaced when
    /// its state's clip has changed.
    /// </summary>
    private readonly Dictionary<AnimatorState, ClipPlayback> _bindings = new();
    [NonCloned] private EventSink? _sink;
    /// <summary>
    /// Names already warned about, so a mistake repeated each tick is logged once. Missing states
    /// are stored with a "state:" prefix to keep them apart from parameters.
    /// </summary>
    [NonCloned] private HashSet<string>? _unknown;
    [NonCloned] private bool _preparedAtTick;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // The keys are states of the previous controller.
            _bindings.Clear();
            _preparedAtTick = false;
            if (isActiveAndEnabled) ResetToDefaults();
        }
    }

    public int layerCount => _layers.Length;

    protected internal override void OnEnable()
    {
        world.Registry<Animator>().Add(this);
        world.Engine.GetSystem<AnimationSystem>();
        ResetToDefaults();
    }

    protected internal override void OnDisable() => world.Registry<Animator>().Remove(this);

    private void ResetToDefaults()
    {
        _values.Clear();
        var c = _controller;
        // With no layers, Advance has nothing to step and GetCurrentStateInfo returns default.
        if (c is null) { _layers = []; return; }
        foreach (var p in c.parameters) _values[p.name] = p.defaultValue;
        // Layer objects are reused while the count matches; Enter overwrites each of their fields,
        // so nothing old survives.
        if (_layers.Length != c.layers.Count)
        {
            _layers = new LayerState[c.layers.Count];
            for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerState();
        }
        // Comes before Enter, which then finds its bindings ready.
        Prepare(c);
        // A layer without a default state gets null and is skipped by Advance until Play gives it
        // one.
        for (int i = 0; i < _layers.Length; i++) Enter(i, c.layers[i].Default, 0);
    }

    // Every state's clip is bound to the object, and its events' receivers looked up, when the animator starts:
    // a state's first play makes nothing. Once done, this finds everything in place and allocates nothing.
    private void Prepare(AnimatorController c)
    {
        _sink ??= new EventSink(sceneObject);
        foreach (var layer in c.layers)
            foreach (var state in layer.states)
            {
                if (state.clip is not { } clip) continue;
                if (!_bindings.TryGetValue(state, out var pb) || pb.clip != clip) _bindings[state] = new ClipPlayback(clip, sceneObject);
                _sink.Prepare(clip);
            }
    }

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorControllerParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorControllerParameterType.Float);
    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16777216 in size.
    /// </summary>
    public void SetInteger(string name, int value) => Set(name, value, AnimatorControllerParameterType.Int);
    public bool GetBool(string name) => Get(name) != 0f;
    public float GetFloat(string name) => Get(name);
    /// <summary>
    /// The cast drops the fraction: 2.7 reads as 2 and -2.7 as -2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);

    private void Set(string name, float value, AnimatorControllerParameterType type)
    {
        if (_controller is null) return;
        // The table is filled on reset; a parameter declared since then, or set before the first
        // reset, is found by scanning the controller.
        if (!_values.ContainsKey(name) && !Declared(name))
        {
            if ((_unknown ??= new()).Add(name)) Log.Warning($"Animator on '{this.name}': parameter '{name}' does not exist.");
            return;
        }
        _values[name] = value;
    }

    private bool Declared(string name)
    {
        foreach (var p in _controller!.parameters)
            if (p.name == name) return true;
        return false;
    }

    /// <summary>
    /// An unknown name reads as 0, so If fails on it, IfNot holds, and a state using it as speed
    /// parameter stands still.
    /// </summary>
    private float Get(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    // ---- states ----

    /// <summary>
    /// Switches a layer (-1: the first that has it) to a state. <paramref name="normalizedTime"/> is where
    /// in the clip to start; left out, a state already playing keeps its time and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var c = _controller;
        if (c is null) return;
        for (int i = 0; i < c.layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = c.layers[i].Find(stateName);
            if (s is null) continue;
            // The layers are not built yet, or the controller has gained some. The reset restarts
            // every layer and puts the parameters back to their defaults.
            if (i >= _layers.Length) ResetToDefaults();
            var ls = _layers[i];
            float len = s.clip?.length ?? 0f;
            if (float.IsNegativeInfinity(normalizedTime))
            {
                // Asking for the state already playing is a no-op here, so calling Play every
                // frame does not restart it.
                if (ls.state != s) Enter(i, s, 0);
            }
            else Enter(i, s, normalizedTime * len);
            return;
        }
        Log.Warning($"Animator on '{name}': no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")}.");
    }

    public bool HasState(int layer, string stateName) =>
        _controller is { } c && layer >= 0 && layer < c.layers.Count && c.layers[layer].Find(stateName) is not null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].state is not { } s) return default;
        var ls = _layers[layer];
        float len = s.clip?.length ?? 0f;
        // A state without a clip, or with one of zero length, counts as finished.
        float norm = len > 0 ? (float)(ls.time / len) : 1f;
        return new AnimatorStateInfo(s.name, len, norm, StateSpeed(s) * speed, s.clip?.loop ?? false);
    }

    private void Enter(int layer, AnimatorState? state, double time)
    {
        var ls = _layers[layer];
        ls.state = state;
        ls.time = System.Math.Max(0, time);
        ls.entering = true;
        // Cleared first, so a state without a clip does not go on playing the previous one.
        ls.playback = null;
        if (state?.clip is { } clip)
        {
            if (!_bindings.TryGetValue(state, out var pb) || pb.clip != clip)
                _bindings[state] = pb = new ClipPlayback(clip, sceneObject);
            ls.playback = pb;
            // Shows the new state's pose at once instead of on the next Advance.
            pb.Sample(ls.time);
        }
    }

    private float StateSpeed(AnimatorState state) =>
        state.speedParameter is { } p ? state.speed * Get(p) : state.speed;

    // ---- ticking ----

    internal void Tick()
    {
        var t = world.Engine.TimeState;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? t.unscaledDeltaTime : t.deltaTime);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>).</summary>
    public void Advance(float deltaTime)
    {
        if (_controller is null) return;
        // Behaviours added beside the animator after it started receive its events too: looked up on its first tick.
        if (!_preparedAtTick)
        {
            _preparedAtTick = true;
            Prepare(_controller);
        }
        _sink ??= new EventSink(sceneObject);
        // Event receivers can destroy the object or swap the controller, so both the length and
        // IsAlive are checked again for each layer.
        for (int i = 0; i < _layers.Length && IsAlive; i++)
        {
            var ls = _layers[i];
            if (ls.state is not { } state) continue;
            double from = ls.time;
            // With a step of 0.02 s, speed 1 and a state speed of 2, the time moves on 0.04 s. A
            // negative product plays backwards, stopping at 0.
            double to = from + deltaTime * (double)speed * StateSpeed(state);
            if (to < 0) to = 0;
            // Time and entering flag are stored before the events go out: a receiver that calls
            // Play changes both, and writing them afterwards would undo it.
            ls.time = to;
            bool entering = ls.entering;
            ls.entering = false;
            if (ls.playback is { } pb)
            {
                pb.RaiseEvents(from, to, entering, _sink);
                if (ls.state != state) continue; // an event switched the state
                pb.Sample(to);
            }
            TryTransition(i, ls, state);
        }
    }

    private void TryTransition(int layer, LayerState ls, AnimatorState state)
    {
        float len = state.clip?.length ?? 0f;
        // Counts whole loops, so an exit time of 2 waits for two cycles. Without a clip it is 1,
        // and an exit time up to 1 passes at once.
        float norm = len > 0 ? (float)(ls.time / len) : 1f;
        foreach (var tr in state.transitions)
        {
            // With neither an exit time nor a condition, a transition does not fire.
            if (!tr.hasExitTime && tr.conditions.Count == 0) continue;
            if (tr.hasExitTime && norm < tr.exitTime) continue;
            bool ok = true;
            foreach (var c in tr.conditions)
                if (!Holds(c)) { ok = false; break; }
            if (!ok) continue;
            var dest = _controller!.layers[layer].Find(tr.destination);
            if (dest is null)
            {
                if ((_unknown ??= new()).Add("state:" + tr.destination)) Log.Warning($"Animator on '{name}': transition to missing state '{tr.destination}'.");
                // The next transition gets its chance, and the triggers stay set because they are
                // used up only below.
                continue;
            }
            // Layers run in order and share the parameters, so a trigger used here is already 0
            // for the layers after this one.
            foreach (var c in tr.conditions)
                if (IsTrigger(c.parameter)) _values[c.parameter] = 0f;
            // The new state starts at 0 and the loop ends, so a layer takes at most one transition
            // per Advance.
            Enter(layer, dest, 0);
            return;
        }
    }

    private bool IsTrigger(string parameter)
    {
        foreach (var p in _controller!.parameters)
            if (p.name == parameter) return p.type == AnimatorControllerParameterType.Trigger;
        return false;
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = Get(c.parameter);
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            _ => v != c.threshold,
        };
    }
}
