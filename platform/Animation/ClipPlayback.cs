/*
 * Binds a clip to an object, samples it at a running time and turns each time step into event
 * deliveries. ClipPlayback works out which events a step covers and hands them to an EventSink,
 * which finds the object's behaviours and calls the method named by the event. Methods are found
 * by reflection once per behaviour type and name, then kept in a static cache as EventReceivers.
 * EventReceiver.Of picks a typed delegate where the signature allows and the Reflected fallback
 * otherwise. The Prepare methods fill these caches ahead of the first delivery.
 */
using System.Reflection;
using Platform.Core;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>One clip bound to one object: samples its tracks and raises its events.</summary>
internal sealed class ClipPlayback
{
    private readonly IBoundTrack[] _tracks;
    private readonly SceneObject _root;

    public ClipPlayback(AnimationClip clip, SceneObject root)
    {
        this.clip = clip;
        _root = root;
        var bound = new List<IBoundTrack>();
        // Tracks are bound once, here, so later changes to the clip's track list do not show; its
        // events, length and loop flag are read afresh. A track whose Bind gives null is left out.
        foreach (var t in clip.tracks)
        {
            var b = t.Bind(root);
            if (b is not null) bound.Add(b);
        }
        _tracks = bound.ToArray();
    }

    public AnimationClip clip { get; }

    /// <summary>Clip-local time of a running time (wrapped when looping, held at the end otherwise).</summary>
    public float LocalTime(double time)
    {
        float len = clip.length;
        // Guards the division below.
        if (len <= 0) return 0;
        // For a 2 s clip, time 5 gives 5 - 2 * 2 = 1, and time 4 gives 0: the exact end of a cycle
        // is the start of the next.
        if (clip.loop) return (float)(time - System.Math.Floor(time / len) * len);
        return (float)System.Math.Clamp(time, 0, len);
    }

    public void Sample(double time)
    {
        float local = LocalTime(time);
        for (int i = 0; i < _tracks.Length; i++)
        {
            // Each track is guarded on its own, so one that throws is logged and the rest still
            // move.
            try { _tracks[i].Sample(local); }
            catch (Exception e) { Log.Exception(e, $"animation track of '{clip.name}'"); }
        }
    }

    /// <summary>Raises the events between two running times (from excluded unless <paramref name="includeFrom"/>).</summary>
    public void RaiseEvents(double from, double to, bool includeFrom, EventSink sink)
    {
        var events = clip.events;
        // Playing backwards raises no events. An empty step (to equal to from) goes on, since an
        // event exactly at the start may still be due.
        if (events.Count == 0 || to < from) return;
        float len = clip.length;
        // A looping clip of zero length goes this way too, as it has no cycles to divide by.
        if (!clip.loop || len <= 0)
        {
            // A clip held at its end has nothing more to raise, unless it was just entered there.
            if (len > 0 && from >= len && !includeFrom) return;
            for (int i = 0; i < events.Count && sink.Alive; i++)
            {
                float t = events[i].time;
                // The window leaves out its start and includes its end, so adjoining steps do not
                // repeat an event: one at 0.2 fires in 0.1 to 0.2 and not in 0.2 to 0.3.
                if ((t > from || (includeFrom && t == from)) && t <= to) sink.Send(events[i], clip);
            }
            return;
        }
        // Looping: walk the cycles the window crosses (a few at most per frame).
        long first = (long)System.Math.Floor(from / len), last = (long)System.Math.Floor(to / len);
        // At most five cycles are walked. On a 1 s clip, a step from 0 to 10 covers cycles 6 to
        // 10, and the events of the earlier ones are dropped.
        if (last - first > 4) first = last - 4;
        for (long k = first; k <= last && sink.Alive; k++)
        {
            double cycle = k * (double)len;
            for (int i = 0; i < events.Count && sink.Alive; i++)
            {
                // The event's place in running time: at 0.5 in a 2 s clip, it falls at 6.5 in
                // cycle 3.
                double t = cycle + events[i].time;
                if ((t > from || (includeFrom && t == from)) && t <= to) sink.Send(events[i], clip);
            }
        }
    }
}

