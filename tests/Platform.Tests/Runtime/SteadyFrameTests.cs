/*
 * Checks that frames with 200 updating behaviours and 20 looping routines allocate no managed
 * memory on the calling thread once warmed up.
 */
using System.Collections;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class SteadyFrameTests
{
    /// <summary>
    /// One shared instance, because a new wait in every round of the loop would itself allocate.
    /// </summary>
    private static readonly WaitForSeconds Tick = new(0.05f);

    private sealed class Busy : Behaviour
    {
        public int Count;
        protected internal override void Update() => Count++;
        protected internal override void LateUpdate() => Count++;
        protected internal override void FixedUpdate() => Count++;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Tick;
            }
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { LogToFile = false });
        for (int i = 0; i < 200; i++)
        {
            var b = new SceneObject("o" + i).AddComponent<Busy>();
            if (i % 10 == 0) b.StartRoutine(b.Loop());
        }
        // Lets first-time work and buffer growth happen before the counter is read; only the 60
        // frames after it are measured.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
