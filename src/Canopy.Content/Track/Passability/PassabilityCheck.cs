using System.Globalization;
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Whether a segment can be passed: for each speed at which it can appear and each object its spots can
/// receive, some sequence of lane changes, jumps and rolls with the runner's own timings gets from its
/// start to its end, from every lane, without touching anything that blocks.
/// </summary>
/// <remarks>
/// <para>To check a segment, read it with the reader options the game uses and hand it over:</para>
/// <code>
/// var set = SegmentLibrary.Load(new[] { ("mine.seg", text) }, new SegmentReaderOptions { knownPrefabs = DecorPrefabs.Names });
/// var problems = PassabilityCheck.ForGame().Check(set.segments[0]);   // empty when it can be passed
/// </code>
/// <para>Each problem starts with "file:line:" and names what is in the way with its type, and what
/// each kind of move met there. The game proves the player's segments with it at start
/// (<see cref="PlayerSegments"/>); the built-in files are all proven by <c>SegmentPassabilityTests</c>.</para>
/// <para>How it works: the segment's ground and objects are read into boxes and walkable tops, then the
/// runner's moves are searched step by step. States reached at a step are kept once (per lane the runner
/// started in); a longer roll stands for a shorter one, since being rolled never touches more.</para>
/// <para>One check may run on several threads at once: after it is made it only reads its tables.</para>
/// </remarks>
public sealed partial class PassabilityCheck
{
    private const float Corridor = 9f;

    private readonly RunnerModel _r;
    private readonly ObjectChoices _objects;

    internal PassabilityCheck(RunnerModel runner, ObjectChoices objects)
    {
        _r = runner;
        _objects = objects;
    }

    /// <summary>
    /// The check with the game's runner and pools, read from its components and from templates made
    /// outside any scene (so on the thread that owns the engine); make it once and share it.
    /// </summary>
    public static PassabilityCheck ForGame() => new(RunnerModel.FromGame(), ObjectChoices.FromGame());

    /// <summary>
    /// The problems that make <paramref name="s"/> impassable or malformed, as messages; none when it can
    /// be passed. <paramref name="tutorialLength"/> is the length of the tutorial segment a start segment
    /// may follow (0: none), so that a start segment is also entered where the tutorial ends, at that speed.
    /// </summary>
    public List<string> Check(SegmentDefinition s, float tutorialLength = 0f) => Prove(s, tutorialLength).problems;

    /// <summary>
    /// <see cref="Check"/> with what a picture needs when <paramref name="trace"/> is set: the ways through
    /// at the first speed the segment is met at, or the moves up to the place where the runner got stuck.
    /// </summary>
    public SegmentProof Prove(SegmentDefinition s, float tutorialLength = 0f, bool trace = false)
    {
        var proof = new SegmentProof(s, trace ? new SegmentTrace() : null);
        var problems = proof.problems;
        var surfaces = new List<Surface>();
        CheckPieces(s, problems, surfaces);
        var spots = new List<(PlaceholderDefinition p, List<TrackObjectFootprint> choices)>();
        foreach (var p in s.placeholders)
        {
            var choices = _objects.Alternatives(p);
            choices.RemoveAll(static f => f.z0 is float.NaN && !f.BoxesWithRole(FootprintRole.Ground).Any());
            if (choices.Count == 0) continue;
            foreach (var f in choices) CheckInside(s, p, f, problems);
            spots.Add((p, choices));
        }
        if (problems.Count > 0) return proof;

        var entries = new List<float>(EntryDistances(s, tutorialLength));
        if (proof.trace == null)
        {
            // The speeds are independent searches over read-only tables: side by side, the proof takes
            // as long as the slower one. The first failure in speed order is the one reported.
            var failures = new string?[entries.Count];
            Parallel.For(0, entries.Count, i => failures[i] = Search(new SearchRun(s, entries[i], surfaces, spots, null, pictureWays: false), new List<TrackObjectFootprint>?[spots.Count]));
            foreach (var failure in failures)
                if (failure != null)
                {
                    problems.Add(failure);
                    break;
                }
            return proof;
        }

        bool first = true;
        foreach (float entry in entries)
        {
            // Only the first speed is pictured when the segment can be passed; a refusal pictures the pass that failed.
            var search = new SearchRun(s, entry, surfaces, spots, proof.trace, pictureWays: first);
            first = false;
            string? failure = Search(search, new List<TrackObjectFootprint>?[spots.Count]);
            if (failure != null)
            {
                problems.Add(failure);
                break;
            }
        }
        return proof;
    }

