/*
 * Turns the states recorded during a search into points for a picture of the segment. It reads the
 * rows that Run stores through Keep, so a traced Run must come first. A failed search yields the
 * blockers and each state reached from the stuck lane; a successful one walks parent links back
 * from the arrived states.
 */
namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    private sealed partial class Course
    {
        /// <summary>Writes what this (traced) pass found into <paramref name="t"/>: the ways through, or the moves up to where it got stuck.</summary>
        public void Fill(SegmentTrace t, Stuck? stuck)
        {
            t.entry = _entry;
            t.speed = _r.SpeedAt(_entry);
            if (stuck is { } s)
            {
                t.blockedZ = StuckZ(s);
                // Origins count 0 to 2 and lanes -1 to 1, so origin 0 gives lane -1.
                t.blockedLane = s.origin - 1;
                t.blockers.AddRange(Blockers(s));
                for (int n = 0; n < _trace.Count; n++)
                    foreach (var k in _trace[n])
                        if (RollOf(k.rolls, s.origin) >= 0) t.reached.Add(Point(k, n, s.origin));
                return;
            }
            if (_trace.Count == 0) return;   // too long to keep its states

            // Every state that leads to the end: the arrived ones, and back along the recorded parents.
            int last = _trace.Count - 1;
            var marked = new bool[_trace.Count][];
            for (int n = 0; n <= last; n++) marked[n] = new bool[_trace[n].Length];
            var final = _trace[last];
            // Keep and Run number the final states alike, so one index serves both arrays.
            for (int i = 0; i < final.Length; i++)
                if (_arrivedAtEnd[i]) marked[last][i] = true;
            // Runs backwards because a row's marks must be complete before they pass to its
            // parents.
            for (int n = last; n > 0; n--)
                for (int i = 0; i < _trace[n].Length; i++)
                {
                    if (!marked[n][i]) continue;
                    for (int o = 0; o < 3; o++)
                        if (_trace[n][i].ParentOf(o) is int p and >= 0) marked[n - 1][p] = true;
                }
            for (int n = 0; n <= last; n++)
                for (int i = 0; i < _trace[n].Length; i++)
                    if (marked[n][i]) t.reached.Add(Point(_trace[n][i], n, -1));

            for (int o = 0; o < 3; o++)
            {
                int at = -1;
                // The first arrived state reached from this lane is enough; one way per lane is
                // kept.
                for (int i = 0; i < final.Length; i++)
                    if (marked[last][i] && RollOf(final[i].rolls, o) >= 0) { at = i; break; }
                if (at < 0) continue;
                var way = new List<TracePoint>();
                for (int n = last; n >= 0 && at >= 0; n--)
                {
                    way.Add(Point(_trace[n][at], n, o));
                    // The parent index belongs to row n - 1, which the loop visits next.
                    at = _trace[n][at].ParentOf(o);
                }
                way.Reverse();
                t.ways[o].AddRange(way);
            }
        }

        /// <summary>
        /// An origin of -1 reports a roll if any starting lane has rolled steps left.
        /// </summary>
        private TracePoint Point(TraceState k, int n, int origin)
            => new(k.x, _z[n], k.y, origin >= 0 ? RollOf(k.rolls, origin) > 0 : RollOf(k.rolls, 0) > 0 || RollOf(k.rolls, 1) > 0 || RollOf(k.rolls, 2) > 0);
    }
}
