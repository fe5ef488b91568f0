/*
 * Pins down how StaticCoroutine runs routines for callers without a component of their own.
 * DoCoroutine starts them on one shared runner, which it creates if none is there. When a routine
 * reaches its end the runner is destroyed, and the other routines on it stop too; EndCoroutine
 * stops just the given one and leaves the runner alive. Tests follow this through the journal
 * written by Counting and the list from Runners.
 */
using System.Collections;
using Canopy.Engine;

namespace Canopy.Game.Tests.Flow;

public sealed class StaticCoroutineTests : GameTest
{
    private readonly List<string> _journal = new();

    /// <summary>Notes each frame it runs in, for <paramref name="frames"/> frames, then "done".</summary>
    private IEnumerator Counting(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _journal.Add($"{name}{i}");
            yield return null;
        }
        _journal.Add(name + " done");
    }

    private static List<StaticCoroutine> Runners() => SceneObject.FindObjectsOfType<StaticCoroutine>(includeInactive: true);

    [Fact]
    public void Routines_share_one_runner_that_dies_with_the_first_to_end()
    {
        StaticCoroutine.DoCoroutine(Counting("long", 10));
        StaticCoroutine.DoCoroutine(Counting("short", 2));
        var runner = Assert.Single(Runners());
        Assert.Equal("StaticCoroutine", runner.name);

        EngineHost.RunFrames(6);
        Assert.Contains("short done", _journal);
        Assert.DoesNotContain("long done", _journal);
        Assert.False(runner.IsAlive());
        Assert.Empty(Runners());
        // "long" would not be done after six frames anyway, so the real proof that it stopped is
        // this count, which must stay the same while a fresh runner works.
        int longSteps = _journal.Count(e => e.StartsWith("long", StringComparison.Ordinal));

        StaticCoroutine.DoCoroutine(Counting("third", 1));
        var fresh = Assert.Single(Runners());
        Assert.NotSame(runner, fresh);
        Assert.Equal("StaticCoroutine", fresh.name);
        EngineHost.RunFrames(4);
        Assert.Contains("third done", _journal);
        Assert.Equal(longSteps, _journal.Count(e => e.StartsWith("long", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_runner_placed_in_the_scene_is_used()
    {
        // The object bears another name than a created runner does, so it must be found by its
        // component.
        var placed = new SceneObject("routines").AddComponent<StaticCoroutine>();
        StaticCoroutine.DoCoroutine(Counting("a", 1));
        Assert.Same(placed, Assert.Single(Runners()));
    }

    [Fact]
    public void Ending_a_run_ends_the_routine_it_was_given_and_an_ended_handle_is_ignored()
    {
        var run = StaticCoroutine.DoCoroutine(Counting("a", 10));
        // "a0" is written within DoCoroutine itself; two frames add "a1" and "a2", and the five
        // after the end add nothing.
        EngineHost.RunFrames(2);
        StaticCoroutine.EndCoroutine(run);
        EngineHost.RunFrames(5);
        Assert.Equal(new[] { "a0", "a1", "a2" }, _journal);

        StaticCoroutine.EndCoroutine(run);
        StaticCoroutine.EndCoroutine(null);
        Assert.Single(Runners());          // nothing ended, so the runner lives on
        Assert.Empty(log.Entries);
    }

    private sealed class LateCaller : Behaviour
    {
        /// <summary>
        /// InvokeLater is given only a method name, so the routine travels through this field and
        /// must be set before the call falls due.
        /// </summary>
        public Func<IEnumerator>? routine;
        public void Call() => StaticCoroutine.DoCoroutine(routine!());
    }

    [Fact]
    public void A_request_in_the_frame_the_runner_dies_gets_a_runner_that_lives()
    {
        IEnumerator Wait() { yield return new WaitForSeconds(0.5f); }
        StaticCoroutine.DoCoroutine(Wait());
        // Delayed calls run after routines in the frame, so this lands right after the runner died.
        var caller = new SceneObject("caller").AddComponent<LateCaller>();
        caller.routine = () => Counting("late", 5);
        caller.InvokeLater(nameof(LateCaller.Call), 0.5f);

        // Both the wait and the delayed call fall due in the second frame; "late" needs five more
        // to finish, so eight are enough.
        EngineHost.RunFrames(8, 0.25f);
        Assert.Contains("late done", _journal);
    }
}
