/*
 * Checks that routines which wait in an endless loop keep their pace and allocate nothing per
 * wait. Pulse starts two such loops in its first run, and the test counts their ticks over 500
 * frames of 0.02 s.
 */
using System.Collections;

namespace RampRider.Engine.Tests;

public class RoutineWaitTests
{
    private sealed class Pulse : Component
    {
        public int Short, Long;

        protected internal override void OnFirstRun()
        {
            StartRoutine(Loop(0.01f, () => Short++));
            StartRoutine(Loop(0.2f, () => Long++));
        }

        private static IEnumerator Loop(float seconds, Action tick)
        {
            while (true)
            {
                // Wait.Seconds is called afresh on each pass, so an allocation there would show in
                // the measurement.
                yield return Wait.Seconds(seconds);
                tick();
            }
        }
    }

    [Fact]
    public void Routines_waiting_in_a_loop_keep_their_pace_and_allocate_nothing_per_wait()
    {
        using var e = new TestEngine(0.02f);
        var pulse = new SceneObject("pulse").AddComponent<Pulse>();
        e.Frames(50); // one second: warm-up
        int shortBefore = pulse.Short, longBefore = pulse.Long;
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(500); // ten seconds
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(500, pulse.Short - shortBefore); // a 0.01 s wait ends at each 0.02 s frame
        // A 0.2 s wait spans ten frames, so 500 frames hold 50. Slipping by one frame per wait
        // would leave about 45.
        Assert.Equal(50, pulse.Long - longBefore);
    }
}
