/*
 * Plays a seeded autoplayer run for 36,000 steps and prints what each step allocated on the
 * calling thread, without asserting any limit. The thread's byte counter gives the cost of a step,
 * the runtime's allocation events add type names, and changes in playing clips and object names
 * hint at what a costly step did. Tallies build up in dictionaries during the loop and are printed
 * after it, while steps of 1000 bytes or more are also reported as they happen.
 */
using System.Diagnostics.Tracing;
using Canopy.Engine;
using Canopy.Game.Tests.Stories;
using Xunit.Abstractions;

namespace Canopy.Game.Tests.Content;

public class ScratchAllocProbe
{
    private readonly ITestOutputHelper _out;
    public ScratchAllocProbe(ITestOutputHelper o) { _out = o; }

    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, int> types = new();
        public bool on;
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The runtime raises this event for a sample of allocations, so the counts rank types
            // rather than count objects. A prefix match accepts the name with a version suffix.
            if (!on || !e.EventName!.StartsWith("GCAllocationTick")) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Events can arrive on whichever thread allocated, hence the lock.
            lock (types) types[t] = types.GetValueOrDefault(t) + 1;
        }
    }

    [Fact]
    public void Probe()
    {
        using var game = new ScenePlayer(autoplay: true, seed: 11).AsReturningPlayer().Boot();
        game.RunUntil(() => game.state == GameGlobals.GameRunningStateName, 30f, "run");
        game.Run(20f);
        using var ticks = new Ticks();
        HashSet<string>? prev = null; var combos = new Dictionary<string,int>(); var zeroStarts = new Dictionary<string,int>(); int lastCount = 0; var lastNames = new Dictionary<string,int>(); long total = 0; int frames = 0, skipped = 0;
        var perFrame = new Dictionary<long, int>();
        ticks.on = true;
        for (int s = 0; s < 600; s++)
        {
            for (int f = 0; f < 60; f++)
            {
                ticks.on = game.state == GameGlobals.GameRunningStateName;
                // Only the step lies between the two readings, so the sets and strings built below
                // do not enter d.
                long a = GC.GetAllocatedBytesForCurrentThread();
                game.Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                // Leaving the running state clears prev, so the first frame of the next run is not
                // compared with clips from before the break.
                if (game.state != GameGlobals.GameRunningStateName) { skipped++; prev = null; continue; }
                var now = new HashSet<string>(Sound.Playing().Select(x => x.clip));
                if (prev != null && d > 0)
                {
                    var started = string.Join(",", now.Except(prev).OrderBy(x => x));
                    // A 40-byte step in which clip "a" began gives the key "40 a"; 2400 bytes
                    // gives "big a".
                    string key = (d >= 1000 ? "big" : d.ToString()) + " " + started;
                    combos[key] = combos.GetValueOrDefault(key) + 1;
                }
                if (prev != null && d == 0)
                {
                    // Clips that began in a step costing nothing, to set against the same names in
                    // combos.
                    foreach (var c in now.Except(prev)) zeroStarts[c] = zeroStarts.GetValueOrDefault(c) + 1;
                }
                prev = now;
                if (d >= 1000)
                {
                    var all = SceneObject.FindObjectsOfType<Transform>(true);
                    var names = new Dictionary<string,int>();
                    foreach (var t in all) { var n = t.name; names[n] = names.GetValueOrDefault(n) + 1; }
                    // Growth is measured since the last big frame, not the previous frame: 12
                    // objects of a name now against 10 then prints "+2". The first big frame
                    // compares with an empty table, so every name counts as grown.
                    var grown = names.Where(k => k.Value > lastNames.GetValueOrDefault(k.Key)).Select(k => k.Key + "+" + (k.Value - lastNames.GetValueOrDefault(k.Key))).Take(8);
                    _out.WriteLine($"big {d} frame {frames} objects {all.Count} (was {lastCount}) grown: {string.Join(" ", grown)}");
                    lastCount = all.Count; lastNames = names;
                }
                total += d; frames++;
                perFrame[d] = perFrame.GetValueOrDefault(d) + 1;
            }
        }
        ticks.on = false;
        _out.WriteLine($"skipped {skipped} state {game.state} frames {frames} total {total} per frame {total / (double)frames:0.0}");
        foreach (var kv in perFrame.OrderByDescending(k => k.Value).Take(30)) _out.WriteLine($"  {kv.Key} B x{kv.Value}");
        foreach (var kv in combos.OrderByDescending(k => k.Value).Take(60)) _out.WriteLine($"combo {kv.Key} x{kv.Value}");
        foreach (var kv in zeroStarts.OrderByDescending(k => k.Value)) _out.WriteLine($"zero {kv.Key} x{kv.Value}");
        foreach (var kv in ticks.types.OrderByDescending(k => k.Value)) _out.WriteLine($"tick {kv.Key} x{kv.Value}");
    }
}
