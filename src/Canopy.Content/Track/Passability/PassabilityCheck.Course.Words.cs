using System.Globalization;
using System.Text;

namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    private sealed partial class Course
    {
        /// <summary>How far back from the place where the runner got stuck a move that met something still counts as tried there.</summary>
        private const int TriedWithin = 50;

        private static readonly string[] LaneNames = { "left", "middle", "right" };

        /// <summary>How far, in steps, an obstacle is from step n (0 while it can be met there).</summary>
        public float DistanceTo(int obstacle, int step)
        {
            if (obstacle < 0) return float.MaxValue;
            var o = _obstacles[obstacle];
            if (o.lastStep < 0) return float.MaxValue;
            if (step < o.firstStep) return o.firstStep - step;
            if (step > o.lastStep) return (step - o.lastStep) * 2f;   // behind the runner: less likely the cause
            return 0f;
        }

        /// <summary>The obstacles nearest the place where the runner got stuck, nearest first (at most four).</summary>
        public List<PlaceholderDefinition> Blockers(Stuck stuck)
        {
            var near = new List<(float d, Obstacle o)>();
            for (int i = 0; i < _obstacles.Count; i++)
            {
                float d = DistanceTo(i, stuck.step);
                if (d < 120f) near.Add((d, _obstacles[i]));
            }
            near.Sort(static (a, b) => a.d.CompareTo(b.d));
            if (near.Count > 4) near.RemoveRange(4, near.Count - 4);
            return near.ConvertAll(static e => e.o.spot);
        }

        public float StuckZ(Stuck stuck) => _z[Math.Min(stuck.step, _steps)];

        /// <summary>
        /// The refusal in a player's words: where the runner got stuck, what stands there, and what each
        /// kind of move met on its way, with why it could not get past (higher than a jump, down to the
        /// ground, a lane change that takes too long at this speed).
        /// </summary>
        public string Describe(Stuck stuck)
        {
            var blockers = Blockers(stuck);
            string line = (blockers.Count > 0 ? blockers[0].line : _s.line).ToString(CultureInfo.InvariantCulture);
            string what = blockers.Count > 0
                ? string.Join(", ", blockers.ConvertAll(p => $"line {p.line} '{p.name}' ({_obstacles[IndexOf(p)].types})"))
                : "nothing (the runner cannot settle in a lane on the ground by the end)";
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"{_s.source}:{line}: the runner cannot get past z = {Num(StuckZ(stuck))} from the {LaneNames[stuck.origin]} lane, ");
            text.Append(CultureInfo.InvariantCulture, $"entering at distance {Num(_entry)} (speed {Num(_r.SpeedAt(_entry))}); in the way: {what}");
            string tried = Tried(stuck);
            if (tried.Length > 0) text.Append(". Tried: ").Append(tried);
            return text.ToString();
        }

        /// <summary>Per kind of move, the thing it met last before the place where the runner got stuck, and why it could not pass it.</summary>
        private string Tried(Stuck stuck)
        {
            int width = _obstacles.Count + 1;
            float speed = _r.SpeedAt(_entry + StuckZ(stuck));
            var parts = new List<string>();
            for (int move = 0; move < MoveCount; move++)
            {
                int best = -1, bestStep = stuck.step - TriedWithin;
                for (int slot = 0; slot < width; slot++)
                {
                    int step = _lastHit[(stuck.origin * MoveCount + move) * width + slot];
                    if (step > bestStep) { bestStep = step; best = slot; }
                }
                if (best < 0) continue;
                parts.Add(Phrase((Move)move, best - 1, speed));
            }
            return string.Join("; ", parts);
        }

        private string Phrase(Move move, int obstacle, float speed)
        {
            string mover = move switch
            {
                Move.RunningOn => "running on",
                Move.Jump => "a jump",
                Move.Roll => "a roll",
                _ => "a lane change",
            };
            if (obstacle < 0) return mover + " meets the side of something too high to step onto";
            var o = _obstacles[obstacle];
            string met = $"{mover} meets '{o.spot.name}' ({o.types})";
            float top = float.MinValue, bottom = float.MaxValue, near = float.MaxValue, far = float.MinValue;
            foreach (var (min, max) in o.boxes)
            {
                top = MathF.Max(top, max.Y);
                bottom = MathF.Min(bottom, min.Y);
                near = MathF.Min(near, min.Z);
                far = MathF.Max(far, max.Z);
            }
            string why = move switch
            {
                Move.Jump when top >= _r.JumpApex => $"its top is at {Num(top)}, higher than a jump lifts the runner's feet ({Num(_r.JumpApex)})",
                Move.Jump when far - near > speed * _r.AirTime => $"it is {Num(far - near)} long, more than a jump carries the runner at this speed ({Num(speed * _r.AirTime)})",
                Move.Roll when bottom < _r.RolledTop => bottom <= 0.01f
                    ? $"it stands on the ground, and a rolled runner is {Num(_r.RolledTop)} high"
                    : $"it comes down to {Num(bottom)}, lower than the top of a rolled runner ({Num(_r.RolledTop)})",
                Move.LaneChange => $"a lane change takes {Num(_r.laneChangeTime)} s, {Num(speed * _r.laneChangeTime)} units at this speed",
                _ => "",
            };
            if (o.moving && move != Move.LaneChange) why = why.Length > 0 ? why + ", and it charges at the runner" : "it charges at the runner";
            return why.Length > 0 ? met + ": " + why : met;
        }
    }
}
