/*
 * Exercises routines started through Unheld.Run, which gives the caller nothing to hold. Run takes
 * a body to its first wait at once, and a later EngineHost.Step resumes it one wait further.
 * Counter is a body that can be run again, and its fields show how often it was resumed. The last
 * test sets such bodies beside held iterator routines, to show that reusing records does not mix
 * them up.
 */
using System.Collections;
using Canopy.Engine;
using Unheld = Canopy.Engine.Routines;

namespace Canopy.Engine.Tests.Routines;

/// <summary>Routines started without a handle: they run as any routine, and their records are reused.</summary>
public class UnheldRoutineTests : EngineTest
{
    private sealed class Host : Behaviour { }

    private static Host MakeHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>A reusable body: counts its frames and ends after <see cref="frames"/> of them.</summary>
    private sealed class Counter : IEnumerator
    {
        /// <summary>
        /// steps counts the calls of MoveNext, the final one included. With frames = 2 the calls
        /// compare 0, 1 and 2, so there are two waits and the third call ends the body, leaving
        /// steps at 3.
        /// </summary>
        public int frames = 2, steps, ended;
        public object? Current => null;
        public bool MoveNext()
        {
            if (steps++ < frames) return true;
            ended++;
            return false;
        }
        /// <summary>
        /// Leaves ended as it is, so that it adds up over the rounds.
        /// </summary>
        public void Restart() => steps = 0;
        public void Reset() { }
    }

    [Fact]
    public void Runs_like_a_held_routine_and_is_stopped_with_its_object()
    {
        var host = MakeHost();
        var a = new Counter();
        Unheld.Run(host, a);
        Assert.Equal(1, a.steps);                      // to its first wait at once
        EngineHost.Step();
        EngineHost.Step();
        Assert.Equal(1, a.ended);

        var b = new Counter { frames = 100 };
        Unheld.Run(host, b);
        EngineHost.Step();
        host.sceneObject.SetActive(false);
        EngineHost.Step();
        host.sceneObject.SetActive(true);
        EngineHost.RunFrames(5);
        Assert.Equal(2, b.steps);                      // ended with the deactivation, never resumed
        Assert.Equal(0, RoutineScheduler.count);
    }

    [Fact]
    public void Started_again_and_again_it_allocates_nothing_once_warm()
    {
        var host = MakeHost();
        var bodies = new[] { new Counter(), new Counter(), new Counter() };
        void Round()
        {
            foreach (var c in bodies) { c.Restart(); Unheld.Run(host, c); }
            // Four frames outlast the two waits of a body, so no body is restarted while still
            // running.
            EngineHost.RunFrames(4);
        }
        // The warm-up rounds may allocate; they run before the measurement starts.
        Round();
        Round();

        // The counter is per thread, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up rounds and 20 measured ones make 22 ends.
        Assert.All(bodies, c => Assert.Equal(22, c.ended));
    }

    [Fact]
    public void A_reused_record_never_disturbs_a_held_routine_or_a_nested_one()
    {
        var host = MakeHost();
        var seen = new List<string>();
        IEnumerator Outer()
        {
            yield return Inner();
            seen.Add("outer resumed @" + GameTime.frameCount);
        }
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            seen.Add("inner done @" + GameTime.frameCount);
        }
        var held = host.StartRoutine(Outer());
        // Short unheld routines end and hand their records on while the held ones wait.
        for (int i = 0; i < 4; i++)
        {
            // With frames = 0 the first MoveNext returns false, so the routine is over before Run
            // returns.
            Unheld.Run(host, new Counter { frames = 0 });
            EngineHost.Step();
        }
        Assert.NotNull(held);
        Assert.True(held!.isDone);
        Assert.Equal(new[] { "inner done @2", "outer resumed @2" }, seen);
    }
}
