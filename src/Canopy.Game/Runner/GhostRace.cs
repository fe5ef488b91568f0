using System.Globalization;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Every run keeps the runner's path; the best run of a day, and the best run on a seed's track, are
/// kept as ghost files beside the save. A run on a track with a ghost (the day's best, or the file
/// given with --ghost) shows it as a see-through runner that never collides, fading where it would
/// hide the player, and the HUD says how far ahead or behind it is. Both follow the run's physics
/// steps, so the ghost is where its runner was at the same moment of its run.
/// </summary>
public sealed class GhostRace : Behaviour
{
    private const int StepsPerSample = 5;   // 0.1 s of 0.02 s steps
    private const float SeenAlpha = 0.4f, FadedAlpha = 0.1f;
    private const int KeptDailyGhosts = 14, KeptSeedGhosts = 10;
    private const int GapTextsMade = 1000;

    /// <summary>--ghost FILE: the ghost every run races, when it is of the run's track.</summary>
    public static string? fileToRace { get; set; }

    internal static void ResetStatics() => fileToRace = null;

    public SceneObject? ghostModel;
    public Animator? ghostAnimator;
    public SceneObject? hudPanel;
    public Text? hudLabel;

    [Runtime] private float[] _x = Array.Empty<float>(), _y = Array.Empty<float>(), _z = Array.Empty<float>();
    [Runtime] private char[] _move = Array.Empty<char>();
    [Runtime] private int _count, _steps;
    [Runtime] private bool _running;
    [Runtime] private GhostFile? _ghost;
    [Runtime] private char _shownMove;
    [Runtime] private float _alpha = -1f;
    [Runtime] private int _shownGap = int.MinValue;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Color> _colors = new();
    private readonly Dictionary<int, string> _gapTexts = new();

    /// <summary>The ghost raced in this run (null: none).</summary>
    public GhostFile? ghost => _ghost;

    /// <summary>How far the ghost is ahead of the runner (behind: negative), in whole metres.</summary>
    public int gap { get; private set; }

    /// <summary>The samples kept of the run so far.</summary>
    public int sampleCount => _count;

    protected override void OnCreate()
    {
        _x = new float[GhostFile.MaxSamples];
        _y = new float[GhostFile.MaxSamples];
        _z = new float[GhostFile.MaxSamples];
        _move = new char[GhostFile.MaxSamples];
        if (ghostModel.IsAlive())
        {
            foreach (var r in ghostModel!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                _renderers.Add(r);
                _colors.Add(r.color);
            }
            ghostModel.SetActive(false);
        }
        if (hudPanel.IsAlive()) hudPanel!.SetActive(false);
    }

    // --- the run -----------------------------------------------------------------------------------

    /// <summary>The running state calls this once the run is set up: recording starts, and the track's ghost is looked for.</summary>
    public void runStarted()
    {
        _count = 0;
        _steps = 0;
        _running = true;
        _shownMove = '\0';
        _alpha = -1f;
        _shownGap = int.MinValue;
        string track = GameGlobals.Instance?.trackGenerator?.trackKey ?? "";
        _ghost = FindGhost(track);
        bool racing = _ghost != null;
        // The HUD's texts made before the race, not a new one each time the gap moves by a metre.
        if (racing && _gapTexts.Count == 0)
            for (int m = -GapTextsMade; m <= GapTextsMade; m++) GapText(m);
        if (ghostModel.IsAlive()) ghostModel!.SetActive(racing);
        if (hudPanel.IsAlive()) hudPanel!.SetActive(racing);
        if (racing) place();
    }

    /// <summary>The run was given up, or it ended: the ghost goes, the path is kept until the next start.</summary>
    public void runStopped()
    {
        _running = false;
        if (ghostModel.IsAlive()) ghostModel!.SetActive(false);
        if (hudPanel.IsAlive()) hudPanel!.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        var hub = GameGlobals.Instance;
        if (!_running || hub == null || !hub.isInGamePlay() || !hub.player.IsAlive()) return;
        if (_steps % StepsPerSample == 0 && _count < GhostFile.MaxSamples)
        {
            var p = hub.player!.transform.position;
            var runner = hub.controller;
            _x[_count] = p.X;
            _y[_count] = p.Y;
            // From the start segment on: a tutorial laid before it moves the runner, not the track.
            _z[_count] = p.Z - (hub.trackGenerator?.startZ ?? 0f);
            _move[_count] = runner == null ? 'r' : runner.isJumping ? 'j' : runner.isRolling ? 'd' : 'r';
            _count++;
        }
        _steps++;
    }

    protected override void OnFrame()
    {
        if (_running && _ghost != null) place();
    }

    /// <summary>The ghost where its runner was at this moment of its run, faded near the player, and the gap in the HUD.</summary>
    private void place()
    {
        var samples = _ghost!.samples;
        float at = _steps / (float)StepsPerSample;
        int i = Math.Min((int)at, samples.Count - 1);
        int next = Math.Min(i + 1, samples.Count - 1);
        float t = Math.Clamp(at - i, 0f, 1f);
        var a = samples[i];
        var b = samples[next];
        float startZ = GameGlobals.Instance?.trackGenerator?.startZ ?? 0f;
        var position = new Vector3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, startZ + a.z + (b.z - a.z) * t);

