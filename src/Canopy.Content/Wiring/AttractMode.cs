using System.Collections;
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>
/// The attract mode: after a while untouched on the opening screen the built-in player runs a demo
/// behind the menu, which shows through faded with a "DEMO" hint on it. Any key, click, touch or
/// gamepad button or push brings the menu back at once: the demo run is given up as a player gives a run up, and the runner
/// is back at the start.
///
/// A demo changes no stored value. While it runs the game plays on a copy of the save set beside the
/// real one (a copy in which the tutorial counts as done, so a first-time player's demo runs a normal
/// track); when it ends the untouched save is read back and the copy deleted. Whatever the demo's run
/// would have stored — the tutorial, totals, anything a later feature keeps — goes with the copy.
/// A fall ends the demo after a moment instead of leading to the game-over screen.
/// </summary>
public sealed class AttractMode : Behaviour
{
    /// <summary>Beside the save file while a demo runs.</summary>
    public const string DemoStoreSuffix = ".demo";
    public const string HintText = "PRESS ANY KEY";

    public float idleSeconds = 20f;
    /// <summary>A demo that has not ended in a fall ends after this long.</summary>
    public float demoSeconds = 45f;
    /// <summary>How long the fall is shown before the menu comes back.</summary>
    public float fallSeconds = 1.5f;
    /// <summary>How much of the menu shows while the demo runs behind it.</summary>
    public float menuAlpha = 0.4f;

    public GameState? runningState;
    public GameState? leaveRunState;
    public GameState? gameOverState;
    public SceneObject? menuPanel;
    public SceneObject? hud;
    public Button? playButton;
    /// <summary>The "DEMO" hint, and a sheet over the menu that takes the press that ends the demo.</summary>
    public SceneObject? hint;
    public AutoPlayer? pilot;

    /// <summary>A demo is running.</summary>
    [Runtime] public bool inDemo;

    [Runtime] private float _idle;
    [Runtime] private float _demoTime;
    [Runtime] private float _fellAt = -1f;
    [Runtime] private string? _realStore;
    [Runtime] private string? _demoStore;
    [Runtime] private bool _asideFailureReported;
    [Runtime] private readonly List<Graphic> _faded = new();
    [Runtime] private readonly List<float> _fadedAlpha = new();

    private static readonly Key[] Keys = BuildKeys();

    private static Key[] BuildKeys()
    {
        var all = Enum.GetValues<Key>();
        var keys = new List<Key>(all.Length);
        foreach (var k in all)
            if (k != Key.None) keys.Add(k);
        return keys.ToArray();
    }

