/*
 * Checks which collision callbacks reach both objects of a pair as a kinematic body is placed into
 * a box and taken out again. Two recorder behaviours log the calls, one through the handler
 * interfaces and one through private methods found by name. The test moves the transform, steps
 * the host and compares the logs, so the step counts set the expected calls.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Physics;

[Collection("engine")]
public class CollisionPhaseTests
{
    private sealed class ByInterface : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<string> Calls = new();
        public void OnCollisionEnter(Collision c) => Calls.Add("enter " + c.collider.name);
        public void OnCollisionStay(Collision c) => Calls.Add("stay " + c.collider.name);
        public void OnCollisionExit(Collision c) => Calls.Add("exit " + c.collider.name);
    }

    /// <summary>
    /// Has no enter method, so its log starts at the first stay.
    /// </summary>
    private sealed class ByName : Behaviour
    {
        public readonly List<string> Calls = new();
        private void OnCollisionStay(Collision c) => Calls.Add("stay " + c.collider.name);
        private void OnCollisionExit(Collision c) => Calls.Add("exit " + c.collider.name);
    }

    [Fact]
    public void A_kinematic_body_moved_through_a_box_enters_stays_and_exits_on_both_sides()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var boxLog = box.AddComponent<ByName>();
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(5, 0, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().isKinematic = true;
        var ballLog = ball.AddComponent<ByInterface>();

        host.Step(2, 0.02f);
        // The box face is at x = 1 and the sphere centred at 1.2 reaches into it. Three steps here
        // give one enter and two stays; the first step after moving away gives the exit.
        ball.transform.position = new Vector3(1.2f, 0, 0);
        host.Step(3, 0.02f);
        ball.transform.position = new Vector3(5, 0, 0);
        host.Step(2, 0.02f);

        Assert.Equal(new[] { "enter box", "stay box", "stay box", "exit box" }, ballLog.Calls);
        Assert.Equal(new[] { "stay ball", "stay ball", "exit ball" }, boxLog.Calls);
    }
}
