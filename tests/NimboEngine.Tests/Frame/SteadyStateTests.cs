/*
 * Measures that frames with twenty busy components and forty endless coroutines allocate no
 * managed memory on the calling thread. Five frames run first, so that one-off allocations fall
 * outside the measurement; the thread's byte counter is then read before and after fifty more.
 */
using System;
using System.Collections;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Frame;

public class SteadyStateTests : EngineTest
{
    [Fact]
    public void A_frame_with_running_components_and_routines_allocates_nothing()
    {
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("busy" + i);
            var busy = go.AddComponent<Busy>();
            busy.StartCoroutine(busy.EveryFrame());
            busy.StartCoroutine(busy.Timed());
        }
        Time.SetRealtimeSource(null);
        Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Busy : OstraBehaviour
    {
        /// <summary>
        /// The yield instructions are created once and shared, because a new one at each yield
        /// would itself allocate and fail the test.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.5f);
        private static readonly WaitForEndOfFrame EndOfFrame = new();
        private int counter;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                counter++;
                yield return null;
                yield return EndOfFrame;
            }
        }

        public IEnumerator Timed()
        {
            while (true)
                yield return Pause;
        }

        protected override void FixedUpdate() => counter++;
        protected override void Update() => counter++;
        protected override void LateUpdate() => counter++;
    }
}
