using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Menu navigation by gamepad and keyboard: the stick, the d-pad or the arrow keys move a focus
/// between the buttons of the screen in front (those a click would reach), A, Start or Enter press
/// the focused one, and a ring drawn around it shows where it is. Only while no run is in play:
/// then the same stick and arrows steer the runner. With a gamepad attached the ring is always
/// there; from the keyboard it shows with the first arrow or Enter and goes when the mouse moves.
/// A press only acts on a button the ring has been shown on, and it acts once every component has
/// had the frame, so the button that starts a run does not also hand its press to the runner.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>The ring's holder on a canvas of its own (pixels), above every screen.</summary>
    public Image? ring;
    /// <summary>The ring's four sides: top, bottom, left, right.</summary>
    public Image?[] sides = new Image?[4];
    /// <summary>Canvas units between a button's edge and the ring, and the ring's thickness.</summary>
    public float gap = 7f;
    public float thickness = 6f;
    /// <summary>Where the focus goes first on a screen, when one of these is there: the safe or the main button.</summary>
    public List<Button> preferred = new();
    /// <summary>While a move waits for its key, keys and pad are the window's.</summary>
    public SettingsWindow? settings;

    [Runtime] private readonly UIFocus _focus = new();
    [Runtime] private Button? _shown;
    [Runtime] private Button? _toPress;
    [Runtime] private bool _keyboard;
    [Runtime] private Vector2 _pointer;

    /// <summary>The button the ring is on, or none.</summary>
    public Button? focused => _shown;

    /// <summary>A run is under way: the stick, the d-pad and the arrows steer.</summary>
    public static bool RunInPlay()
    {
        var hub = GameGlobals.Instance;
        return hub.IsAlive() && hub!.isInGamePlay() && hub.controller.IsAlive() && hub.controller!.enabled;
    }

    protected override void OnCreate() => Hide();

    protected override void OnDisable() => Hide();

    protected override void OnFrame()
    {
        if (RunInPlay() || (settings.IsAlive() && settings!.isCapturing))
        {
            _focus.Clear();
            _keyboard = false;
            Hide();
            return;
        }

        var pointer = Input.mousePosition;
        if (Input.pointerDown || pointer != _pointer) _keyboard = false;
        _pointer = pointer;

        var direction = Input.padDirectionDown;
        if (direction == PadDirection.None) direction = Arrow();
        bool submit = Input.GetPadButtonDown(PadButton.A) || Input.GetPadButtonDown(PadButton.Start) || Input.GetKeyDown(Key.Enter);
        if (direction != PadDirection.None || submit) _keyboard = true;
        if (!Input.padConnected && !_keyboard)
        {
            Hide();
            return;
        }

        // The first sight of the focus on a screen only shows it: nothing moves or is pressed unseen.
        if (_shown != null && _focus.focused == _shown && _focus.Validate())
        {
            if (direction != PadDirection.None) _focus.Move(direction);
            else if (submit && _toPress == null)
            {
                _toPress = _focus.focused;
                InvokeLater(nameof(pressFocused), 0f);
            }
        }
        else if (!_focus.Validate()) _focus.FocusDefault(preferred);

        Show(_focus.focused);
    }

    private void pressFocused()
    {
        var button = _toPress;
        _toPress = null;
        if (button.IsAlive() && UIFocus.IsReachable(button!)) button!.Press();
    }

    private static PadDirection Arrow()
    {
        if (Input.GetKeyDown(Key.Up)) return PadDirection.Up;
        if (Input.GetKeyDown(Key.Down)) return PadDirection.Down;
        if (Input.GetKeyDown(Key.Right)) return PadDirection.Right;
        if (Input.GetKeyDown(Key.Left)) return PadDirection.Left;
        return PadDirection.None;
    }

    // --- the ring ------------------------------------------------------------------------------------

    private void Show(Button? button)
    {
        _shown = button;
        if (!ring.IsAlive()) return;
        if (button == null)
        {
            Hide();
            return;
        }
        float scale = button.canvas?.scaleFactor ?? 1f;
        float edge = (gap + thickness) * scale, t = thickness * scale;
        var r = button.screenRect;
        ring!.anchoredPosition = r.center - new Vector2(Input.screenWidth, Input.screenHeight) * 0.5f;
        ring.sizeDelta = r.size + new Vector2(2f * edge, 2f * edge);
        // A slow pulse, so the ring reads as the focus and not as part of the button.
        float pulse = 0.9f + 0.1f * MathF.Sin(GameTime.unscaledTime * 5f);
        for (int i = 0; i < sides.Length; i++)
        {
            var side = sides[i];
            if (!side.IsAlive()) continue;
            bool across = i < 2;
            // The upright sides stop short of the top and bottom ones, so the corners are not drawn twice.
            side!.sizeDelta = across ? new Vector2(0f, t) : new Vector2(t, -2f * t);
            side.cornerRadius = t * 0.5f;
            side.alpha = pulse;
        }
        if (!ring.sceneObject.activeSelf) ring.sceneObject.SetActive(true);
    }

    private void Hide()
    {
        _shown = null;
        if (ring.IsAlive() && ring!.sceneObject.activeSelf) ring.sceneObject.SetActive(false);
    }
}
