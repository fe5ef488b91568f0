using System.Globalization;
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// Every segment file can be passed: for each speed at which it can appear and each object its spots
/// can receive, some sequence of lane changes, jumps and rolls with the runner's own timings gets from
/// its start to its end, from every lane, without touching anything that blocks.
/// </summary>
public sealed class SegmentPassabilityTests : IDisposable
{
    private const string Head = "segment fixture\nkind regular\nlength 200\nspawn from 0 to 500\n"   // lines 1-4
                                + "ground cube at 0 -0.5 100 size 20 1 200\n";                           // line 5

    public SegmentPassabilityTests() => EngineHost.Reset();

    public void Dispose() => EngineHost.Reset();

    private static string SegmentsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Canopy.slnx")))
                return Path.Combine(dir.FullName, "src", "Canopy.Content", "Track", "Segments");
        throw new DirectoryNotFoundException("the checkout's root (Canopy.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static SegmentReaderOptions Options => new() { knownPrefabs = DecorPrefabs.Names };

    [Fact]
    public void Every_segment_file_is_passable_from_every_lane_at_the_speeds_it_can_meet_with_every_object_it_can_receive()
    {
        var set = SegmentLibrary.LoadDirectory(SegmentsFolder(), Options);
        var problems = set.errors.ConvertAll(e => e.Message);
        var check = new PassabilityCheck(RunnerModel.FromGame(), ObjectChoices.FromGame());
        float tutorialLength = 0f;
        foreach (var s in set.OfKind(SegmentKind.Tutorial)) tutorialLength = MathF.Max(tutorialLength, s.zSize);
        // The segments are independent searches over read-only tables: check them side by side.
        var found = new List<string>[set.segments.Count];
        Parallel.For(0, set.segments.Count, i => found[i] = check.Check(set.segments[i], tutorialLength));
        foreach (var list in found) problems.AddRange(list);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_set_has_its_start_regular_fallback_and_tutorial_segments_and_the_tutorial_a_volume_for_every_step_in_order()
    {
        var set = SegmentLibrary.LoadDirectory(SegmentsFolder(), Options);
        Assert.Empty(set.errors);
        Assert.True(set.OfKind(SegmentKind.Start).Count >= 3);
        var regular = set.OfKind(SegmentKind.Regular);
        Assert.True(regular.Count >= 16);
        // Some regular segment may be chosen at every distance of a run, so the fallback stays the exception.
        for (float d = 0f; d < 20000f; d += 50f)
            Assert.True(regular.Exists(s => s.CanSpawnAtEveryWhere || s.spawnStartPos <= d && d < s.spawnEndPos), $"no regular segment may be chosen at distance {d}");
        Assert.Single(set.OfKind(SegmentKind.Fallback));

        var tutorial = Assert.Single(set.OfKind(SegmentKind.Tutorial));
        var steps = TutorialController.StepNumbers;
        var volumes = new List<TriggerDefinition>(tutorial.triggers);
        volumes.Sort(static (a, b) => a.position.Z.CompareTo(b.position.Z));
        Assert.Equal(steps.OrderBy(p => p.Value).Select(p => p.Key), volumes.Select(v => v.name));
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            // Whatever the runner does, it passes through: all three lanes, up to a jumping head.
            Assert.True(v.position.X - v.size.X / 2 <= -6f - RunnerReach.Radius && v.position.X + v.size.X / 2 >= 6f + RunnerReach.Radius, $"{v.name} does not span the lanes");
            Assert.True(v.position.Y - v.size.Y / 2 <= 0f && v.position.Y + v.size.Y / 2 >= RunnerReach.JumpTop, $"{v.name} does not reach a jumping head");
            // A step runs only once the runner has left the previous volume.
            if (i > 0)
                Assert.True(volumes[i - 1].position.Z + volumes[i - 1].size.Z / 2 + 2 * RunnerReach.Radius < v.position.Z - v.size.Z / 2,
                    $"{volumes[i - 1].name} and {v.name} overlap or touch");
        }
    }

    public static TheoryData<string, string, string[]> Impossible => new()
    {
        {
            // A wall across all three lanes: high barriers with low fences just behind them, so that
            // neither a jump (over 11) nor a roll (under the fence) gets through, and posts between the lanes.
            Head + "place BarrierUp at -6 0 100 name up_left\nplace BarrierUp at 0 0 100 name up_mid\nplace BarrierUp at 6 0 100 name up_right\n"
                 + "place BarrierDown at -6 0 101 name down_left\nplace BarrierDown at 0 0 101 name down_mid\nplace BarrierDown at 6 0 101 name down_right\n",
            "wall.seg:", new[] { "the runner cannot get past z = ", "(BarrierUp)", "(BarrierDown)", "line 6 'up_left'" }
        },
        {
            // Any charging animal may come down the tunnel's only open lane; all can be jumped but the
            // giraffe: the check names the object that blocks.
            Head + "place TunnelCenter at 0 0 100 name tunnel\nplace MovingLion at 0 0 105 group MovingObstaclesSingle name any_animal\n",
            "wall.seg:", new[] { "'any_animal' (MovingGireffe)" }
        },
        {
            Head.Replace("size 20 1 200", "size 20 1 150") + "place PointsSingle at 0 0 50\n",
            "wall.seg:1:", new[] { "no ground piece carries all three lanes over the whole length" }
        },
        {
            Head + "place BaleYellow5 at 0 0 195 name overhang\n",
            "wall.seg:6:", new[] { "'overhang' (BaleYellow5) reaches from z = 181.5 to 208.5, past the segment (0 to 200)" }
        },
        {
            Head + "scenery cube at 4 2 60 size 2 4 2 solid\n",
            "wall.seg:6:", new[] { "solid scenery stands on the track" }
        },
        {
            Head + "decor parot at 14 0 60 anim Fly\n",
            "wall.seg:6:", new[] { "unknown prefab 'parot' (did you mean 'parrot'?)" }
        },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void An_impossible_or_malformed_segment_fails_with_the_file_and_the_place(string text, string start, string[] parts)
    {
        var set = SegmentLibrary.Load(new[] { ("wall.seg", text) }, Options);
        var problems = set.errors.ConvertAll(e => e.Message);
        var check = new PassabilityCheck(RunnerModel.FromGame(), ObjectChoices.FromGame());
        foreach (var s in set.segments) problems.AddRange(check.Check(s, 0f));

        Assert.NotEmpty(problems);
        string message = problems[0];
        Assert.StartsWith(start, message);
        foreach (var part in parts) Assert.Contains(part, message);
    }

    [Theory]
    // Bales in the middle lane with an arc over them: dodge, jump or jump onto them.
    [InlineData("place BaleYellow3 at 0 0 100 group Bales3\nplace PointsCurve at 0 0 80 over BaleYellow3_6\n")]
    // A high barrier in every lane: only a roll passes, and only one that has started before it.
    [InlineData("place BarrierUp at -6 0 100\nplace BarrierUp at 0 0 100\nplace BarrierUp at 6 0 100\n")]
    // A fence in every lane: jump.
    [InlineData("place BarrierDown at -6 0 100\nplace BarrierDown at 0 0 100\nplace BarrierDown at 6 0 100\n")]
    // An enemy in every lane under a high bar, so that no jump gets over: roll into the one in yours.
    [InlineData("place StaticGruba at -6 0 120 group CharacterObstacles\nplace StaticGruba at 0 0 120 group CharacterObstacles\nplace StaticGruba at 6 0 120 group CharacterObstacles\n"
                + "place BarrierUp at -6 0 121\nplace BarrierUp at 0 0 121\nplace BarrierUp at 6 0 121\n")]
    // A ramp up onto a row of five bales (too long to jump over) between the walls of a stone gate.
    [InlineData("place Ramp at 0 0 80\nplace BaleGreen5 at 0 0 103.5\nplace TunnelCenter at 0 0 104.5\n")]
    // A charging animal in the middle lane, any of them, at any speed it can draw.
    [InlineData("place MovingLion at 0 0 120 group MovingObstaclesSingle\n")]
    public void The_moves_get_past_what_each_can_pass(string places)
    {
        var set = SegmentLibrary.Load(new[] { ("fine.seg", Head + places) }, Options);
        Assert.Empty(set.errors);
        var problems = new PassabilityCheck(RunnerModel.FromGame(), ObjectChoices.FromGame()).Check(set.segments[0], 0f);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>
/// The runner as the physics and the input rules move it: one physics step of 0.02 s at a time, the
/// game's gravity, jump, roll and lane-change tween, and the capsule the obstacles meet.
/// </summary>
file sealed class RunnerModel
{
    public float dt;
    public float gravity;
    public float takeOff;
    public float laneWidth;
    public float laneChangeTime;
    public Controller.Acceleration curve = new();

    /// <summary>Lowest vertical speed at which the grace window still allows a jump (the runner's jump tolerance).</summary>
    public float jumpTolerance = -30f;
    /// <summary>Above this height there is no grace jump and a roll dives at <see cref="diveSpeed"/>.</summary>
    public float transitionHeight = 5f;
    public float diveSpeed = -250f;
    /// <summary>Physics steps a roll surely lasts: its timer waits 1.3 s and ends it in a later frame.</summary>
    public int rollSteps;

    public float radius;
    /// <summary>
    /// Heights above the feet of the ends of the standing capsule's inner segment: both standing
    /// capsules together (4.2 round 2.15 when fresh, 3.5 round 1.75 after a roll).
    /// </summary>
    public float standingLow, standingHigh;
    /// <summary>The rolled capsule, 1.4 round 0.74: shorter than its diameter, so a sphere.</summary>
    public float rolledLow, rolledHigh;
    /// <summary>The capsule's centre sits 0.04 ahead of the runner and turns with it during a lane change.</summary>
    public float turn = 0.04f;
    /// <summary>How far ahead of the runner the capsule reaches, for picking the boxes near a step.</summary>
    public float zReach;
    /// <summary>The mover rests this far above what it stands on.</summary>
    public float skin;
    /// <summary>Largest rise of the ground from one step to the next that the mover walks (a slope); more is a wall.</summary>
    public float climb = 0.5f;
    /// <summary>An enemy is knocked out by a roll within this distance.</summary>
    public float knockOut = 10f;

    /// <summary>Actions start only every this many physics steps (0.06 s): a player's timing, and a smaller search.</summary>
    public int actionEvery = 3;

    public static RunnerModel FromGame()
    {
        var holder = SceneObject.CreateTemplate("runner model");
        var controller = holder.AddComponent<Controller>();
        var mover = holder.AddComponent<CharacterMover>();
        var m = new RunnerModel
        {
            dt = GameTime.DefaultFixedDeltaTime,
            gravity = controller.gravity,
            takeOff = controller.CalculateJumpVerticalSpeed(controller.jumpHeight),
            laneWidth = Controller.laneWidth,
            laneChangeTime = controller.laneChangeTime,
            curve = controller.speed,
            radius = RunnerReach.Radius,
            skin = mover.skinWidth,
        };
        m.rollSteps = (int)MathF.Floor(1.3f / m.dt + 1e-3f) - 1;
        m.standingLow = MathF.Min(2.15f - 2.1f, 1.75f - 1.75f) + m.radius;
        m.standingHigh = MathF.Max(RunnerReach.StandingTop, 1.75f + 1.75f) - m.radius;
        m.rolledLow = m.rolledHigh = 0.74f;
        m.zReach = m.radius + 2f * m.turn;
        return m;
    }

    /// <summary>Running time at which the runner has covered <paramref name="d"/>.</summary>
    public float TimeAt(float d)
    {
        float acc = (curve.end - curve.start) / curve.accelerationTime;
        float full = curve.start * curve.accelerationTime + 0.5f * acc * curve.accelerationTime * curve.accelerationTime;
        if (d >= full) return curve.accelerationTime + (d - full) / curve.end;
        return (MathF.Sqrt(curve.start * curve.start + 2f * acc * d) - curve.start) / acc;
    }

    public float DistanceAt(float t)
    {
        float acc = (curve.end - curve.start) / curve.accelerationTime;
        if (t >= curve.accelerationTime)
            return curve.start * curve.accelerationTime + 0.5f * acc * curve.accelerationTime * curve.accelerationTime + curve.end * (t - curve.accelerationTime);
        return curve.start * t + 0.5f * acc * t * t;
    }

    public float SpeedAt(float d)
    {
        float t = TimeAt(d);
        return t >= curve.accelerationTime ? curve.end : curve.start + (curve.end - curve.start) * t / curve.accelerationTime;
    }

    /// <summary>Tween steps of one lane change, and two more: the tween follows the frames, which lag the physics steps.</summary>
    public int TweenSteps => (int)MathF.Ceiling(laneChangeTime / dt - 1e-4f) + 2;

    /// <summary>The tween's x <paramref name="age"/> steps after it started from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public float TweenX(int from, int to, int age)
        => MathX.Lerp(from * laneWidth, to * laneWidth, Math.Clamp(age * dt / laneChangeTime, 0f, 1f));
}

/// <summary>What each object type puts on the track, and what a placeholder can receive.</summary>
file sealed class ObjectChoices
{
    private readonly Dictionary<ObjectType, int> _copies = new();
    private readonly Dictionary<ObjectType, (float min, float max)?> _lockedSpeed = new();

    public static ObjectChoices FromGame()
    {
        var c = new ObjectChoices();
        var holder = SceneObject.CreateTemplate("pool counter");
        var generator = holder.AddComponent<TrackGenerator>();
        var probe = holder.AddComponent<TrackObject>();
        foreach (var type in Enum.GetValues<ObjectType>())
        {
            probe.objectType = type;
            c._copies[type] = generator.getMaxCountPerTrackObject(probe);
        }
        // Read once from the templates, so that the checks can run side by side afterwards.
        var hit = SceneObject.CreateTemplate("hit");
        foreach (var f in TrackObjectCatalog.All)
        {
            if (!f.moves) continue;
            var obstacle = TrackObjectTemplates.BuildOne(f, hit).GetComponent<MovingObstacle>();
            c._lockedSpeed[f.type] = obstacle != null && obstacle.lockSpeed ? (obstacle.speed, obstacle.speed) : null;
        }
        return c;
    }

    /// <summary>The distinct footprints a spot can receive: its type alone, or every type of its group that has pool copies.</summary>
    public List<TrackObjectFootprint> Alternatives(PlaceholderDefinition p)
    {
        var result = new List<TrackObjectFootprint>();
        if (p.group == ObjectGroup.None || p.disableShuffle)
        {
            if (_copies[p.type] > 0 && TrackObjectCatalog.TryGet(p.type, out var f)) result.Add(f);
            return result;
        }
        foreach (var f in TrackObjectCatalog.All)
        {
            if (f.group != p.group || _copies[f.type] <= 0) continue;
            if (!result.Exists(other => SameShape(other, f))) result.Add(f);
        }
        return result;
    }

    /// <summary>The types a spot can receive that look like <paramref name="f"/> to the runner, for messages.</summary>
    public string Describe(PlaceholderDefinition p, TrackObjectFootprint f)
    {
        if (p.group == ObjectGroup.None || p.disableShuffle) return f.type.ToString();
        var names = new List<string>();
        foreach (var other in TrackObjectCatalog.All)
            if (other.group == p.group && _copies[other.type] > 0 && SameShape(other, f)) names.Add(other.type.ToString());
        return string.Join("/", names);
    }

    /// <summary>Colours of one bale row are one shape to the runner: check it once.</summary>
    private static bool SameShape(TrackObjectFootprint a, TrackObjectFootprint b)
        => a.moves == b.moves && a.group == b.group && a.boxes.SequenceEqual(b.boxes);

    /// <summary>Speed factors a moving obstacle can take: any between 1 and 2 unless its template locks the placeholder's.</summary>
    public (float slowest, float fastest) SpeedFactors(TrackObjectFootprint f, PlaceholderDefinition p)
    {
        if (_lockedSpeed.TryGetValue(f.type, out var locked) && locked is (float, float) l) return p.speed is float s ? (s, s) : l;
        return (1f, 2f);
    }
}

/// <summary>A box the runner must not touch, where it stands at one step.</summary>
file struct StepBox
{
    public Vector3 min, max;
    /// <summary>Bit of the enemy whose body this is; -1 for anything that cannot be knocked out.</summary>
    public int enemyBit;
}

/// <summary>A walkable top: a flat box face, or the ramp's slope rising along z.</summary>
file readonly record struct Surface(float x0, float x1, float z0, float z1, float y0, float y1)
{
    public float slope => z1 > z0 ? (y1 - y0) / (z1 - z0) : 0f;
}

/// <summary>One object standing on the course: its boxes, and where it comes from.</summary>
file sealed class Obstacle
{
    public PlaceholderDefinition spot = null!;
    public string types = "";
    public readonly List<(Vector3 min, Vector3 max)> boxes = new();
    /// <summary>The boxes ride "movingMesh", which meets the runner at the spot: these are its speed factors.</summary>
    public bool moving;
    public float slowest, fastest;
    public int enemyBit = -1;
    public int enemyLane;
    public Vector3 at;
    /// <summary>Steps at which some box of it can meet the runner (set per run).</summary>
    public int firstStep, lastStep;
}

/// <summary>
/// The check: reads a segment's ground and objects into boxes and walkable tops, then searches the
/// runner's moves step by step. States reached at a step are kept once (per lane the runner started
/// in); a longer roll stands for a shorter one, since being rolled never touches more.
/// </summary>
file sealed class PassabilityCheck
{
    private const float Corridor = 9f;

    private readonly RunnerModel _r;
    private readonly ObjectChoices _objects;

    public PassabilityCheck(RunnerModel runner, ObjectChoices objects)
    {
        _r = runner;
        _objects = objects;
    }

    public List<string> Check(SegmentDefinition s, float tutorialLength)
    {
        var problems = new List<string>();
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
        if (problems.Count > 0) return problems;

        foreach (float entry in EntryDistances(s, tutorialLength))
        {
            string? failure = Search(s, entry, surfaces, spots, new List<TrackObjectFootprint>?[spots.Count]);
            if (failure != null)
            {
                problems.Add(failure);
                break;
            }
        }
        return problems;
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
    private string? Search(SegmentDefinition s, float entry, List<Surface> surfaces,
        List<(PlaceholderDefinition p, List<TrackObjectFootprint> choices)> spots, List<TrackObjectFootprint>?[] narrowed)
    {
        var course = new Course(_r, s, entry);
        course.surfaces.AddRange(surfaces);
        for (int i = 0; i < spots.Count; i++)
        {
            var choices = narrowed[i] ?? spots[i].choices;
            if (choices.Count > 1 && (!SameLanesToLeave(choices) || !SameTops(choices)))
            {
                // Objects that close different lanes (the gates) together would close the track: try
                // each alone straight away.
                return SplitAt(i, s, entry, surfaces, spots, narrowed);
            }
            course.Add(spots[i].p, choices, _objects);
        }
        var stuck = course.Run();
        if (stuck == null) return null;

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
        if (split < 0) return course.Describe(stuck.Value);
        return SplitAt(split, s, entry, surfaces, spots, narrowed);
    }

    private string? SplitAt(int split, SegmentDefinition s, float entry, List<Surface> surfaces,
        List<(PlaceholderDefinition p, List<TrackObjectFootprint> choices)> spots, List<TrackObjectFootprint>?[] narrowed)
    {
        foreach (var one in narrowed[split] ?? spots[split].choices)
        {
            var next = (List<TrackObjectFootprint>?[])narrowed.Clone();
            next[split] = new List<TrackObjectFootprint> { one };
            string? failure = Search(s, entry, surfaces, spots, next);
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

    internal static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>One segment with one choice of objects, at one entry distance, and the search over it.</summary>
file sealed class Course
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

    // Per lateral state: its lane (the lane change's target), where the runner is and may be, and the next state.
    private int _laterals;
    private int[] _laneOf = Array.Empty<int>();
    private float[] _xOf = Array.Empty<float>(), _xLo = Array.Empty<float>(), _xHi = Array.Empty<float>();
    private byte[] _aged = Array.Empty<byte>();

    public Course(RunnerModel r, SegmentDefinition s, float entry)
    {
        _r = r;
        _s = s;
        _entry = entry;
    }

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
                    boxes[n].Add(new StepBox { min = new Vector3(min.X, min.Y, bz0), max = new Vector3(max.X, max.Y, bz1), enemyBit = o.enemyBit });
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

        BuildLaterals();
        _support = new float[(_steps + 1) * _laterals];
        Array.Fill(_support, float.NaN);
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
        var current = new StateTable();
        var next = new StateTable();
        var lastSeen = new int[3];
        for (int lane = -1; lane <= 1; lane++)
        {
            var start = new State { lateral = (byte)Settled(lane), flags = Grounded, vy = -_r.gravity * _r.dt };
            start.y = Support(0, start.lateral);
            current.Merge(start, WithRoll(0u, lane + 1, 0));
        }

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
                    Expand(n, state, roll, mask, act, next);
                }
            }
            (current, next) = (next, current);
            for (int i = 0; i < current.count; i++)
            {
                uint rolls = current.At(i).rolls;
                for (int o = 0; o < 3; o++)
                    if (RollOf(rolls, o) >= 0) lastSeen[o] = n + 1;
            }
        }

        int arrived = 0;
        for (int i = 0; i < current.count; i++)
        {
            var (state, rolls) = current.At(i);
            if (state.lateral >= 3 || (state.flags & Grounded) == 0 || state.y > 0.5f) continue;
            for (int o = 0; o < 3; o++)
                if (RollOf(rolls, o) >= 0) arrived |= 1 << o;
        }
        for (int o = 0; o < 3; o++)
            if ((arrived & (1 << o)) == 0) return new Stuck(o, lastSeen[o]);
        return null;
    }

    private void Expand(int n, State state, int roll, int origins, bool act, StateTable next)
    {
        Step(n, state, Math.Max(0, roll - 1), origins, next);   // no move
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
                Step(n, k, 0, origins, next);
            }
            // Roll (again): presses the runner down, or dives from high up.
            var rolled = state;
            rolled.vy = state.y > _r.transitionHeight ? _r.diveSpeed : -_r.takeOff;
            Step(n, rolled, _r.rollSteps, origins, next);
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
                Step(n, k, 0, origins, next, startedTween: true);
            }
        }
    }

