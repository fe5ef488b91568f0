/*
 * Checks how routines and delayed calls advance with the engine's clock. Tests start a routine on
 * a Host or queue a call on a Delayed, move time on with EngineHost, then look at what was
 * recorded. GameTime and the log come from the shared engine state, so the exact frame numbers and
 * error counts expect each test to begin with a fresh engine.
 */
using System.Collections;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Routines;

public class RoutineTests : EngineTest
{
    private sealed class Host : Behaviour { }

    private static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Notes the pass and the frame number before each wait. "end" is added only once the last wait
    /// has been resumed, so with a count of 1 its presence means that the single wait is over.
    /// </summary>
    private static IEnumerator Steps(List<string> into, object? wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            into.Add($"{i}@{GameTime.frameCount}");
            yield return wait;
        }
        into.Add("end");
    }

    [Fact]
    public void Runs_to_the_first_wait_at_once_then_once_per_frame()
    {
        var seen = new List<string>();
        MakeHost().StartRoutine(Steps(seen, null));
        // No frame has been stepped yet: StartRoutine itself ran the body up to its first yield.
        Assert.Equal(new[] { "0@0" }, seen);
        EngineHost.Step();
        EngineHost.Step();
        Assert.Equal(new[] { "0@0", "1@1", "end" }, seen);
    }

    /// <summary>
    /// The last column is a flag, 1 for resumed and 0 for still waiting. In the slow case 0.9 s at
    /// scale 0.5 is 0.45 s of game time, short of the 0.5 s asked for; at scale 0 game time stands
    /// still, and only the realtime wait ends.
    /// </summary>
    public static TheoryData<string, Func<object>, float, float, float> Waits => new()
    {
        // kind, wait, time scale, seconds stepped, expected to have resumed after these seconds
        { "scaled", () => new WaitForSeconds(0.5f), 1f, 0.5f, 1 },
        { "scaled-paused", () => new WaitForSeconds(0.5f), 0f, 2f, 0 },
        { "realtime-paused", () => new WaitForSecondsRealtime(0.5f), 0f, 0.5f, 1 },
        { "scaled-slow", () => new WaitForSeconds(0.5f), 0.5f, 0.9f, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Timed_waits_honour_the_clock_they_name(string kind, Func<object> wait, float scale, float seconds, float resumed)
    {
        _ = kind;
        var seen = new List<string>();
        GameTime.timeScale = scale;
        // The wait is built here, after the time scale is set, so it starts under the clock being
        // tested.
        MakeHost().StartRoutine(Steps(seen, wait(), 1));
        EngineHost.RunSeconds(seconds, 0.01f);
        Assert.Equal(resumed == 1, seen.Contains("end"));
    }

    [Fact]
    public void Wait_for_seconds_does_not_resume_early()
    {
        var seen = new List<string>();
        MakeHost().StartRoutine(Steps(seen, new WaitForSeconds(0.3f), 1));
        // 29 steps of 0.01 s leave the wait one step short of 0.3 s, and the single step below
        // completes it.
        EngineHost.RunSeconds(0.29f, 0.01f);
        Assert.DoesNotContain("end", seen);
        EngineHost.Step(0.01f);
        Assert.Contains("end", seen);
    }

    [Fact]
    public void Physics_waits_resume_after_each_physics_step()
    {
        int resumed = 0;
        // The yield comes before the count, so the run inside StartRoutine adds nothing. Ten
        // frames give 25 resumes, more than one a frame, so the wait follows physics steps of 0.02
        // s and not frames.
        IEnumerator Body() { while (true) { yield return WaitForPhysicsStep.instance; resumed++; } }
        MakeHost().StartRoutine(Body());
        EngineHost.RunFrames(10, 0.05f);   // 0.5 s → 25 steps
        Assert.Equal(25, resumed);
    }

    [Fact]
    public void Wait_until_and_nested_routines()
    {
        bool flag = false;
        var seen = new List<string>();
        IEnumerator Inner() { seen.Add("inner"); yield return new WaitUntil(() => flag); seen.Add("inner-done"); }
        // Yielding an enumerator runs it as a nested routine, and Outer goes on only when Inner
        // has ended. Its entry must therefore come after "inner-done".
        IEnumerator Outer() { yield return Inner(); seen.Add("outer-done"); }
        MakeHost().StartRoutine(Outer());
        EngineHost.RunFrames(3);
        Assert.Equal(new[] { "inner" }, seen);
        flag = true;
        EngineHost.RunFrames(3);
        Assert.Equal(new[] { "inner", "inner-done", "outer-done" }, seen);
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_routines_and_stop_ends_one()
    {
        var seen = new List<string>();
        var host = MakeHost();
        var r = host.StartRoutine(Steps(seen, null, 100))!;
        var other = host.StartRoutine(Steps(new List<string>(), null, 100))!;
        host.StopRoutine(other);
        // A stopped routine reports done at once, without a frame in between.
        Assert.True(other.isDone);
        host.sceneObject.SetActive(false);
        Assert.True(r.isDone);
        // Activating the object again must not revive the routine. It had 100 passes to make, so
        // any revival would add entries during these frames and break the single one noted at the
        // start.
        host.sceneObject.SetActive(true);
        EngineHost.RunFrames(3);
        Assert.Single(seen);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        var host = MakeHost();
        host.sceneObject.SetActive(false);
        var seen = new List<string>();
        Assert.Null(host.StartRoutine(Steps(seen, null)));
        Assert.Empty(seen);
        Assert.Contains(log.Errors, e => e.Message.Contains("inactive"));
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        // The yield puts the throw into a later frame, where the engine is advancing routines, and
        // not inside StartRoutine. The second routine on the same host must still reach its end.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad"); }
        var seen = new List<string>();
        var host = MakeHost();
        host.StartRoutine(Bad());
        host.StartRoutine(Steps(seen, null, 3));
        EngineHost.RunFrames(5);
        Assert.Contains("end", seen);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The counting methods add 1, 10 and 100, so the total tells which of them ran and how often.
    /// </summary>
    private sealed class Delayed : Behaviour
    {
        public int calls;
        public void Ping() => calls++;
        private void Quiet() => calls += 10;
        public int Counted() => calls += 100;
        public void Fails() => throw new InvalidOperationException("no bananas");
    }

    [Theory]
    [InlineData("Ping", 1)]
    [InlineData("Quiet", 10)]           // private methods are found too
    public void A_delayed_call_reaches_its_method_and_costs_nothing_once_warm(string method, int step)
    {
        var d = new SceneObject("d").AddComponent<Delayed>();
        // The first calls warm the invoker; reflection used to build a new stub on later ones.
        for (int i = 0; i < 5; i++) { d.InvokeLater(method, 0f); EngineHost.Step(); }
        // This counter covers the current thread only, so it sees the cost of both queuing and
        // firing as long as Step makes the calls on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { d.InvokeLater(method, 0f); EngineHost.Step(); }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // The total includes the warming calls: 5 + 20 = 25, which makes 25 for Ping and 250 for
        // Quiet.
        Assert.Equal(25 * step, d.calls);
        Assert.True(spent == 0, $"{spent} bytes for 20 delayed calls of {method}");
    }

    [Fact]
    public void A_delayed_call_that_throws_is_logged_with_its_own_exception_and_the_frame_goes_on()
    {
        var d = new SceneObject("d").AddComponent<Delayed>();
        // Queued ahead of Ping with the same delay, so Ping's count shows that the throw did not
        // cut the frame short. The log must name the method's own exception, not a wrapper that
        // reflection puts around it.
        d.InvokeLater("Fails", 0f);
        d.InvokeLater("Ping", 0f);
        EngineHost.Step();
        Assert.Equal(1, d.calls);
        Assert.Contains(log.Errors, e => e.Message == "InvalidOperationException in delayed call 'Fails' on 'd': no bananas");
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_on_scaled_time_and_can_be_cancelled()
    {
        var d = new SceneObject("d").AddComponent<Delayed>();
        d.InvokeLater("Ping", 0.5f);
        Assert.True(d.IsInvoking("Ping"));
        EngineHost.RunSeconds(0.49f, 0.01f);
        Assert.Equal(0, d.calls);
        EngineHost.RunSeconds(0.5f, 0.01f);
        Assert.Equal(1, d.calls);

        d.InvokeLater("Ping", 0.1f);
        d.CancelInvoke("Ping");
        EngineHost.RunSeconds(0.2f, 0.01f);
        Assert.Equal(1, d.calls);

        // An unknown name is logged by InvokeLater itself, as no time passes before the check.
        d.InvokeLater("Missing", 0.1f);
        Assert.Contains(log.Errors, e => e.Message.Contains("'Missing'"));
        // Every delayed call names a void method: one that returns something is refused by name, not called.
        d.InvokeLater("Counted", 0f);
        EngineHost.Step();
        Assert.Equal(1, d.calls);
        Assert.Contains(log.Errors, e => e.Message.Contains("no parameterless void method 'Counted'"));
    }
}