        var player = GameGlobals.Instance?.player;
        var me = player.IsAlive() ? player!.transform.position : Vector3.Zero;
        if (ghostModel.IsAlive())
        {
            ghostModel!.transform.position = position;
            // Between the camera (some 21 behind) and just past the runner, in the runner's lane: it would hide the player.
            float dz = position.Z - me.Z;
            bool inTheWay = dz > -24f && dz < 4f && MathF.Abs(position.X - me.X) < 3f;
            setAlpha(inTheWay ? FadedAlpha : SeenAlpha);
            if (a.move != _shownMove && ghostAnimator.IsAlive())
            {
                _shownMove = a.move;
                ghostAnimator!.Play(a.move == 'j' ? "jump" : a.move == 'd' ? "roll" : "run", 0, 0f);
            }
        }
        gap = (int)MathF.Round(position.Z - me.Z);
        if (gap != _shownGap && hudLabel.IsAlive())
        {
            _shownGap = gap;
            hudLabel!.text = GapText(gap);
        }
    }

    private void setAlpha(float alpha)
    {
        if (alpha == _alpha) return;
        _alpha = alpha;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var c = _colors[i];
            if (_renderers[i].IsAlive()) _renderers[i].color = new Color(c.r, c.g, c.b, c.a * alpha);
        }
    }

    /// <summary>"GHOST +12 M" ahead, "GHOST -8 M" behind; each figure's text made once.</summary>
    public string GapText(int metres)
    {
        if (!_gapTexts.TryGetValue(metres, out var text))
        {
            text = string.Create(CultureInfo.InvariantCulture, $"GHOST {(metres > 0 ? "+" : "")}{metres} M");
            if (_gapTexts.Count < 4 * GapTextsMade) _gapTexts[metres] = text;
        }
        return text;
    }

    // --- the ghosts on disk ------------------------------------------------------------------------

    /// <summary>The path of the run so far as a ghost of its track.</summary>
    public GhostFile Path(string track, int score, int metres)
    {
        var samples = new GhostSample[_count];
        for (int i = 0; i < _count; i++) samples[i] = new GhostSample(_x[i], _y[i], _z[i], _move[i]);
        return new GhostFile { track = track, score = score, metres = metres, samples = samples };
    }

    /// <summary>
    /// The run has ended with these numbers: kept as its track's ghost when it is the best run on it
    /// (the day's best for a daily run; for a seed's track, better than the ghost kept for it).
    /// </summary>
    public void keepIfBest(int score, int metres, bool daysBest)
    {
        runStopped();
        string track = GameGlobals.Instance?.trackGenerator?.trackKey ?? "";
        string? path = FileFor(track);
        // A copy that plays without saving keeps no ghost either: the folder is the other copy's.
        if (path == null || _count == 0 || KeyValueStore.Current.writesHeldBackBecause != null) return;
        bool daily = track.StartsWith("daily ", StringComparison.Ordinal);
        if (daily ? !daysBest : File.Exists(path) && GhostFile.Read(path, out _) is { } kept && kept.score >= score) return;
        if (!Path(track, score, metres).Write(path, out var problem))
        {
            Log.Warning($"The ghost of this run could not be kept in '{path}': {problem}");
            return;
        }
        Bound(daily ? "ghost-daily-" : "ghost-seed-", daily ? KeptDailyGhosts : KeptSeedGhosts, byName: daily);
    }

    /// <summary>The ghost file of a track, beside the save and named after it; none while the save lives in memory.</summary>
    public static string? FileFor(string track)
    {
        var store = KeyValueStore.Current.Path;
        if (store == null || track.Length == 0) return null;
        string name = track.Replace(' ', '-');
        return System.IO.Path.Combine(System.IO.Path.GetDirectoryName(store) ?? ".", System.IO.Path.GetFileNameWithoutExtension(store) + "-ghost-" + name + ".txt");
    }

    /// <summary>The names every ghost file beside <paramref name="store"/> has (a pattern for a folder's files).</summary>
    public static string FilePattern(string store) => System.IO.Path.GetFileNameWithoutExtension(store) + "-ghost-*.txt";

    private GhostFile? FindGhost(string track)
    {
        if (fileToRace != null)
        {
            var given = GhostFile.Read(fileToRace, out var problem);
            if (given == null)
            {
                Log.Warning($"The ghost '{fileToRace}' cannot be raced: {problem}. The run goes on without a ghost.");
                return null;
            }
            if (given.track != track)
            {
                Log.Warning($"The ghost '{fileToRace}' ran on another track ({given.track}); this run is on {(track.Length > 0 ? track : "no known track")}. The run goes on without a ghost.");
                return null;
            }
            return given;
        }
        // Without a file given, a daily run races the day's best.
        if (!track.StartsWith("daily ", StringComparison.Ordinal)) return null;
        string? path = FileFor(track);
        if (path == null || !File.Exists(path)) return null;
        var ghost = GhostFile.Read(path, out var why);
        if (ghost == null) Log.Warning($"The day's ghost '{path}' is damaged ({why}); the run goes on without a ghost.");
        else if (ghost.track != track) { Log.Warning($"The day's ghost '{path}' is of another track ({ghost.track}); the run goes on without a ghost."); return null; }
        return ghost;
    }

    // Only so many ghosts are kept: the oldest days (by name), or the seed ghosts written longest ago, go.
    private static void Bound(string kind, int keep, bool byName)
    {
        var store = KeyValueStore.Current.Path;
        if (store == null) return;
        string folder = System.IO.Path.GetDirectoryName(store) ?? ".";
        string prefix = System.IO.Path.GetFileNameWithoutExtension(store) + "-" + kind;
        try
        {
            var files = new List<FileInfo>(new DirectoryInfo(folder).GetFiles(prefix + "*.txt"));
            if (files.Count <= keep) return;
            if (byName) files.Sort((p, q) => string.CompareOrdinal(p.Name, q.Name));
            else files.Sort((p, q) => p.LastWriteTimeUtc.CompareTo(q.LastWriteTimeUtc));
            for (int i = 0; i < files.Count - keep; i++) files[i].Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Old ghosts could not be cleared from '{folder}': {e.Message}");
        }
    }
}
