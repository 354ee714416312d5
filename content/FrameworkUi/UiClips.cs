using MiniGameSystem.GameData;
using System.Numerics;
using Platform.Animation;
using Platform.Tweening;

namespace Content.FrameworkUi;

/// <summary>Builders for the framework screens' animation clips and state machines.</summary>
public static class UiClips
{
    public static TrackKey<Vector3> S(float t, float s, Ease e = Ease.Linear) => new(t, new Vector3(s, s, 1f), e);
    public static TrackKey<Vector2> P(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector2(x, y), e);
    public static TrackKey<float> F(float t, float v, Ease e = Ease.Linear) => new(t, v, e);
    public static TrackKey<Vector3> R(float t, float degrees, Ease e = Ease.Linear) => new(t, new Vector3(0, 0, degrees), e);

    public static AnimationClip Clip(string name, float length, bool loop = false) => new(name, loop) { length = length };

    public static AnimationClip Scale(this AnimationClip c, string path, params TrackKey<Vector3>[] keys) => c.AddLocalScale(path, keys);
    public static AnimationClip Move(this AnimationClip c, string path, params TrackKey<Vector2>[] keys) => c.AddVector2(path, AnimationBindings.AnchoredPosition, keys);
    public static AnimationClip Alpha(this AnimationClip c, string path, params TrackKey<float>[] keys) => c.AddFloat(path, AnimationBindings.GraphicAlpha, keys);
    public static AnimationClip Group(this AnimationClip c, string path, params TrackKey<float>[] keys) => c.AddFloat(path, AnimationBindings.GroupAlpha, keys);
    public static AnimationClip Turn(this AnimationClip c, string path, params TrackKey<Vector3>[] keys) => c.AddLocalEulerAngles(path, keys);
    public static AnimationClip Show(this AnimationClip c, string path, bool active) => c.AddActive(path, (0f, active));

    /// <summary>A named event for the relays (the key travels as the event's text).</summary>
    public static AnimationClip Event(this AnimationClip c, float time, string key) => c.AddEvent(time, "OnAnimEvent", key);

    /// <summary>A sound cue for the sound relay (the sound kind as the event's number).</summary>
    public static AnimationClip Sound(this AnimationClip c, float time, SoundTypes soundType) => c.AddEvent(time, "TriggerSound", (int)soundType);

    /// <summary>
    /// A one-layer controller: <paramref name="idle"/> is the default state; each (trigger, clip) pair is a
    /// state entered from any state by its trigger, which goes back to <paramref name="idle"/> at its end
    /// unless <paramref name="hold"/> names it.
    /// </summary>
    public static AnimatorController Triggered(string name, AnimationClip idle, (string trigger, AnimationClip clip)[] states, params string[] hold)
    {
        var c = new AnimatorController(name);
        foreach (var (trigger, _) in states) c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var all = new List<AnimatorState> { layer.AddState(idle.name, idle) };
        layer.defaultState = idle.name;
        foreach (var (trigger, clip) in states)
        {
            var st = layer.AddState(trigger, clip);
            all.Add(st);
            if (Array.IndexOf(hold, trigger) < 0) st.AddTransition(idle.name).AtExitTime(1f);
        }
        foreach (var st in all)
            foreach (var (trigger, _) in states)
                st.AddTransition(trigger).WhenTrigger(trigger);
        return c;
    }
}
