/*
 * Checks that a routine ended from outside still runs the finally blocks of its iterators. An
 * endless inner iterator is nested in an outer one and stepped twice, then ended by a stop, a
 * deactivation or a destroy.
 */
using System.Collections;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class RoutineCleanupTests
{
    private sealed class Host : Behaviour;

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_ended_from_outside_runs_the_finally_blocks_of_its_nested_steps(string how)
    {
        using var host = new HeadlessHost();
        var behaviour = new SceneObject("host").AddComponent<Host>();
        var released = new List<string>();
        IEnumerator Inner()
        {
            try { while (true) yield return null; }
            finally { released.Add("inner"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { released.Add("outer"); }
        }
        var routine = behaviour.StartRoutine(Outer());
        host.Step(2);
        switch (how)
        {
            case "stop": behaviour.StopRoutine(routine); break;
            case "deactivate": behaviour.sceneObject.SetActive(false); break;
            default: host.World.Destroy(behaviour.sceneObject); break;
        }
        // Destroy is carried out during a step, so this frame is needed before the results are
        // checked.
        host.Step();
        // The inner block must run first, as in ordinary stack unwinding, and each exactly once.
        Assert.Equal(new[] { "inner", "outer" }, released);
        Assert.True(routine!.IsDone);
    }
}
