using System.Globalization;
using System.Numerics;
using System.Text;
using Canopy.Content;
using Canopy.Engine;
using Xunit.Sdk;
using SwipeDirection = Canopy.Game.TouchController.SwipeDirection;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// Plays the real game on the headless host as a player would: boots the Boot scene into Main, then
/// clicks buttons where they are drawn, taps keys, drags swipes, and reads what is on screen and what
/// is heard. Frames are the host's 1/60 s; after each one the interface is laid out again, as the
/// host does before it draws, so what the story reads is the picture of that frame.
/// The save is a real file in a temporary folder, so <see cref="Restart"/> starts the game again on
/// the same save. Every failed expectation tells what the player would have seen.
/// </summary>
public sealed class ScenePlayer : IDisposable
{
    public const float Frame = EngineHost.DefaultFrame;

    // How far a swipe drags, in pixels: well past the detector's 1/25 of the screen width.
    private const float SwipeLength = 140f;

    private readonly string _folder;
    private readonly bool _autoplay;
    private readonly int _seed;
    private readonly List<Action> _watchers = new();
    private readonly float[] _mix = new float[4096 * AudioMixer.OutputChannels];
    private double _mixPending;
    private bool _disposed;

    public LogCapture Log { get; }

    /// <summary>The save file of this game; it outlives <see cref="Restart"/> and goes with <see cref="Dispose"/>.</summary>
    public string SavePath { get; }

