using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game;

/// <summary>
/// The choices that make a run's track: which segment comes next and which object template fills
/// each placeholder. They are drawn from the track's own stream and worked out from how far the
/// track reaches, never from where the runner is or what the pool has free, so that the same seed
/// lays the same track whatever the player does. The runner stands, at the latest, a render distance
/// behind the track's end when a segment is due: windows are tested, and segments cleared, at that
/// place. The generator asks this with its live pool; <see cref="TrackDigest"/> asks a copy that
/// keeps its own account of which segments are on the track.
/// </summary>
public sealed class TrackPlan
{
    private readonly RandomStream _stream;
    private readonly float _clearDistance;
    private readonly List<Track?> _starts;
    private readonly List<Track?> _regulars;
    // Kept by a plan of its own (no pool behind it): where each regular segment stops being on the track.
    private readonly float[]? _clearAt;
    private readonly List<int> _candidates = new();

    // Pool copies by object type and by group, in pool order: a draw over one of these picks a copy's template.
    private readonly List<int>[] _byType = NewLists(Enum.GetValues<ObjectType>().Length + 1);
    private readonly List<int>[] _byGroup = NewLists(Enum.GetValues<ObjectGroup>().Length + 1);

    private float _origin;

    public TrackPlan(RandomStream stream, float renderDistance, float clearDistance, List<Track?> starts, List<Track?> regulars, bool ownAccount = false)
    {
        _stream = stream;
        this.renderDistance = renderDistance;
        _clearDistance = clearDistance;
        _starts = starts;
        _regulars = regulars;
        if (ownAccount) _clearAt = new float[regulars.Count];
        _candidates.EnsureCapacity(2 * regulars.Count + starts.Count + 1);
        Restart();
    }

    /// <summary>How far ahead of the runner the track reaches.</summary>
    public float renderDistance { get; set; }

    /// <summary>A new run from z = 0.</summary>
    public void Restart()
    {
        _origin = 0f;
        if (_clearAt != null) Array.Fill(_clearAt, float.NegativeInfinity);
    }

    /// <summary>The pool's copies, given in pool order (null for a copy without its component).</summary>
    public void SetCatalog(List<TrackObject?> copies)
    {
        for (int i = 0; i < _byType.Length; i++) _byType[i].Clear();
        for (int i = 0; i < _byGroup.Length; i++) _byGroup[i].Clear();
        for (int i = 0; i < copies.Count; i++)
        {
            var t = copies[i];
            if (t == null) continue;
            int type = (int)t.objectType, group = (int)t.objectGroup;
            if (type >= 0 && type < _byType.Length) _byType[type].Add(i);
            if (group >= 0 && group < _byGroup.Length) _byGroup[group].Add(i);
        }
    }

    /// <summary>Where the runner stands, at the latest, when the segment starting at z is laid.</summary>
    public float RunnerAt(float z) => z - renderDistance;

    /// <summary>Whether a segment laid up to <paramref name="end"/> is off the track by the time one is laid at z.</summary>
    public bool ClearedBy(float end, float z) => RunnerAt(z) > end + _clearDistance;

    /// <summary>The start segment of a run beginning at z (its pool index, -1 for none).</summary>
    public int ChooseStart(float z)
    {
        // Distances in the windows count from here, so a tutorial before it changes nothing after.
        _origin = z;
        _candidates.Clear();
        for (int i = 0; i < _starts.Count; i++)
            if (_starts[i] != null) _candidates.Add(i);
        return Draw();
    }

    /// <summary>The regular segment laid at z (its pool index, -1 when none may be laid: the fallback comes).</summary>
    public int ChooseRegular(float z)
    {
        float d = Math.Max(0f, RunnerAt(z) - _origin);
        _candidates.Clear();
        // As the game has always chosen: the windowed count is the one reached at that point of the
        // walk (a maximum-segment after the first windowed one is left out); a segment passing two
        // tests is in the list twice.
        int windowed = 0;
        for (int i = 0; i < _regulars.Count; i++)
        {
            var t = _regulars[i];
            if (t == null || OnTrack(i, t, z)) continue;
            if (!t.CanSpawnAtEveryWhere && !t.CanSpawnAtMaximum && t.spawnStartPos <= d && d < t.spawnEndPos)
            {
                _candidates.Add(i);
                windowed++;
            }
            if (t.CanSpawnAtEveryWhere) _candidates.Add(i);
            if (windowed == 0 && t.CanSpawnAtMaximum) _candidates.Add(i);
        }
        int index = Draw();
        if (index >= 0 && _clearAt != null) _clearAt[index] = z + t(index).zSize + _clearDistance;
        return index;
    }

    private Track t(int index) => _regulars[index]!;

    private bool OnTrack(int i, Track t, float z) => _clearAt != null ? RunnerAt(z) <= _clearAt[i] : t.positioned;

    private int Draw()
    {
        if (_candidates.Count == 0) return -1;
        int index = _candidates[_stream.Range(0, _candidates.Count)];
        _candidates.Clear();
        return index;
    }

    /// <summary>
    /// The pool copy whose template fills a placeholder (-1: the pool has none of its kind), and for
    /// a moving obstacle its speed. Every placeholder draws the same whatever is free, granted or not.
    /// </summary>
    public int NextPick(TrackObject placeholder, out float speed)
    {
        bool byGroup = placeholder.objectGroup != ObjectGroup.None && !placeholder.disableShuffle;
        var list = byGroup ? ListOf(_byGroup, (int)placeholder.objectGroup) : ListOf(_byType, (int)placeholder.objectType);
        int copy = list == null || list.Count == 0 ? -1 : list[_stream.Range(0, list.Count)];
        speed = IsMoving(placeholder.objectGroup) ? _stream.Range(1f, 2f) : 0f;
        return copy;
    }

    public static bool IsMoving(ObjectGroup group)
        => group is ObjectGroup.MovingObstaclesSingle or ObjectGroup.MovingObstaclesTrail3 or ObjectGroup.MovingObstaclesTrail5;

    /// <summary>What depends on play: whether a power-up or a pickable appears follows the run's pacing.</summary>
    public static bool FollowsPlay(TrackObject placeholder)
        => placeholder.objectGroup is ObjectGroup.PowerUps or ObjectGroup.Pickables
           || placeholder.objectType is ObjectType.PowerupVacuum or ObjectType.PowerupBomb or ObjectType.PickableLetter or ObjectType.PickableFruit;

    private static List<int>? ListOf(List<int>[] lists, int key) => key >= 0 && key < lists.Length ? lists[key] : null;

    private static List<int>[] NewLists(int count)
    {
        var lists = new List<int>[count];
        for (int i = 0; i < count; i++) lists[i] = new List<int>();
        return lists;
    }
}
