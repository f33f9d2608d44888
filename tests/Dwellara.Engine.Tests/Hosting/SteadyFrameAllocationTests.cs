/*
 * Guards the frame loop against garbage: after a warm-up, 100 steps over 1000 updating objects and
 * 100 sleeping coroutines must not allocate a single byte on the test thread.
 */
using System;
using System.Collections;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Hosting;

public class SteadyFrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;

        protected override void LateUpdate() => transform.localPosition += System.Numerics.Vector3.UnitX;

        public IEnumerator Sleep()
        {
            // Far longer than the 110 frames run here, so the coroutine stays waiting throughout.
            yield return new WaitForSeconds(1e6f);
        }
    }

    [Fact]
    public void SteadyFrame_WithUpdatesAndWaitingRoutines_AllocatesNothing()
    {
        using var t = new TestEngine();
        var spinners = new Spinner[1000];
        for (var i = 0; i < spinners.Length; i++)
        {
            spinners[i] = new GameObject("spinner" + i).AddComponent<Spinner>();
            if (i % 10 == 0)
                spinners[i].StartCoroutine(spinners[i].Sleep());
        }
        // Lets coroutine setup and first-call costs happen before the measurement starts.
        for (var i = 0; i < 10; i++)
            t.Host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            t.Host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 10 warm-up frames plus 100 measured ones. Every tenth of the 1000 spinners started a
        // coroutine, hence 100 below.
        Assert.Equal(110, spinners[999].Frames);
        Assert.Equal(100, t.Engine.RunningRoutineCount);
    }
}