    /// <summary>A fresh host on an empty save; <see cref="Boot"/> starts the game.</summary>
    public ScenePlayer(bool autoplay = false, int seed = 12345)
    {
        _autoplay = autoplay;
        _seed = seed;
        _folder = Path.Combine(Path.GetTempPath(), "canopy-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        SavePath = Path.Combine(_folder, DataFolder.StoreFileName);
        Log = new LogCapture();
        StartHost();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Dispose();
        EngineHost.Reset();
        PlayerSegments.folder = null;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private void StartHost()
    {
        EngineHost.Reset(_seed);
        _mixPending = 0;
        KeyValueStore.Open(SavePath);
        // As the host does: the player's segments folder is in the data folder.
        PlayerSegments.folder = SegmentsFolder;
        PlayerSegments.tryOut = null;
        GameContent.Register(_autoplay);
    }

    // --- the save ------------------------------------------------------------------------------

    /// <summary>Writes values into the save as an earlier session would have, before the game boots.</summary>
    public ScenePlayer WithSave(params (string key, int value)[] values)
    {
        foreach (var (key, value) in values) KeyValueStore.SetInt(key, value);
        KeyValueStore.Save();
        return this;
    }

    /// <summary>The player's own segments folder in this game's data folder.</summary>
    public string SegmentsFolder => Path.Combine(_folder, PlayerSegments.FolderName);

    /// <summary>Puts segment files into the player's folder, as a player would before starting the game.</summary>
    public ScenePlayer WithPlayerSegments(params (string file, string text)[] files)
    {
        Directory.CreateDirectory(SegmentsFolder);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(SegmentsFolder, file), text);
        return this;
    }

    /// <summary>A returning player: the first start and the tutorial are behind them.</summary>
    public ScenePlayer AsReturningPlayer()
        => WithSave((StoredKeys.FirstStart, 1), (StoredKeys.Audio, 1), (StoredKeys.Tutorial, 1));

    /// <summary>The value in the save as the game has it now (written to the file at the end of each frame).</summary>
    public int Stored(string key, int defaultValue = 0) => KeyValueStore.GetInt(key, defaultValue);

    /// <summary>The value as the file on disk holds it: what a restart would read.</summary>
    public int? StoredOnDisk(string key)
    {
        var file = new KeyValueFile(SavePath);
        file.Load();
        return file.HasKey(key) ? file.GetInt(key) : null;
    }

    // --- starting and stopping -------------------------------------------------------------------

    /// <summary>Loads "Boot" and plays frames until "Main" is up and the game is in its first state.</summary>
    public ScenePlayer Boot()
    {
        try
        {
            SceneManager.LoadScene(BootScene.Name);
            RunUntil(() => SceneManager.activeScene.name == MainScene.Name && GameGlobals.Instance?.currentGameState != null, 20f,
                "the main scene to load and the game to enter its first state");
            return this;
        }
        catch
        {
            // `using var game = new ScenePlayer().Boot()` never gets the instance to dispose.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The player closes the game and starts it again: a fresh host on the same save file. Frame
    /// watchers are dropped with the old scene.
    /// </summary>
    public ScenePlayer Restart()
    {
        EngineLoop.Quit();
        _watchers.Clear();
        StartHost();
        return Boot();
    }

    // --- time ----------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="watcher"/> after every frame from now on (to record what each frame showed).</summary>
    public void EachFrame(Action watcher) => _watchers.Add(watcher);

    /// <summary>
    /// The fewest bytes the main thread allocated over <paramref name="frames"/> frames, in the quietest
    /// of <paramref name="windows"/> windows played one after the other. Steady play costs nothing a
    /// frame, so its quietest window is 0; a one-off of the whole test process (a first call since the
    /// test run began, which depends on the order the stories ran in) only spoils the window it lands in.
    /// </summary>
    public long FewestBytesOver(int frames, int windows = 3)
    {
        long fewest = long.MaxValue;
        for (int w = 0; w < windows && fewest != 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineHost.Step(Frame);
            UISystem.UpdateLayout();
            AdvanceAudio();
            for (int w = 0; w < _watchers.Count; w++) _watchers[w]();
        }
    }

    /// <summary>Plays whole frames for at least this much real time.</summary>
    public void Run(float seconds) => Step(FramesFor(seconds));

    /// <summary>Plays frames until the condition holds; fails, telling what the player sees, when it has not after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string waitingFor)
    {
        if (!TryRunUntil(condition, maxSeconds)) Fail($"Waited {maxSeconds:0.#} s for {waitingFor}; it did not happen.");
    }

    public bool TryRunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = FramesFor(maxSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / Frame - 1e-4f);

    // The host's output drains the mixer as time passes, which is what ends a sound that does not loop.
    private void AdvanceAudio()
    {
        _mixPending += Frame * AudioMixer.Shared.outputRate;
        int frames = (int)_mixPending;
        _mixPending -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _mix.Length / AudioMixer.OutputChannels);
            AudioMixer.Shared.Render(_mix, n);
            frames -= n;
        }
    }

    // --- acting --------------------------------------------------------------------------------

    /// <summary>
    /// Presses the pointer on the centre of the button as it is drawn for one frame and lifts it the next.
    /// Fails when the button is not shown, or when something else is drawn or catches the pointer there.
    /// </summary>
    public void Click(string button)
    {
        var o = Screen.Find(button) ?? Fail<SceneObject>($"There is no button '{button}' in the scene.");
        var b = o.GetComponent<Button>() ?? Fail<Button>($"'{Screen.PathOf(o)}' is not a button.");
        if (!Screen.IsShown(o)) Fail($"Wanted to click '{button}', but it is not on screen.");
        if (!b.interactable) Fail($"Wanted to click '{button}', but it is greyed out.");
        var at = Screen.RectOf(o).center;
        var seen = Screen.TopmostAt(at);
        if (seen == null || !Screen.IsUnder(seen.sceneObject, o))
            Fail($"Wanted to click '{button}', but '{(seen == null ? "nothing" : Screen.PathOf(seen.sceneObject))}' is drawn over its centre.");
        var hit = UISystem.Raycast(at);
        if (ButtonOf(hit) != b)
            Fail($"Wanted to click '{button}', but a press at its centre goes to '{(hit == null ? "nothing" : Screen.PathOf(hit.sceneObject))}'.");
        Input.SetPointer(at, true);
        Step();
        Input.SetPointer(at, false);
        Step();
    }

    // The button a press on this element reaches, as the interface routes it: the nearest one above it on its canvas.
    private static Button? ButtonOf(UIElement? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<Button>() is { enabled: true } b) return b;
            if (t.sceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>A tap on the 3D view (nothing of the interface there), as a fight move is made.</summary>
    public void Tap(Vector2? point = null)
    {
        var at = point ?? Screen.Size * 0.5f;
        Input.SetPointer(at, true);
        Step();
        Input.SetPointer(at, false);
        Step();
    }

    /// <summary>Taps a key: down during one frame, up by the next.</summary>
    public void Press(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    /// <summary>Drags the pointer from the middle of the screen in a direction over three frames, then lifts it.</summary>
    public void Swipe(SwipeDirection direction)
    {
        var dir = direction switch
        {
            SwipeDirection.Up => Vector2.UnitY,
            SwipeDirection.Down => -Vector2.UnitY,
            SwipeDirection.Right => Vector2.UnitX,
            SwipeDirection.Left => -Vector2.UnitX,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "A swipe goes up, down, left or right."),
        };
        var start = Screen.Size * 0.5f;
        Input.SetPointer(start, true);
        Step();
        Input.SetPointer(start + dir * (SwipeLength * 0.5f), true);
        Step();
        Input.SetPointer(start + dir * SwipeLength, true);
        Step();
        Input.SetPointer(start + dir * SwipeLength, false);
        Step();
    }

    // --- reading -------------------------------------------------------------------------------

    public GameGlobals Hub => GameGlobals.Instance ?? Fail<GameGlobals>("The game has no hub: the main scene is not running.");

    /// <summary>The game state the flow is in now.</summary>
    public string? State => GameGlobals.Instance?.currentGameState;

    public float TimeScale => GameTime.timeScale;

    public Vector3 Runner => Named("Player").transform.position;

    public Vector3 Camera => Named("Main Camera").transform.position;

    /// <summary>The game has asked the host to stop.</summary>
    public bool QuitRequested => Application.quitRequested;

    /// <summary>The track segment under the runner: the laid (active) copy whose stretch of z holds the runner.</summary>
    public Canopy.Game.Track? Segment
    {
        get
        {
            var generator = GameGlobals.Instance?.trackGenerator;
            if (generator == null) return null;
            float z = Runner.Z;
            Canopy.Game.Track? found = null;
            Look(generator.tutorialTrackInstance);
            foreach (var o in generator.startTrackPool) Look(o);
            foreach (var o in generator.trackPool) Look(o);
            foreach (var o in generator.injectedTrackPool) Look(o);
            foreach (var o in generator.fallbackCopies) Look(o);
            return found;

            void Look(SceneObject? o)
            {
                if (found != null || o == null || !o.activeInHierarchy || o.GetComponent<Canopy.Game.Track>() is not { } t) return;
                float start = o.transform.position.Z;
                if (z >= start && z < start + t.zSize) found = t;
            }
        }
    }

    /// <summary>The runner is on the tutorial's segment.</summary>
    public bool OnTutorial => Segment is { } t && t.sceneObject == Hub.trackGenerator?.tutorialTrackInstance;

    /// <summary>The digits the score board in the clearing spells, left to right as the camera sees them.</summary>
    public string SignDigits
    {
        get
        {
            var board = SceneObject.FindObjectOfType<ScoreBoard>() ?? Fail<ScoreBoard>("There is no score board in the scene.");
            var root = board.scoreRoot!.transform;
            var digits = new List<(float x, string d)>();
            for (int i = 0; i < root.childCount; i++)
            {
                var t = root.GetChild(i);
                if (t.sceneObject.IsAlive()) digits.Add((t.position.X, t.sceneObject.name.Replace("(Clone)", "", StringComparison.Ordinal)));
            }
            return string.Concat(digits.OrderBy(d => d.x).Select(d => d.d));
        }
    }

    public bool IsShown(string nameOrPath) => Screen.Find(nameOrPath) is { } o && Screen.IsShown(o);

    public bool IsFullyInView(string nameOrPath) => Screen.Find(nameOrPath) is { } o && Screen.IsFullyInView(o);

    /// <summary>Shown, and nothing outside it is drawn over any part of it.</summary>
    public bool IsOnTop(string nameOrPath) => Screen.Find(nameOrPath) is { } o && Screen.IsShown(o) && Screen.Covering(o).Count == 0;

    /// <summary>The path of what is drawn topmost at a point of the screen (pixels, y up), or null.</summary>
    public string? TopmostAt(Vector2 point) => Screen.TopmostAt(point) is { } g ? Screen.PathOf(g.sceneObject) : null;

    /// <summary>What is drawn over the object, by path.</summary>
    public List<string> Covering(string nameOrPath) => Screen.Covering(Element(nameOrPath)).Select(g => Screen.PathOf(g.sceneObject)).ToList();

    /// <summary>The visible text of a label (colour markup removed), or of the first label under the object.</summary>
    public string Label(string nameOrPath) => Screen.LabelOf(Element(nameOrPath));

    public Rect RectOf(string nameOrPath) => Screen.RectOf(Element(nameOrPath));

    public List<Sound> Sounds => Sound.Playing();

    /// <summary>The clip is playing somewhere, loud enough to hear.</summary>
    public bool IsHeard(string clip) => Sound.Playing().Any(s => s.Clip == clip && s.Heard);

    /// <summary>The clip is playing somewhere, even at no volume (a fade's first or last frame, a far animal).</summary>
    public bool IsPlaying(string clip) => Sound.Playing().Any(s => s.Clip == clip);

    private static SceneObject Element(string nameOrPath)
        => Screen.Find(nameOrPath) ?? Fail<SceneObject>($"There is no interface object '{nameOrPath}' in the scene.");

    /// <summary>A scene object by name (active ones only, as the game finds them).</summary>
    public static SceneObject Named(string name)
        => SceneObject.Find(name) ?? Fail<SceneObject>($"There is no active object '{name}' in the scene.");

    // --- telling -------------------------------------------------------------------------------

    /// <summary>What the player has in front of them: state, panels, labels, sounds, runner, camera, time.</summary>
    public string Describe()
    {
        var b = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        b.Append(inv, $"At {GameTime.unscaledTime:0.00} s (frame {GameTime.frameCount}), state {State ?? "(none)"}, time scale {GameTime.timeScale:0.##}").AppendLine();
        b.AppendLine(Screen.Describe());
        b.Append("sounds playing: ").AppendJoin(", ", Sound.Playing()).AppendLine();
        if (SceneObject.Find("Player") is { } p) b.Append(inv, $"runner at {Show(p.transform.position)}");
        if (SceneObject.Find("Main Camera") is { } c) b.Append(inv, $", camera at {Show(c.transform.position)}");
        var errors = Log.Errors.Select(e => e.Message.Split('\n')[0]).ToList();
        if (errors.Count > 0) b.AppendLine().Append("errors logged: ").AppendJoin(" | ", errors);
        return b.ToString();

        static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
    }

    /// <summary>Fails the story when the player would not see this; the message carries what they do see.</summary>
    public void Expect(bool fact, string what)
    {
        if (!fact) Fail("Expected " + what + ".");
    }

    public void ExpectNoErrors() => Expect(!Log.Errors.Any(), "no error in the log");

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string message) => throw new XunitException(message + "\n" + Describe());

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static T Fail<T>(string message) => throw new XunitException(message + "\n" + StaticDescribe());

    // Without an instance at hand (a lookup helper): the screen and the state only.
    private static string StaticDescribe()
        => $"state {GameGlobals.Instance?.currentGameState ?? "(none)"}, time scale {GameTime.timeScale:0.##}\n{Screen.Describe()}";
}
