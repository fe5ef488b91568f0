using System.Globalization;
using System.Numerics;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>One segment with one choice of objects, at one entry distance, and the search over it.</summary>
    private sealed partial class Course
    {
        private readonly RunnerModel _r;
        private readonly SegmentDefinition _s;
        private readonly float _entry;
        public readonly List<Surface> surfaces = new();
        private readonly List<Obstacle> _obstacles = new();
        private int _enemies;

        // Per step: the runner's z, the boxes it may meet, the tops it may stand on, the enemies it may knock out.
        private float[] _z = Array.Empty<float>();
        private StepBox[][] _boxes = Array.Empty<StepBox[]>();
        private int[][] _tops = Array.Empty<int[]>();
        private int[][] _foes = Array.Empty<int[]>();
        private bool[] _vertical = Array.Empty<bool>();
        private float[] _support = Array.Empty<float>();
        private int _steps;

        // Per starting lane, move and obstacle (and one slot for a side too high to climb): the last step at
        // which that move met it, -1 for never; what a refusal says the runner tried.
        private int[] _lastHit = Array.Empty<int>();

        // Kept only for a picture: every step's states, with the state before each.
        private bool _tracing;

        /// <summary>Steps kept for a picture at most (some 100 s of running): a longer segment is drawn without its ways, not with all memory spent on them.</summary>
        private const int MaxTracedSteps = 5000;
        private readonly List<TraceState[]> _trace = new();
        private bool[] _arrivedAtEnd = Array.Empty<bool>();

        // Per lateral state: its lane (the lane change's target), where the runner is and may be, and the next state.
        private int _laterals;
        private int[] _laneOf = Array.Empty<int>();
        private float[] _xOf = Array.Empty<float>(), _xLo = Array.Empty<float>(), _xHi = Array.Empty<float>();
        private byte[] _aged = Array.Empty<byte>();

        private readonly Scratch _scratch;

        public Course(RunnerModel r, SegmentDefinition s, float entry, Scratch scratch, bool tracing = false)
        {
            _r = r;
            _s = s;
            _entry = entry;
            _scratch = scratch;
            _tracing = tracing;
        }

        public float entry => _entry;

        public int IndexOf(PlaceholderDefinition p) => _obstacles.FindIndex(o => ReferenceEquals(o.spot, p));

        /// <summary>Puts a spot on the course with every object it may receive at once (they share their walkable tops).</summary>
        public void Add(PlaceholderDefinition p, List<TrackObjectFootprint> choices, ObjectChoices objects)
        {
            var o = new Obstacle { spot = p, at = p.position, types = string.Join(" or ", choices.Select(c => objects.Describe(p, c))) };
            foreach (var f in choices)
            {
                if (f.moves)
                {
                    var (slowest, fastest) = objects.SpeedFactors(f, p);
                    o.slowest = o.moving ? MathF.Min(o.slowest, slowest) : slowest;
                    o.fastest = o.moving ? MathF.Max(o.fastest, fastest) : fastest;
                    o.moving = true;
                }
                if (f.group == ObjectGroup.CharacterObstacles)
                {
                    o.enemyBit = o.enemyBit >= 0 ? o.enemyBit : _enemies++;
                    // The enemy's own lane test: exactly on a lane centre, else the middle lane.
                    o.enemyLane = p.position.X == -_r.laneWidth ? -1 : p.position.X == _r.laneWidth ? 1 : 0;
                }
                foreach (var box in f.boxes)
                {
                    var (min, max) = box.Bounds();
                    if (box.role == FootprintRole.Obstacle) o.boxes.Add((p.position + min, p.position + max));
                    else if (box.role == FootprintRole.Ground && ReferenceEquals(f, choices[0]))
                    {
                        if (box.pitch == 0f) surfaces.Add(new Surface(p.position.X + min.X, p.position.X + max.X, p.position.Z + min.Z, p.position.Z + max.Z, p.position.Y + max.Y, p.position.Y + max.Y));
                        else
                        {
                            var (near, far) = box.TopEdge();
                            surfaces.Add(new Surface(p.position.X + min.X, p.position.X + max.X, p.position.Z + near.X, p.position.Z + far.X, p.position.Y + near.Y, p.position.Y + far.Y));
                        }
                    }
                }
            }
            _obstacles.Add(o);
        }

        // --- set-up per run ------------------------------------------------------------------------

        private void Prepare()
        {
            float t0 = _r.TimeAt(_entry);
            float d0 = _r.DistanceAt(t0);
            var zs = new List<float> { 0f };
            while (zs[^1] < _s.zSize) zs.Add(_r.DistanceAt(t0 + zs.Count * _r.dt) - d0);
            _z = zs.ToArray();
            _steps = _z.Length - 1;
            var boxes = new List<StepBox>[_steps + 1];
            var tops = new List<int>[_steps + 1];
            var foes = new List<int>[_steps + 1];
            _vertical = new bool[_steps + 1];
            for (int n = 0; n <= _steps; n++) { boxes[n] = new(); tops[n] = new(); foes[n] = new(); }

            for (int i = 0; i < _obstacles.Count; i++)
            {
                var o = _obstacles[i];
                o.firstStep = int.MaxValue;
                o.lastStep = -1;
                for (int n = 1; n <= _steps; n++)
                {
                    float lo = _z[n] - _r.zReach, hi = _z[n] + _r.zReach;
                    foreach (var (min, max) in o.boxes)
                    {
                        float bz0 = min.Z, bz1 = max.Z;
                        if (o.moving)
                        {
                            // The mesh stands speed × the runner's distance beyond the spot; it follows the
                            // runner per frame, so it may still be where one or two steps ago put it.
                            float back = _z[Math.Max(0, n - 2)], now = _z[n];
                            float p = o.at.Z;
                            bz0 = MathF.Min(min.Z + (p - now) * o.slowest, min.Z + (p - now) * o.fastest);
                            bz1 = MathF.Max(max.Z + (p - back) * o.slowest, max.Z + (p - back) * o.fastest);
                        }
                        if (bz1 < lo || bz0 > hi) continue;
                        boxes[n].Add(new StepBox { min = new Vector3(min.X, min.Y, bz0), max = new Vector3(max.X, max.Y, bz1), enemyBit = o.enemyBit, obstacle = i });
                        o.firstStep = Math.Min(o.firstStep, n);
                        o.lastStep = Math.Max(o.lastStep, n);
                    }
                    if (o.enemyBit >= 0 && MathF.Abs(o.at.Z - _z[n]) < _r.knockOut + 1f) foes[n].Add(i);
                }
            }
            float reach = _r.radius + _r.skin;
            for (int k = 0; k < surfaces.Count; k++)
            {
                var top = surfaces[k];
                for (int n = 0; n <= _steps; n++)
                    if (top.z1 >= _z[n] - reach && top.z0 <= _z[n] + reach) tops[n].Add(k);
            }
            _boxes = Array.ConvertAll(boxes, static l => l.ToArray());
            _tops = Array.ConvertAll(tops, static l => l.ToArray());
            _foes = Array.ConvertAll(foes, static l => l.ToArray());

            // Jumps and rolls matter from a roll's length before something until it is passed; elsewhere
            // they only delay the runner, so they are not tried there.
            int lead = (int)MathF.Ceiling(1.5f / _r.dt);
            foreach (var o in _obstacles)
            {
                if (o.lastStep < 0) continue;
                for (int n = Math.Max(0, o.firstStep - lead); n <= Math.Min(_steps, o.lastStep + 2); n++) _vertical[n] = true;
            }
            for (int k = 0; k < surfaces.Count; k++)
            {
                var top = surfaces[k];
                if (top.y0 <= 0f && top.y1 <= 0f) continue;
                for (int n = 0; n <= _steps; n++)
                {
                    float ahead = _r.SpeedAt(_entry) * 1.5f + _r.laneWidth;
                    if (top.z1 >= _z[n] - 2f && top.z0 <= _z[n] + ahead) _vertical[n] = true;
                }
            }

            if (_steps > MaxTracedSteps) _tracing = false;
            BuildLaterals();
            _support = _scratch.Support((_steps + 1) * _laterals);
            _lastHit = new int[3 * MoveCount * (_obstacles.Count + 1)];
            Array.Fill(_lastHit, -1);
        }

        // --- lateral states: a lane, or a lane change from a lane in a direction at some age --------

        private static int Settled(int lane) => lane + 1;

        private int Tween(int from, int dir, int age) => 3 + ((from + 1) * 2 + (dir > 0 ? 1 : 0)) * _r.TweenSteps + (age - 1);

        private void BuildLaterals()
        {
            int ages = _r.TweenSteps;
            _laterals = 3 + 6 * ages;
            _laneOf = new int[_laterals];
            _xOf = new float[_laterals];
            _xLo = new float[_laterals];
            _xHi = new float[_laterals];
            _aged = new byte[_laterals];
            for (int lane = -1; lane <= 1; lane++)
            {
                int li = Settled(lane);
                _laneOf[li] = lane;
                _xOf[li] = _xLo[li] = _xHi[li] = lane * _r.laneWidth;
                _aged[li] = (byte)li;
            }
            for (int from = -1; from <= 1; from++)
                for (int dir = -1; dir <= 1; dir += 2)
                    for (int age = 1; age <= ages; age++)
                    {
                        int li = Tween(from, dir, age), to = from + dir;
                        _laneOf[li] = to;
                        // The tween follows the frames, so at a step it may lag up to two steps behind.
                        float a = _r.TweenX(from, to, age - 2), b = _r.TweenX(from, to, age);
                        _xOf[li] = _r.TweenX(from, to, age - 1);
                        _xLo[li] = MathF.Min(a, b);
                        _xHi[li] = MathF.Max(a, b);
                        _aged[li] = (byte)(age == ages ? Settled(to) : Tween(from, dir, age + 1));
                    }
        }

        /// <summary>
        /// Height of the runner's feet when it rests on what is under it at step n: the mover's bottom
        /// sphere (radius + skin) sits on the highest point within its reach.
        /// </summary>
        private float Support(int n, int li)
        {
            int index = n * _laterals + li;
            float cached = _support[index];
            if (!float.IsNaN(cached)) return cached;
            float x = _xOf[li], z = _z[n];
            float reach = _r.radius + _r.skin;
            float best = float.NegativeInfinity;
            foreach (int k in _tops[n])
            {
                var top = surfaces[k];
                float dx = MathF.Max(MathF.Max(top.x0 - x, 0f), x - top.x1);
                float rr = reach * reach - dx * dx;
                if (rr < 0f) continue;
                float r = MathF.Sqrt(rr);
                float lo = MathF.Max(top.z0, z - r), hi = MathF.Min(top.z1, z + r);
                if (lo > hi) continue;
                float k0 = top.slope;
                // The highest sphere centre over the face: where the slope and the sphere's curve balance.
                float pz = Math.Clamp(z + k0 * r / MathF.Sqrt(1f + k0 * k0), lo, hi);
                float surfaceY = top.y0 + k0 * (pz - top.z0);
                float centre = surfaceY + MathF.Sqrt(MathF.Max(0f, rr - (pz - z) * (pz - z)));
                best = MathF.Max(best, centre - _r.radius);
            }
            _support[index] = best;
            return best;
        }

        // --- the search ----------------------------------------------------------------------------

        private const int Grounded = 1, Jumping = 2;

        /// <summary>Rolled steps still to come, one byte per starting lane (0: not reached from that lane; else steps + 1).</summary>
        private static int RollOf(uint rolls, int origin) => (int)((rolls >> (origin * 8)) & 0xff) - 1;

        private static uint WithRoll(uint rolls, int origin, int roll)
        {
            int old = RollOf(rolls, origin);
            if (roll <= old) return rolls;
            return (rolls & ~(0xffu << (origin * 8))) | ((uint)(roll + 1) << (origin * 8));
        }

        public readonly record struct Stuck(int origin, int step);

        /// <summary>Searches the course; none when the end is reached, settled on the ground, from every lane.</summary>
        public Stuck? Run()
        {
            Prepare();
            var current = _scratch.current;
            var next = _scratch.next;
            current.Clear();
            next.Clear();
            var lastSeen = new int[3];
            for (int lane = -1; lane <= 1; lane++)
            {
                var start = new State { lateral = (byte)Settled(lane), flags = Grounded, vy = -_r.gravity * _r.dt };
                start.y = Support(0, start.lateral);
                current.Merge(start, WithRoll(0u, lane + 1, 0), -1);
            }
            if (_tracing) Keep(current);

            for (int n = 0; n < _steps; n++)
            {
                next.Clear();
                bool act = n % _r.actionEvery == 0;
                for (int i = 0; i < current.count; i++)
                {
                    var (state, rolls) = current.At(i);
                    // Lanes of origin that share a roll length share the work.
                    int done = 0;
                    for (int o = 0; o < 3; o++)
                    {
                        int roll = RollOf(rolls, o);
                        if (roll < 0 || (done & (1 << o)) != 0) continue;
                        int mask = 0;
                        for (int q = o; q < 3; q++)
                            if (RollOf(rolls, q) == roll) { mask |= 1 << q; done |= 1 << q; }
                        Expand(n, state, roll, mask, act, next, i);
                    }
                }
                (current, next) = (next, current);
                if (_tracing) Keep(current);
                for (int i = 0; i < current.count; i++)
                {
                    uint rolls = current.At(i).rolls;
                    for (int o = 0; o < 3; o++)
                        if (RollOf(rolls, o) >= 0) lastSeen[o] = n + 1;
                }
            }

            int arrived = 0;
            if (_tracing) _arrivedAtEnd = new bool[current.count];
            for (int i = 0; i < current.count; i++)
            {
                var (state, rolls) = current.At(i);
                if (!Arrived(state)) continue;
                if (_tracing) _arrivedAtEnd[i] = true;
                for (int o = 0; o < 3; o++)
                    if (RollOf(rolls, o) >= 0) arrived |= 1 << o;
            }
            for (int o = 0; o < 3; o++)
                if ((arrived & (1 << o)) == 0) return new Stuck(o, lastSeen[o]);
            return null;
        }

        /// <summary>Settled in a lane on the ground at the end.</summary>
        private static bool Arrived(State state) => state.lateral < 3 && (state.flags & Grounded) != 0 && state.y <= 0.5f;

        private void Keep(StateTable table)
        {
            var states = new TraceState[table.count];
            for (int i = 0; i < table.count; i++)
            {
                var (state, rolls) = table.At(i);
                states[i] = new TraceState(_xOf[state.lateral], state.y, rolls, table.ParentOf(i, 0), table.ParentOf(i, 1), table.ParentOf(i, 2));
            }
            _trace.Add(states);
        }

        private void Expand(int n, State state, int roll, int origins, bool act, StateTable next, int parent)
        {
            Step(n, state, Math.Max(0, roll - 1), origins, next, parent);   // no move
            if (!act) return;
            if (_vertical[n])
            {
                // Jump: from the ground, or in the grace window after running off an edge. A roll is ended first.
                bool grace = (state.flags & Jumping) == 0 && state.vy <= 0f && state.vy > _r.jumpTolerance && state.y <= _r.transitionHeight;
                if ((state.flags & Grounded) != 0 || grace)
                {
                    var k = state;
                    k.vy = _r.takeOff;
                    k.flags |= Jumping;
                    Step(n, k, 0, origins, next, parent);
                }
                // Roll (again): presses the runner down, or dives from high up.
                var rolled = state;
                rolled.vy = state.y > _r.transitionHeight ? _r.diveSpeed : -_r.takeOff;
                Step(n, rolled, _r.rollSteps, origins, next, parent);
            }
            // A lane change once the last one has finished (a running tween is never turned back); it ends a roll.
            if (state.lateral < 3)
            {
                int lane = _laneOf[state.lateral];
                for (int dir = -1; dir <= 1; dir += 2)
                {
                    if (lane + dir < -1 || lane + dir > 1) continue;
                    var k = state;
                    // Begun now, the tween is at age 1 at the next step.
                    k.lateral = (byte)Tween(lane, dir, 1);
                    Step(n, k, 0, origins, next, parent, startedTween: true);
                }
            }
        }

        /// <summary>
        /// One physics step from step n to n + 1: the tween moves on, gravity and the ground act as in the
        /// runner's motion, and the step is dropped when the runner's capsule touches a box that blocks.
        /// <paramref name="rollAfter"/> counts the rolled steps from step n + 1 on.
        /// </summary>
        private void Step(int n, State before, int rollAfter, int origins, StateTable next, int parent, bool startedTween = false)
        {
            var k = before;
            int m = n + 1;
            if (!startedTween) k.lateral = _aged[k.lateral];

            // Vertical, as the runner's motion does it.
            if (k.vy < 0f && (k.flags & Grounded) != 0)
            {
                k.vy = 0f;
                k.flags = (byte)(k.flags & ~Jumping);
            }
            k.vy -= _r.gravity * _r.dt;
            float target = k.y + k.vy * _r.dt;
            float support = Support(m, k.lateral);
            if (target <= support)
            {
                if (support - before.y > _r.climb)
                {
                    // Walked into the side of something solid.
                    NoteHit(m, origins, MoveOf(before, rollAfter > 0), -1);
                    return;
                }
                k.y = support;
                k.flags |= Grounded;
            }
            else
            {
                k.y = target;
                k.flags = (byte)(k.flags & ~Grounded);
            }

            bool rolled = rollAfter > 0;
            int laneNow = _laneOf[k.lateral];

            // A roll in the enemy's lane within reach knocks it out before the contact is looked at.
            if (rolled)
                foreach (int i in _foes[m])
                {
                    var o = _obstacles[i];
                    if (laneNow != o.enemyLane || (k.knocked & (1u << o.enemyBit)) != 0) continue;
                    float dBefore = Vector3.Distance(new Vector3(_xOf[before.lateral], before.y, _z[n]), o.at);
                    float dNow = Vector3.Distance(new Vector3(_xOf[k.lateral], k.y, _z[m]), o.at);
                    if (dBefore < _r.knockOut && dNow < _r.knockOut) k.knocked |= 1u << o.enemyBit;
                }

            // The trigger capsule where this step puts it: a vertical segment with the capsule's radius,
            // anywhere along the x the tween may have reached, turned a little with the runner.
            float segLo = k.y + (rolled ? _r.rolledLow : _r.standingLow), segHi = k.y + (rolled ? _r.rolledHigh : _r.standingHigh);
            float x0 = _xLo[k.lateral] - _r.turn, x1 = _xHi[k.lateral] + _r.turn, z0 = _z[m], z1 = _z[m] + 2f * _r.turn;
            float rr = _r.radius * _r.radius;
            var boxes = _boxes[m];
            for (int b = 0; b < boxes.Length; b++)
            {
                ref readonly var box = ref boxes[b];
                if (box.enemyBit >= 0 && (k.knocked & (1u << box.enemyBit)) != 0) continue;
                float gx = MathF.Max(0f, MathF.Max(box.min.X - x1, x0 - box.max.X));
                float gy = MathF.Max(0f, MathF.Max(box.min.Y - segHi, segLo - box.max.Y));
                float gz = MathF.Max(0f, MathF.Max(box.min.Z - z1, z0 - box.max.Z));
                if (gx * gx + gy * gy + gz * gz <= rr)
                {
                    NoteHit(m, origins, MoveOf(k, rolled), box.obstacle);
                    return;
                }
            }

            uint mergedRolls = 0u;
            for (int o = 0; o < 3; o++)
                if ((origins & (1 << o)) != 0) mergedRolls = WithRoll(mergedRolls, o, rollAfter);
            next.Merge(k, mergedRolls, parent);
        }

        private const int MoveCount = 4;

        private static Move MoveOf(State k, bool rolled)
        {
            if (rolled) return Move.Roll;
            if ((k.flags & Jumping) != 0 || (k.flags & Grounded) == 0) return Move.Jump;
            return k.lateral >= 3 ? Move.LaneChange : Move.RunningOn;
        }

        private void NoteHit(int step, int origins, Move move, int obstacle)
        {
            int width = _obstacles.Count + 1;
            for (int o = 0; o < 3; o++)
            {
                if ((origins & (1 << o)) == 0) continue;
                int at = (o * MoveCount + (int)move) * width + obstacle + 1;
                if (_lastHit[at] < step) _lastHit[at] = step;
            }
        }
    }
}