    /// <summary>Runner distances at which the segment can begin: the slowest and the fastest pass.</summary>
    private static IEnumerable<float> EntryDistances(SegmentDefinition s, float tutorialLength)
    {
        const float renderDistance = 300f;   // the generator's trackRenderDistance: a segment is laid up to this far ahead
        switch (s.kind)
        {
            case SegmentKind.Start:
                yield return 0f;
                if (tutorialLength > 0f) yield return tutorialLength;   // after the tutorial segment
                break;
            case SegmentKind.Regular when !s.CanSpawnAtEveryWhere && !s.CanSpawnAtMaximum:
                yield return s.spawnStartPos;
                yield return s.spawnEndPos + renderDistance;
                break;
            case SegmentKind.Tutorial:
                yield return 0f;
                break;
            default:
                yield return 0f;
                yield return 1e6f;
                break;
        }
    }

    // --- the segment's own pieces --------------------------------------------------------------

    private void CheckPieces(SegmentDefinition s, List<string> problems, List<Surface> surfaces)
    {
        bool carried = false;
        foreach (var piece in s.pieces)
        {
            var half = piece.size * 0.5f;
            bool turned = piece.rotation != Vector3.Zero;
            if (turned || piece.prefab != null) half = new Vector3(half.Length());
            var min = piece.position - half;
            var max = piece.position + half;
            bool onTrack = max.X > -Corridor - _r.radius && min.X < Corridor + _r.radius && max.Z > 0f && min.Z < s.zSize && min.Y < RunnerReach.JumpTop + 1f;
            if (piece.role == PieceRole.Ground)
            {
                bool flat = piece.prefab == null && !turned && piece.shape == PrimitiveShape.Cube && MathF.Abs(max.Y) < 1e-3f;
                if (flat)
                {
                    surfaces.Add(new Surface(min.X, max.X, min.Z, max.Z, max.Y, max.Y));
                    if (min.X <= -Corridor && max.X >= Corridor && min.Z <= 0f && max.Z >= s.zSize) carried = true;
                }
                else if (onTrack)
                    problems.Add($"{s.source}:{piece.line}: ground on the track must be an unturned cube with its top at y = 0; the runner's path over this one is not known");
            }
            else if (piece.solid && onTrack)
                problems.Add($"{s.source}:{piece.line}: solid scenery stands on the track (x {Num(min.X)} to {Num(max.X)}); keep it beyond x = ±{Num(Corridor + _r.radius)} or not solid");
        }
        // The neighbours' ground goes on beyond both ends: every segment carries the lanes the same way.
        surfaces.Add(new Surface(-Corridor, Corridor, -50f, 0f, 0f, 0f));
        surfaces.Add(new Surface(-Corridor, Corridor, s.zSize, s.zSize + 50f, 0f, 0f));
        if (!carried)
            problems.Add($"{s.source}:{s.line}: no ground piece carries all three lanes over the whole length (a cube from x = -{Num(Corridor)} to {Num(Corridor)}, z = 0 to {Num(s.zSize)}, top at y = 0)");
    }

    private static void CheckInside(SegmentDefinition s, PlaceholderDefinition p, TrackObjectFootprint f, List<string> problems)
    {
        float z0 = float.MaxValue, z1 = float.MinValue;
        foreach (var box in f.boxes)
        {
            if (box.role is not (FootprintRole.Obstacle or FootprintRole.Ground)) continue;
            var (min, max) = box.Bounds();
            z0 = MathF.Min(z0, p.position.Z + min.Z);
            z1 = MathF.Max(z1, p.position.Z + max.Z);
        }
        if (z0 < 0f || z1 > s.zSize)
            problems.Add($"{s.source}:{p.line}: '{p.name}' ({f.type}) reaches from z = {Num(z0)} to {Num(z1)}, past the segment (0 to {Num(s.zSize)})");
    }

