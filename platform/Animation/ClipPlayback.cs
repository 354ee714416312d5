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
        if (len <= 0) return 0;
        if (clip.loop) return (float)(time - System.Math.Floor(time / len) * len);
        return (float)System.Math.Clamp(time, 0, len);
    }

    public void Sample(double time)
    {
        float local = LocalTime(time);
        for (int i = 0; i < _tracks.Length; i++)
        {
            try { _tracks[i].Sample(local); }
            catch (Exception e) { Log.Exception(e, $"animation track of '{clip.name}'"); }
        }
    }

    /// <summary>Raises the events between two running times (from excluded unless <paramref name="includeFrom"/>).</summary>
    public void RaiseEvents(double from, double to, bool includeFrom, EventSink sink)
    {
        var events = clip.events;
        if (events.Count == 0 || to < from) return;
        float len = clip.length;
        if (!clip.loop || len <= 0)
        {
            if (len > 0 && from >= len && !includeFrom) return;
            for (int i = 0; i < events.Count && sink.Alive; i++)
            {
                float t = events[i].time;
                if ((t > from || (includeFrom && t == from)) && t <= to) sink.Send(events[i], clip);
            }
            return;
        }
        // Looping: walk the cycles the window crosses (a few at most per frame).
        long first = (long)System.Math.Floor(from / len), last = (long)System.Math.Floor(to / len);
        if (last - first > 4) first = last - 4;
        for (long k = first; k <= last && sink.Alive; k++)
        {
            double cycle = k * (double)len;
            for (int i = 0; i < events.Count && sink.Alive; i++)
            {
                double t = cycle + events[i].time;
                if ((t > from || (includeFrom && t == from)) && t <= to) sink.Send(events[i], clip);
            }
        }
    }
}

/// <summary>Delivers animation events by name to the behaviours of one object.</summary>
internal sealed class EventSink(SceneObject target)
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();
    private readonly List<Behaviour> _behaviours = new();
    private HashSet<string>? _warned;

    public bool Alive => target.IsAlive;

    public void Send(AnimationEvent e, AnimationClip clip)
    {
        e.clip = clip;
        target.GetComponents(_behaviours);
        bool received = false;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsAlive) continue;
            if (b is AnimationEventRelay relay)
            {
                received = true;
                relay.Raise(e);
                continue;
            }
            var m = Find(b.GetType(), e.functionName);
            if (m is null) continue;
            received = true;
            try { m.Invoke(b, Arguments(m, e)); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"animation event {e.functionName} on {b}"); }
            catch (Exception ex) { Log.Exception(ex, $"animation event {e.functionName} on {b}"); }
        }
        _behaviours.Clear();
        if (!received && (_warned ??= new()).Add(e.functionName))
            Log.Warning($"Animation event '{e.functionName}' of clip '{clip.name}' on '{target.name}' has no receiver.");
    }

    private static object?[]? Arguments(MethodInfo m, AnimationEvent e)
    {
        var type = ParameterOf(m);
        if (type is null) return null;
        if (e.arguments is { } kept && e.argumentsType == type && e.argumentsInt == e.intParameter
            && e.argumentsFloat.Equals(e.floatParameter) && ReferenceEquals(e.argumentsString, e.stringParameter))
            return kept;
        object arg = type == typeof(string) ? e.stringParameter
            : type == typeof(int) ? e.intParameter
            : type == typeof(float) ? e.floatParameter
            : type.IsEnum ? Enum.ToObject(type, e.intParameter)
            : e;
        e.argumentsType = type;
        e.argumentsInt = e.intParameter;
        e.argumentsFloat = e.floatParameter;
        e.argumentsString = e.stringParameter;
        return e.arguments = [arg];
    }

    private static readonly Dictionary<MethodInfo, Type?> Parameters = new();

    // GetParameters copies its array on every call: the receiver's parameter type is looked up once.
    private static Type? ParameterOf(MethodInfo m)
    {
        lock (Parameters)
        {
            if (Parameters.TryGetValue(m, out var type)) return type;
            var ps = m.GetParameters();
            return Parameters[m] = ps.Length == 0 ? null : ps[0].ParameterType;
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            MethodInfo? best = null;
            for (var t = type; t is not null && t != typeof(Behaviour) && best is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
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
            Cache[(type, name)] = best;
            return best;
        }
    }
}