    protected override void OnFrame()
    {
        // The demo's own watch runs after every component's frame (see Watch).
        if (inDemo) return;
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || hub!.currentGameState != GameGlobals.OpeningSceneStateName || AnyInputHeld())
        {
            _idle = 0f;
            return;
        }
        _idle += GameTime.unscaledDeltaTime;
        // A dialog, an advert or a window over the menu is something the player is reading: no demo under it.
        if (_idle >= idleSeconds && MenuInFront()) StartDemo();
    }

    protected override void OnQuit() => Abandon();

    protected override void OnDestroy() => Abandon();

    /// <summary>
    /// The runner fell. A player's run goes on to its end; a demo shows the fall for a moment and
    /// then gives the menu back.
    /// </summary>
    public void runnerFell()
    {
        if (!inDemo)
        {
            if (gameOverState.IsAlive()) gameOverState!.ExecuteAll();
            return;
        }
        if (_fellAt >= 0f) return;
        _fellAt = _demoTime;
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive()) return;
        if (hub!.controller.IsAlive()) hub.controller!.enabled = false;
        hub.playPlayerAnimaiton("death");
    }

    // --- the demo --------------------------------------------------------------------------------

    private void StartDemo()
    {
        _idle = 0f;
        if (!runningState.IsAlive() || !leaveRunState.IsAlive() || !SetStoreAside()) return;
        inDemo = true;
        _demoTime = 0f;
        _fellAt = -1f;
        Log.Info("Attract mode: the built-in player runs a demo behind the menu.");
        runningState!.ExecuteAll();
        // The run's display is the player's: the demo shows the menu over the running game instead.
        if (hud.IsAlive()) hud!.SetActive(false);
        if (menuPanel.IsAlive()) menuPanel!.SetActive(true);
        FadeMenu();
        if (hint.IsAlive()) hint!.SetActive(true);
        if (pilot.IsAlive()) pilot!.enabled = true;
        StartRoutine(Watch());
    }

    /// <summary>
    /// Runs after every component's frame, so a key the game also acts on (Escape pauses a run) has
    /// been acted on before the demo is given up, and nothing of it is left for the menu to act on.
    /// </summary>
    private IEnumerator Watch()
    {
        while (inDemo)
        {
            yield return null;
            if (!inDemo) yield break;
            _demoTime += GameTime.unscaledDeltaTime;
            if (PlayerInput()) EndDemo("a key or a press");
            else if (_fellAt >= 0f && _demoTime - _fellAt >= fallSeconds) EndDemo("the runner fell");
            else if (_demoTime >= demoSeconds) EndDemo("its time is up");
        }
    }

    private void EndDemo(string why)
    {
        if (!inDemo) return;
        StopShowing();
        // Given up as a player gives a run up: the track starts afresh and the opening screen comes back.
        // The states run while the demo is still on (and on its copy of the save), so whatever they
        // count or store as the menu comes back is the demo's, not the player's.
        leaveRunState!.ExecuteAll();
        inDemo = false;
        RestoreStore();
        _idle = 0f;
        Log.Info($"Attract mode: the demo ends ({why}).");
    }

    // The game is going away: the save is put back, nothing more is played.
    private void Abandon()
    {
        if (!inDemo) return;
        StopShowing();
        inDemo = false;
        RestoreStore();
    }

    private void StopShowing()
    {
        if (pilot.IsAlive()) pilot!.enabled = false;
        if (hint.IsAlive()) hint!.SetActive(false);
        RestoreMenu();
    }

    // --- input -----------------------------------------------------------------------------------

    private static bool AnyInputHeld()
    {
        if (Input.pointerHeld || Input.pointerDown || Input.anyPadInput) return true;
        for (int i = 0; i < Keys.Length; i++)
            if (Input.GetKey(Keys[i])) return true;
        return false;
    }

    /// <summary>A press of the player's this frame (a gamepad's too); the demo player's own key taps do not count.</summary>
    private bool PlayerInput()
    {
        if (Input.pointerDown || Input.anyPadPressed) return true;
        int lastFrame = GameTime.frameCount - 1;
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = Keys[i];
            if (Input.GetKeyDown(k) && !(pilot.IsAlive() && pilot!.Tapped(k, lastFrame))) return true;
        }
        return false;
    }

    /// <summary>The menu is what the player has in front of them: a press on PLAY would reach PLAY.</summary>
    private bool MenuInFront()
    {
        if (!menuPanel.IsAlive() || !menuPanel!.activeInHierarchy || !playButton.IsAlive() || !playButton!.isActiveAndEnabled || !playButton.isLaidOut)
            return false;
        var hit = UISystem.Raycast(playButton.screenRect.center);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == playButton.transform) return true;
        return false;
    }

    // --- the menu, faded -------------------------------------------------------------------------

    private void FadeMenu()
    {
        RestoreMenu();
        if (!menuPanel.IsAlive()) return;
        foreach (var g in menuPanel!.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (hint.IsAlive() && IsUnder(g.transform, hint!.transform)) continue;
            _faded.Add(g);
            _fadedAlpha.Add(g.alpha);
            g.alpha *= menuAlpha;
        }
    }

    private void RestoreMenu()
    {
        for (int i = 0; i < _faded.Count; i++)
            if (_faded[i].IsAlive()) _faded[i].alpha = _fadedAlpha[i];
        _faded.Clear();
        _fadedAlpha.Clear();
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    // --- the save, set aside ---------------------------------------------------------------------

    /// <summary>
    /// Saves what is pending, copies the save and plays on the copy. Returns false, and no demo runs,
    /// when the save cannot be written or copied: the values would not come back whole.
    /// </summary>
    private bool SetStoreAside()
    {
        var real = KeyValueStore.Current;
        // A store that lives in memory has no file to come back from.
        if (real.IsInMemory || real.Path == null || !real.Save()) return false;
        string aside = real.Path + DemoStoreSuffix;
        try
        {
            // Copied the way every data file is written: a link or a FIFO left at the copy's name is replaced, never written through.
            byte[]? saved = DataFile.ReadAll(real.Path, KeyValueFile.MaxBytes, out DataFileState state, out string problem);
            if (saved != null) DataFile.Replace(aside, saved);
            else if (state == DataFileState.Missing) File.Delete(aside);
            else throw new IOException(problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_asideFailureReported) Log.Warning($"Attract mode: no demo, the save could not be copied to '{aside}': {e.Message}");
            _asideFailureReported = true;
            return false;
        }
        _realStore = real.Path;
        _demoStore = aside;
        // A scratch copy: it keeps no previous generation of its own.
        KeyValueStore.Open(aside, keepPrevious: false);
        KeyValueStore.SetInt(StoredKeys.Tutorial, 1);
        return true;
    }

    /// <summary>
    /// At the start, by the copy of the game that holds the data folder: a demo's copy of the save
    /// left by a kill during a demo is deleted (the real save was never touched by it). Returns whether one was.
    /// </summary>
    public static bool DiscardLeftoverDemo(string storePath)
    {
        string aside = storePath + DemoStoreSuffix;
        try
        {
            foreach (string tmp in DataFile.DiscardLeftovers(aside)) Log.Info($"Deleted '{tmp}', left over from a demo.");
            if (!DataFile.DeleteLeftover(aside)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Attract mode: could not delete '{aside}', left over from a demo: {e.Message}");
            return false;
        }
        Log.Info($"Deleted '{aside}', the copy of the save a demo was playing on when the game last stopped.");
        return true;
    }

    private void RestoreStore()
    {
        if (_realStore == null) return;
        string real = _realStore, aside = _demoStore!;
        _realStore = _demoStore = null;
        KeyValueStore.Open(real);
        try { File.Delete(aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // --- the scene -------------------------------------------------------------------------------

    /// <summary>
    /// Builds the attract mode into the main scene: the hint on the menu, the demo's own built-in
    /// player, and the runner's fall routed through it so that a demo never reaches the game-over
    /// screen (a player's fall still goes straight on to it).
    /// </summary>
    public static AttractMode Wire(HubParts hub, InterfaceParts ui, GameState running, GameState leaveRun, GameState gameOver)
    {
        var o = new SceneObject("AttractMode");
        var attract = o.AddComponent<AttractMode>();
        attract.runningState = running;
        attract.leaveRunState = leaveRun;
        attract.gameOverState = gameOver;
        attract.menuPanel = ui.menuPanel;
        attract.hud = ui.hud;
        attract.playButton = ui.playButton;
        attract.hint = BuildHint(ui.menuPanel);

        var pilot = o.AddComponent<AutoPlayer>();
        pilot.enabled = false;
        attract.pilot = pilot;

        var falls = hub.runner.onGameOver.storedListeners;
        int routed = 0;
        foreach (var l in falls)
        {
            if (l.target != gameOver || l.methodName != nameof(GameState.ExecuteAll)) continue;
            l.target = attract;
            l.methodName = nameof(runnerFell);
            routed++;
        }
        if (routed != 1) Log.Error($"Attract mode: the runner's fall should lead to \"{gameOver.name}\" once, found {routed}.");
        return attract;
    }

    /// <summary>The last child of the menu, so it draws over it; it covers the screen to take the waking press.</summary>
    private static SceneObject BuildHint(SceneObject menu)
    {
        var sheet = Panel(menu, "AttractHint", Color.clear);
        // Invisible but solid: the press that ends the demo must not also reach a menu button.
        sheet.raycastTarget = true;
        // Low on the screen, over the menu's help line: the runner and the track ahead stay in view.
        var band = Box(sheet.sceneObject, "band", anchor: new Vector2(0.5f, 0.075f), size: new Vector2(560, 84), offset: Vector2.Zero,
            color: new Color(0f, 0f, 0f, 0.65f), corner: 26);
        var badge = Box(band.sceneObject, "badge", anchor: new Vector2(0f, 0.5f), size: new Vector2(150, 60), offset: new Vector2(95, 0),
            color: Sun, corner: 18);
        Label(badge.sceneObject, "label", "DEMO", anchor: Middle, size: new Vector2(140, 56), offset: Vector2.Zero, fontSize: 38, color: Ink);
        Label(band.sceneObject, "label", HintText, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(370, 60), offset: new Vector2(85, 0),
            fontSize: 36, color: Cream);
        sheet.sceneObject.SetActive(false);
        return sheet.sceneObject;
    }
}