/// <summary>Delivers animation events by name to the behaviours of one object.</summary>
internal sealed class EventSink(SceneObject target)
{
    /// <summary>
    /// Shared by all sinks. A null entry records that the type has no such method, which saves
    /// repeating the search.
    /// </summary>
    private static readonly Dictionary<(Type, string), EventReceiver?> Cache = new();
    /// <summary>
    /// Scratch list reused between calls and emptied after each, so it holds no behaviours in
    /// between.
    /// </summary>
    private readonly List<Behaviour> _behaviours = new();
    private HashSet<string>? _warned;

    public bool Alive => target.IsAlive;

    public void Send(AnimationEvent e, AnimationClip clip)
    {
        // Set before delivery so that receivers can read which clip the event came from.
        e.clip = clip;
        target.GetComponents(_behaviours);
        bool received = false;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            // A receiver called earlier in this loop may have destroyed this one.
            if (!b.IsAlive) continue;
            // A relay takes events of any name, and its presence alone counts as a receiver.
            if (b is AnimationEventRelay relay)
            {
                received = true;
                relay.Raise(e);
                continue;
            }
            var r = Find(b.GetType(), e.functionName);
            if (r is null) continue;
            // Counted before the call: a method that throws is logged as an error, not reported as
            // missing.
            received = true;
            // Reflection wraps what the method throws, so the inner exception is logged; typed
            // delegates throw it directly. Either way the remaining behaviours still get the
            // event.
            try { r.Invoke(b, e); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"animation event {e.functionName} on {b}"); }
            catch (Exception ex) { Log.Exception(ex, $"animation event {e.functionName} on {b}"); }
        }
        _behaviours.Clear();
        if (!received && (_warned ??= new()).Add(e.functionName))
            Log.Warning($"Animation event '{e.functionName}' of clip '{clip.name}' on '{target.name}' has no receiver.");
    }

    /// <summary>Looks up the receivers of the clip's events on the object's behaviours now, so that their first delivery makes nothing.</summary>
    public void Prepare(AnimationClip clip)
    {
        var events = clip.events;
        if (events.Count == 0) return;
        target.GetComponents(_behaviours);
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b is AnimationEventRelay) continue;
            // Find caches its answer even when it is null; the receiver then builds its argument
            // array if it needs one.
            for (int k = 0; k < events.Count; k++) Find(b.GetType(), events[k].functionName)?.Prepare(events[k]);
        }
        _behaviours.Clear();
    }

    private static EventReceiver? Find(Type type, string name)
    {
        // The dictionary is static and does not support concurrent writes by itself.
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            MethodInfo? best = null;
            // Goes from the behaviour's own class towards Behaviour and stops at the first class
            // with a match, so a derived method wins over a base one. Going class by class also
            // finds private methods of base classes, which reflection on the derived type does not
            // return.
            for (var t = type; t is not null && t != typeof(Behaviour) && best is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    // Only a fallback within its class: with both Hit() and Hit(int) declared,
                    // Hit(int) is chosen.
                    if (ps.Length == 0) { best ??= m; continue; }
                    if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int)
                        || ps[0].ParameterType == typeof(float) || ps[0].ParameterType.IsEnum
                        || ps[0].ParameterType == typeof(AnimationEvent)))
                    {
                        best = m;
                        break;
                    }
                }
            }
            var receiver = best is null ? null : EventReceiver.Of(best);
            Cache[(type, name)] = receiver;
            return receiver;
        }
    }
}

/// <summary>
/// A method that receives an animation event, with its argument taken from the event. Called through a typed
/// delegate where it can be (no argument array, no boxing, and no reflection invoker built on its first calls).
/// </summary>
internal abstract class EventReceiver
{
    public abstract void Invoke(Behaviour b, AnimationEvent e);

    /// <summary>Makes ahead what a delivery of <paramref name="e"/> would make.</summary>
    public virtual void Prepare(AnimationEvent e) { }

    public static EventReceiver Of(MethodInfo m)
    {
        var owner = m.DeclaringType!;
        var ps = m.GetParameters();
        var p = ps.Length == 0 ? null : ps[0].ParameterType;
        // Typed delegates need a void method with no parameter or one of the listed types. They
        // are built on the declaring class, so the cast to T also holds for derived behaviours.
        Type? typed = m.ReturnType != typeof(void) || owner.IsValueType ? null
            : p is null ? typeof(NoArgument<>).MakeGenericType(owner)
            : p == typeof(string) ? typeof(StringArgument<>).MakeGenericType(owner)
            : p == typeof(int) ? typeof(IntArgument<>).MakeGenericType(owner)
            : p == typeof(float) ? typeof(FloatArgument<>).MakeGenericType(owner)
            : p == typeof(AnimationEvent) ? typeof(EventArgument<>).MakeGenericType(owner)
            : p.IsEnum && Enum.GetUnderlyingType(p) == typeof(int) ? typeof(EnumArgument<,>).MakeGenericType(owner, p)
            : null;
        return typed is null ? new Reflected(m, p) : (EventReceiver)Activator.CreateInstance(typed, m)!;
    }