    /// <summary>
    /// One physics step from step n to n + 1: the tween moves on, gravity and the ground act as in the
    /// runner's motion, and the step is dropped when the runner's capsule touches a box that blocks.
    /// <paramref name="rollAfter"/> counts the rolled steps from step n + 1 on.
    /// </summary>
    private void Step(int n, State before, int rollAfter, int origins, StateTable next, bool startedTween = false)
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
            if (support - before.y > _r.climb) return;   // walked into the side of something solid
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
            if (gx * gx + gy * gy + gz * gz <= rr) return;
        }

        uint mergedRolls = 0u;
        for (int o = 0; o < 3; o++)
            if ((origins & (1 << o)) != 0) mergedRolls = WithRoll(mergedRolls, o, rollAfter);
        next.Merge(k, mergedRolls);
    }

    // --- messages ------------------------------------------------------------------------------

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

    public string Describe(Stuck stuck)
    {
        var near = new List<(float d, Obstacle o)>();
        for (int i = 0; i < _obstacles.Count; i++)
        {
            float d = DistanceTo(i, stuck.step);
            if (d < 120f) near.Add((d, _obstacles[i]));
        }
        near.Sort(static (a, b) => a.d.CompareTo(b.d));
        if (near.Count > 4) near.RemoveRange(4, near.Count - 4);
        string line = near.Count > 0 ? near[0].o.spot.line.ToString(CultureInfo.InvariantCulture) : _s.line.ToString(CultureInfo.InvariantCulture);
        string what = near.Count > 0
            ? string.Join(", ", near.Select(e => $"line {e.o.spot.line} '{e.o.spot.name}' ({e.o.types})"))
            : "nothing (the runner cannot settle in a lane on the ground by the end)";
        int step = Math.Min(stuck.step, _steps);
        return $"{_s.source}:{line}: entering at distance {PassabilityCheck.Num(_entry)} (speed {PassabilityCheck.Num(_r.SpeedAt(_entry))}) in lane {stuck.origin - 1}, "
               + $"the runner cannot get past z = {PassabilityCheck.Num(_z[step])}; in the way: {what}";
    }
}

