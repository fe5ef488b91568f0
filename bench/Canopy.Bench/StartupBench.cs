// The pieces of a start, each on its own row, all without a window:
//   dotnet run -c Release --project bench/Canopy.Bench --artifacts-path /tmp/art-bench-run -- --filter '*StartupBench*' --job short
// One piece alone: --filter '*StartupBench.ReadSoundCache*' (or another row's name). Add --iterationCount 10
// for steadier scene rows: each of their iterations is a single start on a fresh host.
using BenchmarkDotNet.Attributes;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Bench;

/// <summary>
/// Start-up, piece by piece: the real Boot and Main scenes played on the headless host up to the
/// opening screen, the main scene alone, its builder part by part and its switching on, the sounds
/// read from a cache in a data folder, the sounds made without one, and one copy of the largest
/// track segment template.
/// The scene rows take the shared sounds as ready (they are made once per process, in setup), so
/// they show the scene build alone; the two sound rows show what that leaves out.
/// </summary>
[MemoryDiagnoser]
public class StartupBench
{
    private const int Seed = 7;
    private const float MaxBootSeconds = 20f;
    private const int CopiesPerOp = 64;

    private string _dataFolder = null!;
    private Func<IReadOnlyList<SoundDefinition>, int, string, Guid, IReadOnlyList<SoundEntry>> _readCached = null!;
    private Guid _synthVersion;

    private SceneObject _largestSegment = null!;
    private readonly SceneObject[] _copies = new SceneObject[CopiesPerOp];

