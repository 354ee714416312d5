/*
 * Holds one animation as data: tracks that drive properties and events that fire at set times. The
 * Add methods fill the clip and return it, so calls can be chained; those for values pair an
 * interpolation with a binder and all end in AddTrack. A binder looks for the setter only when a
 * track is bound to an object, which is why one clip can serve many. Tracks stay in the order they
 * were added, while events are kept sorted by time.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;

namespace Platform.Animation;

/// <summary>
/// Tracks and events over time. Its <see cref="length"/> is the last key or event time unless set. Clips
/// are data: one clip can drive many objects at once.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    /// <summary>
    /// Null means the length is worked out afresh on each read; a set value holds whatever tracks
    /// or events are added later.
    /// </summary>
    private float? _length;

    public string name;
    public bool loop;

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    public float length
    {
        get
        {
            if (_length is { } l) return l;
            // Starting from zero gives an empty clip length 0. Tracks ending at 1 and 1.5 with an
            // event at 2 give 2.
            float max = 0;
            foreach (var t in _tracks) max = MathF.Max(max, t.length);
            foreach (var e in _events) max = MathF.Max(max, e.time);
            return max;
        }
        set => _length = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Walks back from the end past later events only, so events at the same time keep the
        // order they were added in. With times 0, 1, 1, 2, a new event at 1 goes to index 3.
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));
    public AnimationClip AddEvent(float time, string functionName, string parameter) => AddEvent(new AnimationEvent(time, functionName) { stringParameter = parameter });
    public AnimationClip AddEvent(float time, string functionName, int parameter) => AddEvent(new AnimationEvent(time, functionName) { intParameter = parameter });
    public AnimationClip AddEvent(float time, string functionName, float parameter) => AddEvent(new AnimationEvent(time, functionName) { floatParameter = parameter });

    public AnimationClip AddLocalPosition(string path, params TrackKey<Vector3>[] keys) => AddValues(path, TweenMaths.Vector3, AnimationBindings.LocalPosition, keys);
    public AnimationClip AddLocalScale(string path, params TrackKey<Vector3>[] keys) => AddValues(path, TweenMaths.Vector3, AnimationBindings.LocalScale, keys);
    public AnimationClip AddLocalEulerAngles(string path, params TrackKey<Vector3>[] keys) => AddValues(path, TweenMaths.Vector3, AnimationBindings.LocalEulerAngles, keys);
    public AnimationClip AddActive(string path, params (float time, bool active)[] keys) => AddTrack(new ActiveTrack(path, keys));

    public AnimationClip AddFloat(string path, Func<SceneObject, Action<float>?> binder, params TrackKey<float>[] keys) => AddValues(path, TweenMaths.Float, binder, keys);
    public AnimationClip AddVector2(string path, Func<SceneObject, Action<Vector2>?> binder, params TrackKey<Vector2>[] keys) => AddValues(path, TweenMaths.Vector2, binder, keys);
    public AnimationClip AddVector3(string path, Func<SceneObject, Action<Vector3>?> binder, params TrackKey<Vector3>[] keys) => AddValues(path, TweenMaths.Vector3, binder, keys);
    public AnimationClip AddColor(string path, Func<SceneObject, Action<Color>?> binder, params TrackKey<Color>[] keys) => AddValues(path, TweenMaths.Color, binder, keys);
    /// <summary>
    /// The track keeps a reference to the curve, so keys changed afterwards also change what it
    /// plays and how long it is.
    /// </summary>
    public AnimationClip AddCurve(string path, Func<SceneObject, Action<float>?> binder, AnimationCurve curve) => AddTrack(new CurveTrack(path, curve, binder));

    /// <summary>
    /// The track sorts its own copy of the keys by time and throws when there are none, so each
    /// value track has at least one key.
    /// </summary>
    private AnimationClip AddValues<T>(string path, TweenMath<T> math, Func<SceneObject, Action<T>?> binder, TrackKey<T>[] keys) =>
        AddTrack(new ValueTrack<T>(path, math, binder, keys));

    public override string ToString() => $"AnimationClip '{name}' ({length} s{(loop ? ", loop" : "")})";
}
