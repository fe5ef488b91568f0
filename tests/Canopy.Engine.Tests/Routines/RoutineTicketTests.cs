using System.Collections;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Routines;

/// <summary>
/// Routines started with a ticket on reused records: a ticket acts only on its own run, however often
/// the record has been handed on since, and reusable bodies are never given to two runs at once.
/// </summary>
public class RoutineTicketTests : EngineTest
{
    private sealed class Host : Behaviour { }

    private static Host MakeHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>Counts its steps; ends after <see cref="frames"/> frames.</summary>
    private sealed class Counter : IEnumerator
    {
        public int frames = 2, steps, ended;
        public Action? firstStep;
        public object? Current => null;
        public Counter Begin(int frames) { this.frames = frames; steps = 0; return this; }
        public bool MoveNext()
        {
            if (steps++ == 0) firstStep?.Invoke();
            if (steps <= frames) return true;
            ended++;
            return false;
        }
        public void Reset() => steps = 0;
    }

    [Fact]
    public void A_ticket_tells_its_run_ended_however_it_ended()
    {
        var host = MakeHost();
        var natural = Canopy.Engine.Routines.Start(host, new Counter().Begin(1));
        Assert.False(natural.isDone);
        EngineHost.Step();
        EngineHost.Step();
        Assert.True(natural.isDone);

        Assert.True(Canopy.Engine.Routines.Start(host, new Counter().Begin(0)).isDone);     // ends in its first step

        var stopped = Canopy.Engine.Routines.Start(host, new Counter().Begin(100));
        host.sceneObject.SetActive(false);
        Assert.True(stopped.isDone);                                                       // ended with its object

        var refused = Canopy.Engine.Routines.Start(host, new Counter().Begin(100));         // the object is inactive
        Assert.True(refused.isDone);
        Assert.Single(log.Errors);
        Assert.True(default(RoutineTicket).isDone);
    }

    [Fact]
    public void A_stale_ticket_never_stops_the_run_that_reuses_its_record()
    {
        var host = MakeHost();
        var first = new Counter();
        var old = Canopy.Engine.Routines.Start(host, first.Begin(1));
        old.Stop();
        Assert.True(old.isDone);
        EngineHost.Step();                                   // the stopped record leaves the list and is free
        var second = new Counter();
        var now = Canopy.Engine.Routines.Start(host, second.Begin(3));

        old.Stop();
        Assert.False(now.isDone);
        EngineHost.RunFrames(5);
        Assert.Equal(1, second.ended);
        Assert.Equal(0, first.ended);                        // stopped where it waited, never resumed
        Assert.True(now.isDone);
    }

    [Fact]
    public void Bodies_in_use_are_not_handed_out_again_and_are_reused_once_free()
    {
        var host = MakeHost();
        var set = new RoutineBodies<Counter>();

        // A body whose first step starts another of its kind gets a second body, not itself.
        var outer = set.Take().Begin(1);
        Counter? inner = null;
        outer.firstStep = () => { inner = set.Take().Begin(1); set.Start(host, inner); };
        var outerRun = set.Start(host, outer);
        outer.firstStep = null;
        Assert.NotNull(inner);
        Assert.NotSame(outer, inner);
        Assert.Equal(1, inner!.steps);

        // Both busy: a third one is made.
        var third = set.Take().Begin(100);
        Assert.NotSame(outer, third);
        Assert.NotSame(inner, third);
        var thirdRun = set.Start(host, third);

        EngineHost.RunFrames(3);
        Assert.True(outerRun.isDone);
        thirdRun.Stop();
        var again = new HashSet<Counter> { set.Take(), set.Take(), set.Take() };
        Assert.Equal(new HashSet<Counter> { outer, inner, third }, again);   // ended and stopped bodies alike
    }

    [Fact]
    public void Moves_restarted_again_and_again_allocate_nothing_once_warm()
    {
        var host = MakeHost();
        var set = new RoutineBodies<Counter>();
        var single = new Counter();
        RoutineTicket singleRun = default;
        void Round()
        {
            // A move that stops its previous run, and overlapping ones from a set of bodies.
            singleRun.Stop();
            singleRun = Canopy.Engine.Routines.Start(host, single.Begin(3));
            for (int i = 0; i < 3; i++) set.Start(host, set.Take().Begin(2));
            EngineHost.Step();
        }
        for (int i = 0; i < 6; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(log.Errors);
    }
}