/// <summary>The runner's state at a physics step, apart from how long it stays rolled.</summary>
file struct State
{
    public float y, vy;
    /// <summary>Enemies knocked out so far, one bit each.</summary>
    public uint knocked;
    public byte lateral;
    /// <summary>1: the mover stood on something after its last move; 2: a jump is under way.</summary>
    public byte flags;

    public readonly ulong High => ((ulong)BitConverter.SingleToUInt32Bits(y) << 32) | BitConverter.SingleToUInt32Bits(vy);

    public readonly ulong Low => ((ulong)knocked << 16) | ((ulong)lateral << 8) | flags;
}

/// <summary>
/// The states reached at one step, each with its roll lengths per starting lane: open addressing
/// over the state's bits, kept from step to step without clearing the slots.
/// </summary>
file sealed class StateTable
{
    private ulong[] _high = new ulong[1024];
    private ulong[] _low = new ulong[1024];
    private uint[] _rolls = new uint[1024];
    private int[] _stamp = new int[1024];
    private int[] _order = new int[512];
    private int _generation = 1;

    public int count { get; private set; }

    public void Clear()
    {
        count = 0;
        _generation++;
    }

    public (State state, uint rolls) At(int i)
    {
        int slot = _order[i];
        ulong high = _high[slot], low = _low[slot];
        var s = new State
        {
            y = BitConverter.UInt32BitsToSingle((uint)(high >> 32)),
            vy = BitConverter.UInt32BitsToSingle((uint)high),
            knocked = (uint)(low >> 16),
            lateral = (byte)(low >> 8),
            flags = (byte)low,
        };
        return (s, _rolls[slot]);
    }

    /// <summary>Adds the state, or keeps the longer roll per starting lane where it is there already.</summary>
    public void Merge(in State s, uint rolls)
    {
        if (count * 2 >= _order.Length) Grow();
        ulong high = s.High, low = s.Low;
        int mask = _high.Length - 1;
        int slot = (int)((high * 0x9E3779B97F4A7C15UL ^ low * 0xC2B2AE3D27D4EB4FUL) >> 40) & mask;
        while (_stamp[slot] == _generation)
        {
            if (_high[slot] == high && _low[slot] == low)
            {
                uint have = _rolls[slot];
                for (int o = 0; o < 3; o++)
                {
                    uint mine = (rolls >> (o * 8)) & 0xff, theirs = (have >> (o * 8)) & 0xff;
                    if (mine > theirs) have = (have & ~(0xffu << (o * 8))) | (mine << (o * 8));
                }
                _rolls[slot] = have;
                return;
            }
            slot = (slot + 1) & mask;
        }
        _stamp[slot] = _generation;
        _high[slot] = high;
        _low[slot] = low;
        _rolls[slot] = rolls;
        _order[count++] = slot;
    }

    private void Grow()
    {
        var entries = new (ulong high, ulong low, uint rolls)[count];
        for (int i = 0; i < count; i++)
        {
            int slot = _order[i];
            entries[i] = (_high[slot], _low[slot], _rolls[slot]);
        }
        int size = _high.Length * 2;
        _high = new ulong[size];
        _low = new ulong[size];
        _rolls = new uint[size];
        _stamp = new int[size];
        _order = new int[size / 2];
        _generation = 1;
        count = 0;
        int mask = size - 1;
        foreach (var (high, low, rolls) in entries)
        {
            int slot = (int)((high * 0x9E3779B97F4A7C15UL ^ low * 0xC2B2AE3D27D4EB4FUL) >> 40) & mask;
            while (_stamp[slot] == _generation) slot = (slot + 1) & mask;
            _stamp[slot] = _generation;
            _high[slot] = high;
            _low[slot] = low;
            _rolls[slot] = rolls;
            _order[count++] = slot;
        }
    }
}
