using System.Globalization;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The settings window of the opening screen: music and effects volume, the swipe length, the keys
/// of the four moves, the advert switch and the accessibility switches. Every change is stored at once and holds after a
/// restart. The window sits on an object that is always on, so the stored volumes reach the mixer
/// when the scene starts, before the window is ever opened; a stored value out of range is reported
/// once and read at the nearest end of its range. While the window is open the hub, which would ask
/// to quit on the back key, is held; the back key (Escape, the pad's B or Back) closes the window,
/// or, while a move waits for its key, gives that up.
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    /// <summary>0..100 (percent), absent = 100: scales the music in the mixer.</summary>
    public const string MusicVolumeKey = "musicVolume";
    /// <summary>0..100 (percent), absent = 100: scales every other sound.</summary>
    public const string EffectsVolumeKey = "effectsVolume";
    public const int VolumeDefault = 100;
    public const int VolumeStep = 10;
    public const int SwipeStep = 10;

    public const string ChooseKeyText = "Press the key for {0}. Esc keeps the old one.";
    public const string KeysHelpText = "Click a key, then press the new one. The arrows always steer too.";

    /// <summary>The backdrop and the window: shown while the window is open.</summary>
    public SceneObject? holder;
    public TweenPosition? slide;
    public AudioController? audio;
    public Text? musicValue;
    public Image? musicBar;
    public Text? effectsValue;
    public Image? effectsBar;
    public Text? swipeValue;
    public Image? swipeBar;
    /// <summary>The key caps of the moves, in <see cref="RunnerMove"/> order.</summary>
    public Text?[] keyCaps = new Text?[4];
    /// <summary>A line under the keys: what a key press will do, or why a key cannot be taken.</summary>
    public Text? notice;
    /// <summary>The opening screen's help line, kept true to the keys.</summary>
    public Text? controlsHelp;

    private static readonly Key[] AllKeys = BuildKeys();

    [Runtime] private bool _open;
    [Runtime] private int _capturing = -1;
    [Runtime] private readonly HubHold _hub = new();

    public bool isOpen => _open;

    /// <summary>A move is waiting for the key the player presses next.</summary>
    public bool isCapturing => _capturing >= 0;

    private static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) keys.Add(k);
        return keys.ToArray();
    }

    protected override void OnCreate()
    {
        ReportStored();
        ApplyVolumes();
        Accessibility.Apply();
        if (holder.IsAlive()) holder!.SetActive(false);
        ShowHelp();
    }

    protected override void OnDisable() => _hub.Release();

    // --- opening and closing -----------------------------------------------------------------------

    public void open()
    {
        if (_open) return;
        _open = true;
        _capturing = -1;
        Say(KeysHelpText);
        ShowAll();
        if (holder.IsAlive()) holder!.SetActive(true);
        if (slide.IsAlive())
        {
            slide!.ResetToBeginning();
            slide.PlayForward();
        }
        _hub.Hold();
        Tap();
    }

    public void close()
    {
        if (!_open) return;
        _open = false;
        _capturing = -1;
        if (holder.IsAlive()) holder!.SetActive(false);
        Tap();
        // The hub comes back once the back key that closed the window is let go.
    }

    protected override void OnFrame()
    {
        if (!_open)
        {
            if (_hub.isHeld && !Input.GetKey(Key.Escape)) _hub.Release();
            return;
        }
        if (isCapturing)
        {
            Capture();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) close();
    }

    // --- the settings --------------------------------------------------------------------------------

    public void musicDown() => StepVolume(MusicVolumeKey, -1);
    public void musicUp() => StepVolume(MusicVolumeKey, 1);
    public void effectsDown() => StepVolume(EffectsVolumeKey, -1);
    public void effectsUp() => StepVolume(EffectsVolumeKey, 1);
    public void swipeDown() => StepSwipe(-1);
    public void swipeUp() => StepSwipe(1);

    public void bindJump() => StartCapture(RunnerMove.Jump);
    public void bindRoll() => StartCapture(RunnerMove.Roll);
    public void bindRight() => StartCapture(RunnerMove.Right);
    public void bindLeft() => StartCapture(RunnerMove.Left);

    /// <summary>A switch of the accessibility row stored its new value: the text size and the outlines follow at once.</summary>
    public void accessibilityChanged() => Accessibility.Apply();

    public void defaultKeys()
    {
        _capturing = -1;
        KeyBindings.ResetToDefaults();
        Say(KeysHelpText);
        ShowKeys();
        ShowHelp();
        Tap();
    }

    /// <summary>A stored volume, read within 0..100.</summary>
    public static int Volume(string key) => Math.Clamp(KeyValueStore.GetInt(key, VolumeDefault), 0, 100);

    public static int SwipeLength()
        => Math.Clamp(KeyValueStore.GetInt(TouchController.SwipeLengthKey, TouchController.SwipeLengthDefault),
            TouchController.SwipeLengthMin, TouchController.SwipeLengthMax);

    private void StepVolume(string key, int direction)
    {
        KeyValueStore.SetInt(key, Stepped(Volume(key), direction, VolumeStep, 0, 100));
        ApplyVolumes();
        ShowAll();
        // Heard at the new level: the tap is an effect, and the music is playing anyway.
        Tap();
    }

    private void StepSwipe(int direction)
    {
        int value = Stepped(SwipeLength(), direction, SwipeStep, TouchController.SwipeLengthMin, TouchController.SwipeLengthMax);
        KeyValueStore.SetInt(TouchController.SwipeLengthKey, value);
        ShowAll();
        Tap();
    }

    // To the next multiple of the step, so a hand-edited 35 goes to 40 or 30.
    private static int Stepped(int value, int direction, int step, int min, int max)
    {
        int next = direction > 0 ? (value / step + 1) * step : ((value + step - 1) / step - 1) * step;
        return Math.Clamp(next, min, max);
    }

    private static void ApplyVolumes()
    {
        AudioMixer.Shared.SetGroupVolume(AudioGroup.Music, Volume(MusicVolumeKey) / 100f);
        AudioMixer.Shared.SetGroupVolume(AudioGroup.Effects, Volume(EffectsVolumeKey) / 100f);
    }

    // --- a move's key --------------------------------------------------------------------------------

    private void StartCapture(RunnerMove move)
    {
        _capturing = (int)move;
        ShowKeys();
        Say(string.Format(CultureInfo.InvariantCulture, ChooseKeyText, Name(move)));
        Tap();
    }

    /// <summary>The first key pressed goes to the waiting move; Escape, a click or a pad button keep the old key.</summary>
    private void Capture()
    {
        var move = (RunnerMove)_capturing;
        if (Input.GetKeyDown(Key.Escape) || Input.pointerDown || Input.anyPadPressed)
        {
            _capturing = -1;
            Say(KeysHelpText);
            ShowKeys();
            return;
        }
        for (int i = 0; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            if (!Input.GetKeyDown(key)) continue;
            if (!KeyBindings.Set(move, key))
            {
                Say($"{KeyBindings.CapOf(key)} is kept for the menus and the window: press another key.");
                return;
            }
            _capturing = -1;
            Say($"{Name(move)} is on {KeyBindings.CapOf(key)} now.");
            ShowKeys();
            ShowHelp();
            Tap();
            return;
        }
    }

    private static string Name(RunnerMove move) => move.ToString().ToUpperInvariant();

    // --- what the window shows -----------------------------------------------------------------------

    private void ShowAll()
    {
        ShowLevel(musicValue, musicBar, Volume(MusicVolumeKey), 100);
        ShowLevel(effectsValue, effectsBar, Volume(EffectsVolumeKey), 100);
        ShowLevel(swipeValue, swipeBar, SwipeLength(), TouchController.SwipeLengthMax);
        ShowKeys();
    }

    private static void ShowLevel(Text? value, Image? bar, int percent, int full)
    {
        if (value.IsAlive()) value!.text = percent.ToString(CultureInfo.InvariantCulture) + " %";
        if (bar.IsAlive()) bar!.fillAmount = percent / (float)full;
    }

    private void ShowKeys()
    {
        Span<Key> keys = stackalloc Key[KeyBindings.Moves.Length];
        KeyBindings.Resolve(keys);
        for (int i = 0; i < keyCaps.Length && i < keys.Length; i++)
        {
            var cap = keyCaps[i];
            if (cap.IsAlive()) cap!.text = i == _capturing ? "?" : KeyBindings.CapOf(keys[i]);
        }
    }

    private void ShowHelp()
    {
        if (!controlsHelp.IsAlive()) return;
        Span<Key> keys = stackalloc Key[KeyBindings.Moves.Length];
        KeyBindings.Resolve(keys);
        string left = KeyBindings.CapOf(keys[(int)RunnerMove.Left]), right = KeyBindings.CapOf(keys[(int)RunnerMove.Right]);
        string jump = KeyBindings.CapOf(keys[(int)RunnerMove.Jump]), roll = KeyBindings.CapOf(keys[(int)RunnerMove.Roll]);
        controlsHelp!.text = $"Swipe or {left}/{right}/{jump}/{roll} and arrows - Click to fight - Esc to pause - F11 full screen";
    }

    private void Say(string text)
    {
        if (notice.IsAlive()) notice!.text = text;
    }

    private void Tap()
    {
        if (audio.IsAlive()) audio!.playSound("UITap", false);
    }

    // --- the save ------------------------------------------------------------------------------------

    private static void ReportStored()
    {
        Range(MusicVolumeKey, 0, 100, VolumeDefault);
        Range(EffectsVolumeKey, 0, 100, VolumeDefault);
        Range(TouchController.SwipeLengthKey, TouchController.SwipeLengthMin, TouchController.SwipeLengthMax, TouchController.SwipeLengthDefault);
        foreach (var problem in KeyBindings.Problems()) Log.Warning("Settings: " + problem + ".");

        static void Range(string key, int min, int max, int fallback)
        {
            int value = KeyValueStore.GetInt(key, fallback);
            if (value >= min && value <= max) return;
            Log.Warning($"Settings: \"{key}\" holds {value}, outside {min} to {max}: {Math.Clamp(value, min, max)} is used.");
        }
    }
}