    private sealed class NoArgument<T>(MethodInfo m) : EventReceiver where T : Behaviour
    {
        /// <summary>
        /// The delegate is not tied to an instance; the behaviour is passed as its first argument,
        /// so one cached receiver serves all objects of the type.
        /// </summary>
        private readonly Action<T> _call = m.CreateDelegate<Action<T>>();
        public override void Invoke(Behaviour b, AnimationEvent e) => _call((T)b);
    }

    private sealed class StringArgument<T>(MethodInfo m) : EventReceiver where T : Behaviour
    {
        private readonly Action<T, string> _call = m.CreateDelegate<Action<T, string>>();
        public override void Invoke(Behaviour b, AnimationEvent e) => _call((T)b, e.stringParameter);
    }

    private sealed class IntArgument<T>(MethodInfo m) : EventReceiver where T : Behaviour
    {
        private readonly Action<T, int> _call = m.CreateDelegate<Action<T, int>>();
        public override void Invoke(Behaviour b, AnimationEvent e) => _call((T)b, e.intParameter);
    }

    private sealed class FloatArgument<T>(MethodInfo m) : EventReceiver where T : Behaviour
    {
        private readonly Action<T, float> _call = m.CreateDelegate<Action<T, float>>();
        public override void Invoke(Behaviour b, AnimationEvent e) => _call((T)b, e.floatParameter);
    }

    private sealed class EventArgument<T>(MethodInfo m) : EventReceiver where T : Behaviour
    {
        private readonly Action<T, AnimationEvent> _call = m.CreateDelegate<Action<T, AnimationEvent>>();
        public override void Invoke(Behaviour b, AnimationEvent e) => _call((T)b, e);
    }

    /// <summary>An enum parameter over int: the event's int parameter is the enum's value.</summary>
    private sealed class EnumArgument<T, TEnum>(MethodInfo m) : EventReceiver where T : Behaviour where TEnum : struct, Enum
    {
        private readonly Action<T, TEnum> _call = m.CreateDelegate<Action<T, TEnum>>();

        public override void Invoke(Behaviour b, AnimationEvent e)
        {
            int value = e.intParameter;
            // Reads the int's four bytes as the enum without boxing. This holds only because Of
            // picks this class just for enums over int.
            _call((T)b, System.Runtime.CompilerServices.Unsafe.As<int, TEnum>(ref value));
        }
    }

    /// <summary>Any other receiver (a method with a result, an enum over another integer type), called by reflection.</summary>
    private sealed class Reflected(MethodInfo m, Type? parameter) : EventReceiver
    {
        public override void Invoke(Behaviour b, AnimationEvent e) => m.Invoke(b, Arguments(e));

        /// <summary>
        /// Called for its side effect: the array is left on the event for Invoke to pick up.
        /// </summary>
        public override void Prepare(AnimationEvent e) => Arguments(e);

        private object?[]? Arguments(AnimationEvent e)
        {
            if (parameter is null) return null;
            // The kept array is reused while the parameter type and values match. Equals treats
            // NaN as equal to itself, where == would rebuild the array each time; a different
            // string object merely causes a rebuild.
            if (e.arguments is { } kept && e.argumentsType == parameter && e.argumentsInt == e.intParameter
                && e.argumentsFloat.Equals(e.floatParameter) && ReferenceEquals(e.argumentsString, e.stringParameter))
                return kept;
            object arg = parameter == typeof(string) ? e.stringParameter
                : parameter == typeof(int) ? e.intParameter
                : parameter == typeof(float) ? e.floatParameter
                : parameter.IsEnum ? Enum.ToObject(parameter, e.intParameter)
                : e;
            // Records what the array was built from, for the comparison above. An event keeps one
            // array, for one parameter type at a time.
            e.argumentsType = parameter;
            e.argumentsInt = e.intParameter;
            e.argumentsFloat = e.floatParameter;
            e.argumentsString = e.stringParameter;
            return e.arguments = [arg];
        }
    }
}
