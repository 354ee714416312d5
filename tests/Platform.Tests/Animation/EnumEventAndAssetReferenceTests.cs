using Platform.Animation;
using Platform.Assets;
using Platform.Scene;
using Platform.Testing;


namespace Platform.Tests.Animation;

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

    [Fact]
    public void An_event_delivered_again_allocates_nothing_and_a_changed_parameter_arrives_changed()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Bell", loop: true).AddEvent(0.05f, "Ring", 30);
        clip.AddFloat("", _ => _ => { }, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.1f, 0f));
        var controller = new AnimatorController("C");
        controller.AddLayer("Base").AddState("Bell", clip);
        var o = new SceneObject("Bell");
        var counter = o.AddComponent<Counter>();
        o.AddComponent<Animator>().controller = controller;
        host.Step(12);
        Assert.Equal(Chime.High, counter.Last);

        int calls = counter.Calls;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Calls >= calls + 8, $"{counter.Calls - calls} deliveries");
        Assert.Equal(0, allocated);

        clip.events[0].intParameter = 1;
        host.Step(12);
        Assert.Equal(Chime.Mid, counter.Last);
    }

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