    [GlobalSetup]
    public void Setup()
    {
        // The shared sounds the scenes play: made here once, as a long-running process would have them.
        _ = SoundLibrary.Entries;

        _readCached = SoundLibrary.CreateEntriesCached;
        _synthVersion = SoundLibrary.CacheVersion(SoundLibrary.Definitions);
        string fileName = SoundCache.FileName;

        _dataFolder = Path.Combine(Path.GetTempPath(), "canopy-startup-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dataFolder);
        // The first call finds no file: it makes the sounds and writes the cache every later row reads.
        _readCached(SoundLibrary.Definitions, SoundLibrary.DefaultSampleRate, _dataFolder, _synthVersion);
        var file = new FileInfo(Path.Combine(_dataFolder, fileName));
        if (!file.Exists) throw new InvalidOperationException($"The sound cache was not written to '{file.FullName}'.");
        Console.WriteLine($"// sound cache: {file.Length:N0} bytes, {SoundLibrary.Definitions.Count} sounds");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.Reset();
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
    }

    // --- the scenes ------------------------------------------------------------------------------

    /// <summary>A fresh host with a returning player's save, as a second start has it.</summary>
    private static void FreshHost()
    {
        EngineHost.Reset(Seed);
        KeyValueStore.SetInt(StoredKeys.FirstStart, 1);
        KeyValueStore.SetInt(StoredKeys.Audio, 1);
        KeyValueStore.SetInt(StoredKeys.Tutorial, 1);
        GameContent.Register();
    }

    [IterationSetup(Targets = [nameof(BootToOpeningScreen), nameof(BuildMainScene), nameof(BuildMainSceneParts)])]
    public void SetupScene() => FreshHost();

    [IterationCleanup(Targets = [nameof(BootToOpeningScreen), nameof(BuildMainScene), nameof(BuildMainSceneParts), nameof(ActivateMainScene)])]
    public void CleanupScene()
    {
        _loading = null;
        EngineHost.Reset();
    }

    private SceneLoadOperation? _loading;

    /// <summary>
    /// "Boot" loaded, frames played (laid out each time, as the host does before it draws) until
    /// "Main" is up and the game is in its first state: the opening screen a player can click on.
    /// The frames include the loader's short delay on the game clock.
    /// </summary>
    [Benchmark]
    public int BootToOpeningScreen()
    {
        SceneManager.LoadScene(BootScene.Name);
        return PlayUntilOpeningScreen();
    }

    /// <summary>"Main" loaded straight away, without the boot screen, up to the same opening screen.</summary>
    [Benchmark]
    public int BuildMainScene()
    {
        SceneManager.LoadScene(MainScene.Name);
        return PlayUntilOpeningScreen();
    }

    /// <summary>The steps of the main scene's builder, in its order.</summary>
    public enum MainPart { World = 1, Cast, Sounds, Interface, Hub, Flow }

    /// <summary>
    /// The main scene's builder run up to and including one of its parts, not yet switched on. Each
    /// row less the one before is the cost of that part.
    /// </summary>
    [Benchmark]
    [Arguments(MainPart.World)]
    [Arguments(MainPart.Cast)]
    [Arguments(MainPart.Sounds)]
    [Arguments(MainPart.Interface)]
    [Arguments(MainPart.Hub)]
    [Arguments(MainPart.Flow)]
    public void BuildMainSceneParts(MainPart upTo)
    {
        var op = SceneManager.LoadSceneAsync(MainScene.Name)!;
        op.allowSceneActivation = false;
        // One builder step per call, as one frame of the loader runs it.
        for (int i = 0; i < (int)upTo; i++) SceneManager.Update();
    }

    [IterationSetup(Target = nameof(ActivateMainScene))]
    public void SetupBuiltMainScene()
    {
        FreshHost();
        _loading = SceneManager.LoadSceneAsync(MainScene.Name)!;
        _loading.allowSceneActivation = false;
        while (!_loading.built) SceneManager.Update();
    }

    /// <summary>
    /// The built main scene switched on (every object created and enabled) and played up to the
    /// opening screen: what <see cref="BuildMainScene"/> spends beyond its builder.
    /// </summary>
    [Benchmark]
    public int ActivateMainScene()
    {
        _loading!.allowSceneActivation = true;
        return PlayUntilOpeningScreen();
    }

    private static int PlayUntilOpeningScreen()
    {
        int frames = 0;
        int limit = (int)(MaxBootSeconds / EngineHost.DefaultFrame);
        while (!(SceneManager.activeScene.name == MainScene.Name && GameGlobals.Instance?.currentGameState != null))
        {
            if (++frames > limit) throw new InvalidOperationException($"The opening screen was not up after {MaxBootSeconds} s of frames.");
            EngineHost.Step();
            UISystem.UpdateLayout();
        }
        return frames;
    }

    // --- the sounds ------------------------------------------------------------------------------

    /// <summary>Every sound read from the cache file in the data folder, checksum checked.</summary>
    [Benchmark]
    public int ReadSoundCache()
        => _readCached(SoundLibrary.Definitions, SoundLibrary.DefaultSampleRate, _dataFolder, _synthVersion).Count;

    /// <summary>Every sound made afresh by the synthesizer, as a first start (or a build without a cache) does.</summary>
    [Benchmark]
    public int SynthesizeSounds() => SoundLibrary.CreateEntries().Count;

    // --- copying a template ----------------------------------------------------------------------

    [GlobalSetup(Target = nameof(CopyLargestSegment))]
    public void SetupCopy()
    {
        Setup();
        FreshHost();
        SceneManager.LoadScene(MainScene.Name);
        PlayUntilOpeningScreen();
        var generator = GameGlobals.Instance!.trackGenerator!;
        int most = -1;
        foreach (var list in new[] { generator.startTracks, generator.tracks, generator.trackInjections })
            foreach (var t in list)
            {
                if (t == null) continue;
                int n = CountObjects(t.transform);
                if (n > most) { most = n; _largestSegment = t; }
            }
        if (_largestSegment == null) throw new InvalidOperationException("The track generator holds no segment templates.");
        Console.WriteLine($"// largest segment template: '{_largestSegment.name}', {most} objects");
        // Warm up the copier's per-type plans, as the pools have done by the time a run starts.
        EngineObject.DestroyImmediate(SceneObject.Instantiate(_largestSegment));
        CloseListGaps();
    }

    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    /// <summary>
    /// Copies of the largest segment template into the running scene, far off the track; each op is
    /// one Instantiate (64 per iteration, taken off again between iterations).
    /// </summary>
    [Benchmark(OperationsPerInvoke = CopiesPerOp)]
    public void CopyLargestSegment()
    {
        var at = new System.Numerics.Vector3(0f, 0f, 100000f);
        for (int i = 0; i < _copies.Length; i++)
            _copies[i] = SceneObject.Instantiate(_largestSegment, at, System.Numerics.Quaternion.Identity);
    }

    [IterationCleanup(Target = nameof(CopyLargestSegment))]
    public void CleanupCopies()
    {
        for (int i = 0; i < _copies.Length; i++)
        {
            EngineObject.DestroyImmediate(_copies[i]);
            _copies[i] = null!;
        }
        CloseListGaps();
    }

    // No frame runs between iterations: close the gaps the copies leave in the callback lists as the
    // next frame's walk would.
    private static void CloseListGaps()
    {
        Lifecycle.frameList.BeginWalk(out _);
        Lifecycle.frameList.EndWalk();
        Lifecycle.physicsList.BeginWalk(out _);
        Lifecycle.physicsList.EndWalk();
    }
}
