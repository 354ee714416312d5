/*
 * Checks which enter, stay and exit callbacks are sent when colliders overlap, part, are destroyed
 * or have a handler that throws. Recorder behaviours on both objects log what they hear, either
 * through private methods found by name or through the handler interfaces. Each test builds its
 * objects under a HeadlessHost, moves or destroys them between calls to Step, and compares the
 * logs, since the callbacks come from stepping and not from the move itself.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Physics;

[Collection("engine")]
public class TriggerTests
{
    /// <summary>
    /// Records solid contacts as well, so a trigger pair wrongly reported as a collision would show
    /// up in the log.
    /// </summary>
    private sealed class ByName : Behaviour
    {
        public readonly List<string> Calls = new();
        private void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.name);
        private void OnTriggerStay(Collider other) => Calls.Add("stay " + other.name);
        private void OnTriggerExit(Collider other) => Calls.Add("exit " + other.name);
        private void OnCollisionEnter(Collision c) => Calls.Add("collide " + c.collider.name);
    }

    private sealed class ByInterface : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<string> Calls = new();
        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.name);
        public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.name);
    }

    [Fact]
    public void A_trigger_sphere_moved_into_a_box_enters_once_stays_while_inside_and_exits_once()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var boxLog = box.AddComponent<ByInterface>();

        var probe = new SceneObject("probe");
        probe.transform.position = new Vector3(5, 0, 0);
        probe.AddComponent<SphereCollider>().isTrigger = true;
        probe.AddComponent<Rigidbody>();
        var probeLog = probe.AddComponent<ByName>();

        host.Step(3, 0.02f);
        Assert.Empty(probeLog.Calls);

        // From 1.3 the sphere reaches past the box face at x = 1. Four steps inside give one enter
        // and three stays; a fourth stay would mean that MovePosition took effect a step late.
        probe.transform.position = new Vector3(1.3f, 0, 0);
        host.Step(4, 0.02f);
        probe.GetComponent<Rigidbody>()!.MovePosition(new Vector3(5, 0, 0));
        host.Step(3, 0.02f);

        Assert.Equal(new[] { "enter box", "stay box", "stay box", "stay box", "exit box" }, probeLog.Calls);
        Assert.Equal(new[] { "enter probe", "exit probe" }, boxLog.Calls);
    }

    [Fact]
    public void Destroying_the_other_collider_while_inside_sends_exit_to_the_one_left()
    {
        using var host = new HeadlessHost();
        var coin = new SceneObject("coin");
        coin.AddComponent<SphereCollider>().isTrigger = true;
        var player = new SceneObject("player");
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<Rigidbody>();
        var log = player.AddComponent<ByName>();
        host.Step(2, 0.02f);
        host.World.Destroy(coin);
        host.Step(3, 0.02f);
        // Stays are filtered out, so their number does not matter. The exit must still carry the
        // name of the destroyed coin.
        Assert.Equal(new[] { "enter coin", "exit coin" }, log.Calls.Where(c => !c.StartsWith("stay")));
    }

    [Fact]
    public void Solid_colliders_report_collision_enter_and_static_pairs_report_nothing()
    {
        using var host = new HeadlessHost();
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 1, 1);
        var wallLog = wall.AddComponent<ByName>();
        var post = new SceneObject("post");
        post.transform.position = new Vector3(4f, 0.9f, 0);
        post.AddComponent<CapsuleCollider>();
        var postLog = post.AddComponent<ByName>();

        // The post stands partly inside the wall, but neither has a Rigidbody, so their overlap
        // must stay silent.
        host.Step(3, 0.02f);
        Assert.Empty(wallLog.Calls);

        var body = new SceneObject("cart");
        body.AddComponent<Rigidbody>();
        var child = new SceneObject("wheel");
        child.transform.SetParent(body.transform);
        child.transform.localPosition = new Vector3(0, 0, 3);
        child.AddComponent<BoxCollider>();
        var bodyLog = body.AddComponent<ByName>();
        host.Step(2, 0.02f);
        Assert.Empty(bodyLog.Calls);

        // The wheel sits 3 ahead of its parent, so it lands at z = 0.4, inside the wall's range of
        // -0.5 to 0.5. The cart has no collider of its own: its behaviour hears of the contact
        // through its Rigidbody, while the wall is given the name of the child collider, not of
        // the cart.
        body.transform.position = new Vector3(0, 0, -2.6f);
        host.Step(3, 0.02f);
        Assert.Equal(new[] { "collide wall" }, bodyLog.Calls);
        Assert.Equal(new[] { "collide wheel" }, wallLog.Calls);
        Assert.Empty(postLog.Calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_still_hears()
    {
        using var host = new HeadlessHost();
        var zone = new SceneObject("zone");
        zone.AddComponent<SphereCollider>().isTrigger = true;
        zone.AddComponent<Thrower>();
        var mover = new SceneObject("mover");
        mover.AddComponent<SphereCollider>();
        mover.AddComponent<Rigidbody>();
        var log = mover.AddComponent<ByName>();
        // Both spheres are at the origin and overlap from the first step. The exception must not
        // escape Step or stop the mover's callback; it has to turn up in host.Errors instead.
        host.Step(2, 0.02f);
        Assert.Contains("enter zone", log.Calls);
        Assert.Contains(host.Errors, e => e.Message.Contains("nope"));
    }

    private sealed class Thrower : Behaviour, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("nope");
    }
}
