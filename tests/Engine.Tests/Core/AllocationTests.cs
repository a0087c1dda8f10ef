/*
 * Measures the managed memory a settled scene allocates while its frames run, with twenty objects
 * that each carry a hook-heavy behaviour and one without hooks.
 */
using System.Collections;
using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

public sealed class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Count;

        protected override void BeforeFirstFrame() => StartRoutine(Loop());

        protected override void FrameStep() => Count++;

        protected override void PhysicsStep() => Count++;

        protected override void AfterFrame() => Count++;

        private IEnumerator Loop()
        {
            while (true)
            {
                // Alternating both yields keeps the two resume points of the routine scheduler
                // inside the measurement.
                yield return null;
                Count++;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothingInTheLoop()
    {
        using var host = Hosts.Start(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var obj = new SceneObject("Busy" + i);
                obj.AddComponent<Busy>();
                obj.AddComponent<Plain>();
            }
        });
        // Start-up work such as first-frame hooks and list growth belongs here, since one stray
        // allocation in the 120 measured frames breaks the zero.
        host.Step(30);

        long allocated = AllocationProbe.SteadyBytes(() => host.Step(120));

        Assert.Equal(0, allocated);
    }
}
