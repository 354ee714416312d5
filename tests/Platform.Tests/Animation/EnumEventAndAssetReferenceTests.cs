/*
 * Checks how clip events hand their parameters to methods, that delivering them allocates nothing,
 * and how an AssetReference resolves its address. The event tests attach a behaviour with matching
 * method names beside an Animator, let default 1/60 s frames run, and compare what the behaviour
 * recorded. The allocation tests run warm-up frames first and then measure the frames that follow
 * on the test's own thread.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Assets;
using Platform.Scene;
using Platform.Testing;


namespace Platform.Tests.Animation;

/// <summary>
/// High is 30 rather than 2, so converting an event's integer by position instead of by value would
/// be noticed.
/// </summary>
public enum Chime { Low = 0, Mid = 1, High = 30 }

[Collection("engine")]
public class EnumEventAndAssetReferenceTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<Chime> Heard = new();
        public void Ring(Chime chime) => Heard.Add(chime);
    }

    [Fact]
    public void An_event_method_taking_an_enumeration_receives_the_integer_parameter_as_that_value()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Bell").AddEvent(0.05f, "Ring", 30).AddEvent(0.1f, "Ring", 1);
        // The setter does nothing; the track is there for its keys, which make the clip 0.5 s
        // long. Twelve frames are 0.2 s, so both events pass once.
        clip.AddFloat("", _ => _ => { }, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.5f, 0f));
        var controller = new AnimatorController("C");
        controller.AddLayer("Base").AddState("Bell", clip);
        var o = new SceneObject("Bell");
        var listener = o.AddComponent<Listener>();
        o.AddComponent<Animator>().controller = controller;
        host.Step(12);
        Assert.Equal(new[] { Chime.High, Chime.Mid }, listener.Heard);
        Assert.Empty(host.Warnings);
    }

    private sealed class Counter : Behaviour
    {
        public int Calls;
        public Chime Last;
        public void Ring(Chime chime) { Calls++; Last = chime; }
    }

    /// <summary>
    /// The first 12 frames deliver the event already, which keeps one-time costs such as method
    /// lookup out of the measurement.
    /// </summary>
    [Fact]
    public void An_event_delivered_again_allocates_nothing_and_a_changed_parameter_arrives_changed()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Bell", loop: true).AddEvent(0.05f, "Ring", 30);
        // The last key sets the loop to 0.1 s, so the 60 measured frames, one second, hold about
        // ten deliveries. The check asks for eight, leaving room for rounding at the edges.
        clip.AddFloat("", _ => _ => { }, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.1f, 0f));
        var controller = new AnimatorController("C");
        controller.AddLayer("Base").AddState("Bell", clip);
        var o = new SceneObject("Bell");
        var counter = o.AddComponent<Counter>();
        o.AddComponent<Animator>().controller = controller;
        host.Step(12);
        Assert.Equal(Chime.High, counter.Last);

        int calls = counter.Calls;
        // This counter covers the current thread only, so work on other threads does not disturb
        // it. The difference is taken before the assertions, whose message string allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Calls >= calls + 8, $"{counter.Calls - calls} deliveries");
        Assert.Equal(0, allocated);

        // Changes the event in place after many deliveries; an argument prepared earlier must not
        // be reused once the integer differs.
        clip.events[0].intParameter = 1;
        host.Step(12);
        Assert.Equal(Chime.Mid, counter.Last);
    }

    /// <summary>
    /// Has one method for each kind of event parameter: enumeration, integer, string, float and
    /// none. Ring is private, so that lookup is covered too.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int Total;
        public Chime Chime;
        public string? Said;
        public float Level;
        private void Ring(Chime chime) => Chime = chime;
        public void Add(int n) => Total += n;
        public void Say(string s) => Said = s;
        public void Louder(float f) => Level = f;
        public void Tick() => Total++;
    }

    /// <summary>
    /// Here even the first delivery is measured, so the lookup and binding for Bell must be done
    /// while the animator is still in Idle.
    /// </summary>
    [Fact]
    public void A_states_first_play_and_its_events_first_deliveries_allocate_nothing_once_the_animator_ticked()
    {
        using var host = new HeadlessHost();
        var idle = new AnimationClip("Idle", loop: true) { length = 0.5f };
        var bell = new AnimationClip("Bell").AddEvent(0.02f, "Ring", 30).AddEvent(0.04f, "Add", 5).AddEvent(0.06f, "Say", "dong")
            .AddEvent(0.08f, "Louder", 0.75f).AddEvent(0.1f, "Tick");
        bell.AddLocalScale("", new TrackKey<Vector3>(0f, Vector3.One), new TrackKey<Vector3>(0.3f, new Vector3(2, 2, 1)));
        var controller = new AnimatorController("C").AddParameter("ring", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", idle).AddTransition("Bell").WhenTrigger("ring");
        layer.AddState("Bell", bell).AddTransition("Idle").AtExitTime(1f);
        var o = new SceneObject("Bell");
        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        // Added after the animator started, as a screen's builder adds its relays: its first tick finds it.
        var receiver = o.AddComponent<Receiver>();
        host.Step(3);

        animator.SetTrigger("ring");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Thirty frames are 0.5 s: Bell plays its 0.3 s, fires all five events and returns to
        // Idle, all within the measurement.
        host.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Total is 6 because Add brings 5 and Tick adds 1.
        Assert.Equal((Chime.High, 6, "dong", 0.75f), (receiver.Chime, receiver.Total, receiver.Said, receiver.Level));
        Assert.Equal(new Vector3(2, 2, 1), o.transform.localScale);
        Assert.Equal(0, allocated);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// The asset is registered before the load starts, yet the handle must not be done at once:
    /// callers can rely on completion coming in a later frame.
    /// </summary>
    [Fact]
    public void An_asset_reference_knows_whether_its_address_is_registered_and_loads_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        Platform.Assets.Assets.Register("lists/sounds", new List<int> { 1, 2 });
        var good = new AssetReference("lists/sounds");
        var bad = new AssetReference("lists/none");
        Assert.True(good.RuntimeKeyIsValid());
        Assert.False(bad.RuntimeKeyIsValid());

        var handle = good.LoadAssetAsync<List<int>>();
        Assert.False(handle.IsDone);
        host.Step(2);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal(new[] { 1, 2 }, handle.Result);
    }
}
