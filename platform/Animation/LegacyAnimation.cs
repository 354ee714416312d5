/*
 * Plays one clip at a time on an object, without states or transitions. Begin binds the clip,
 * shows its first pose and rewinds the time; Tick then moves the time on, raises the events in the
 * step and samples the clip. _current holds the playback and doubles as the playing flag: null
 * means stopped. Bindings are kept per clip, so replaying one does not bind it again.
 */
using Platform.Scene;

namespace Platform.Animation;

/// <summary>Plays clips by name on its object without an animator; ticked with the animators.</summary>
public sealed class LegacyAnimation : Behaviour
{
    // Not readonly: a clone copies the list of clips.
    private List<(string name, AnimationClip clip)> _clips = new();
    private readonly Dictionary<AnimationClip, ClipPlayback> _bindings = new();
    [NonCloned] private ClipPlayback? _current;
    private double _time;
    private bool _entering;
    [NonCloned] private EventSink? _sink;

    /// <summary>The default clip, played on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public float speed = 1f;
    public bool ignoreTimeScale;

    public bool isPlaying => _current is not null;

    public bool IsPlaying(string clipName) => _current is not null && NameOf(_current.clip) == clipName;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        // A clip added under a name already in use replaces the earlier one.
        _clips.RemoveAll(c => c.name == (name ?? clip.name));
        _clips.Add((name ?? clip.name, clip));
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips)
            if (c.name == name) return c.clip;
        return null;
    }

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play() => clip is not null && Begin(clip);

    /// <summary>Plays the clip added under <paramref name="clipName"/> from the start; false when there is none.</summary>
    public bool Play(string clipName)
    {
        // Added clips come before the default clip, which is matched by its own name.
        var c = GetClip(clipName) ?? (clip?.name == clipName ? clip : null);
        return c is not null && Begin(c);
    }

    public void Stop() => _current = null;

    private bool Begin(AnimationClip c)
    {
        if (!IsAlive) return false;
        if (!_bindings.TryGetValue(c, out var pb)) _bindings[c] = pb = new ClipPlayback(c, sceneObject);
        _current = pb;
        _time = 0;
        // Makes the first Tick include events at time 0.
        _entering = true;
        pb.Sample(0);
        world.Registry<LegacyAnimation>().Add(this);
        world.Engine.GetSystem<AnimationSystem>();
        return true;
    }

    private string NameOf(AnimationClip c)
    {
        // A clip added under several names reports the first in the list.
        foreach (var e in _clips)
            if (e.clip == c) return e.name;
        return c.name;
    }

    protected internal override void OnEnable()
    {
        world.Registry<LegacyAnimation>().Add(this);
        world.Engine.GetSystem<AnimationSystem>();
        if (playAutomatically && clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        world.Registry<LegacyAnimation>().Remove(this);
        // Disabling ends playback; enabling again starts only the default clip, and from 0.
        _current = null;
    }

    internal void Tick()
    {
        var pb = _current;
        if (pb is null) return;
        var t = world.Engine.TimeState;
        double from = _time;
        double to = from + (ignoreTimeScale ? t.unscaledDeltaTime : t.deltaTime) * (double)speed;
        _time = to;
        bool entering = _entering;
        _entering = false;
        _sink ??= new EventSink(sceneObject);
        pb.RaiseEvents(from, to, entering, _sink);
        // A receiver stopped playback or began another clip, whose pose must not be overwritten.
        if (_current != pb) return;
        pb.Sample(to);
        // Checked after sampling, so a clip that does not loop is left in its final pose.
        if (!pb.clip.loop && to >= pb.clip.length) _current = null;
    }
}
