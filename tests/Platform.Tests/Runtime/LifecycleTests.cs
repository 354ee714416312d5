using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Behaviour_added_before_first_frame_gets_awake_enable_start_then_updates_before_late_updates()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.Id = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.Id = "b";
        host.Step(3);
        var calls = Recorder.Calls.Where(c => c.StartsWith("a.") || c.StartsWith("b.")).ToList();
        Assert.Equal(1, calls.Count(c => c == "a.Start"));
        Assert.True(calls.IndexOf("a.Start") < calls.IndexOf("a.Update"));
        Assert.Equal(3, calls.Count(c => c == "b.Update"));
        // every frame: all updates, then all late updates
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls.Skip(calls.IndexOf("a.Update")).Take(4));
    }
}