    // --- choosing the objects ------------------------------------------------------------------

    /// <summary>
    /// Tries every spot with all it can receive at once (their boxes together); when that fails, the
    /// spot nearest the place where the runner got stuck is tried with each of its objects alone.
    /// </summary>
    private string? Search(SearchRun run, List<TrackObjectFootprint>?[] narrowed)
    {
        var spots = run.spots;
        // Only a run whose ways are pictured keeps its states as it goes; a refusal elsewhere is traced again.
        bool tracing = run.trace != null && run.pictureWays && !run.pictured;
        var course = new Course(_r, run.segment, run.entry, run.scratch, tracing);
        course.surfaces.AddRange(run.surfaces);
        for (int i = 0; i < spots.Count; i++)
        {
            var choices = narrowed[i] ?? spots[i].choices;
            if (choices.Count > 1 && (!SameLanesToLeave(choices) || !SameTops(choices)))
            {
                // Objects that close different lanes (the gates) together would close the track: try
                // each alone straight away.
                return SplitAt(i, run, narrowed);
            }
            course.Add(spots[i].p, choices, _objects);
        }
        var stuck = course.Run();
        if (stuck == null)
        {
            if (tracing && run.pictureWays)
            {
                course.Fill(run.trace!, null);
                run.pictured = true;
            }
            return null;
        }

        // Split the spot with several possible objects that is nearest to where the runner got stuck.
        int split = -1;
        float best = float.MaxValue;
        for (int i = 0; i < spots.Count; i++)
        {
            var choices = narrowed[i] ?? spots[i].choices;
            if (choices.Count < 2) continue;
            float distance = course.DistanceTo(course.IndexOf(spots[i].p), stuck.Value.step);
            if (distance < best) { best = distance; split = i; }
        }
        if (split >= 0) return SplitAt(split, run, narrowed);
        if (run.trace != null)
        {
            // The refusal's picture replaces the ways of an earlier speed.
            if (!tracing) course = Retraced(run, narrowed, out stuck);
            ClearTrace(run.trace);
            course.Fill(run.trace, stuck);
            run.pictured = true;
        }
        return course.Describe(stuck!.Value);
    }

    /// <summary>The failed pass once more with its states kept, for the picture.</summary>
    private Course Retraced(SearchRun run, List<TrackObjectFootprint>?[] narrowed, out Course.Stuck? stuck)
    {
        var course = new Course(_r, run.segment, run.entry, run.scratch, tracing: true);
        course.surfaces.AddRange(run.surfaces);
        for (int i = 0; i < run.spots.Count; i++) course.Add(run.spots[i].p, narrowed[i] ?? run.spots[i].choices, _objects);
        stuck = course.Run();
        return course;
    }

    private static void ClearTrace(SegmentTrace t)
    {
        foreach (var way in t.ways) way.Clear();
        t.reached.Clear();
        t.blockers.Clear();
        t.blockedZ = null;
    }

    private string? SplitAt(int split, SearchRun run, List<TrackObjectFootprint>?[] narrowed)
    {
        foreach (var one in narrowed[split] ?? run.spots[split].choices)
        {
            var next = (List<TrackObjectFootprint>?[])narrowed.Clone();
            next[split] = new List<TrackObjectFootprint> { one };
            string? failure = Search(run, next);
            if (failure != null) return failure;
        }
        return null;
    }

    private static bool SameLanesToLeave(List<TrackObjectFootprint> choices)
    {
        int first = LanesToLeave(choices[0]);
        foreach (var f in choices)
            if (LanesToLeave(f) != first) return false;
        return true;
    }

    private static int LanesToLeave(TrackObjectFootprint f)
    {
        int lanes = 0;
        foreach (var lane in f.lanes)
            if (lane.clearance == Clearance.Dodge) lanes |= 1 << (lane.lane + 2);
        return lanes;
    }

    private static bool SameTops(List<TrackObjectFootprint> choices)
    {
        var first = choices[0].BoxesWithRole(FootprintRole.Ground).ToList();
        foreach (var f in choices)
            if (!f.BoxesWithRole(FootprintRole.Ground).SequenceEqual(first)) return false;
        return true;
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
