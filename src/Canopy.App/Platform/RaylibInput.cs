using System.Numerics;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>
/// Feeds the engine's input from Raylib's keyboard, mouse and first gamepad. The window's events are
/// fetched twice a frame: when the frame is shown (Raylib's own fetch, taken by <see cref="Collect"/>)
/// and again just before the frame is made (<see cref="Poll"/>), so a key pressed while the host
/// waited for the frame's moment reaches that frame. The engine keeps every press until its frame.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();

    private static readonly (PadButton button, GamepadButton raylib)[] PadButtons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    };

    private const int Pad = 0;

    // A stick at rest never reads exactly 0; below this it is at rest, so a recording is not a line per frame of noise.
    private const float StickRest = 0.15f;

    private readonly PointerEvents _pointer = new();
    private readonly bool _hooked;
    private bool _polledDown;

    /// <summary>Set by <see cref="Poll"/> when the player pressed F11 or Alt+Enter this frame.</summary>
    public bool FullscreenToggled { get; private set; }

    private bool _toggleSeen;

    /// <summary>Needs the window open: the mouse hook goes on the window.</summary>
    public RaylibInput()
    {
        _hooked = GlfwMouseHook.Install(_pointer);
    }

    /// <summary>Fetches the window's events once more and gives the engine everything since the last frame.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Collect();
        FullscreenToggled = _toggleSeen;
        _toggleSeen = false;

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Input.SetScreenSize(w, h);
        var m = Raylib.GetMousePosition();
        var (at, held) = _pointer.Next(m);
        Input.SetPointer(new Vector2(at.X, h - at.Y), held);
    }

    /// <summary>
    /// Takes what Raylib's last fetch of the window's events brought: its queue of presses is emptied
    /// by the next fetch, so this runs after each one.
    /// </summary>
    public void Collect()
    {
        // Raylib queues every press, even one released again before this frame looked. Alt counts
        // when it is held now or was pressed earlier in the queue, so a quick Alt+Enter still works.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            bool enter = code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
            if (code == (int)KeyboardKey.F11 || (alt && enter)) _toggleSeen = true;
            altEnter |= alt && enter;
            // Alt+Enter is the window's: the menus must not also take its Enter as a press.
            if (alt && enter) continue;
            foreach (var (key, raylib) in Keys)
                if ((int)raylib == code) Input.TapKey(key);
        }

        foreach (var (key, raylib) in Keys)
        {
            bool down = Raylib.IsKeyDown(raylib) && !(key == Key.Enter && (alt || altEnter));
            Input.SetKey(key, down);
            // A press and release between two frames still counts once.
            if (!down && Raylib.IsKeyPressed(raylib) && !(key == Key.Enter && (alt || altEnter))) Input.TapKey(key);
        }

        PollGamepad();

        if (!_hooked)
        {
            // Without the hook only the state at each fetch is known.
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (down != _polledDown) _pointer.Add(down, Raylib.GetMousePosition());
            _polledDown = down;
        }
    }

    /// <summary>The first gamepad, when one is attached; without one the engine reads every button and axis at rest.</summary>
    private static void PollGamepad()
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        Input.SetPadConnected(connected);
        if (!connected) return;
        foreach (var (button, raylib) in PadButtons)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, raylib);
            Input.SetPadButton(button, down);
            if (!down && Raylib.IsGamepadButtonPressed(Pad, raylib)) Input.TapPadButton(button);
        }
        // Raylib's stick reads y down; the engine's axes read up.
        Input.SetPadAxis(PadAxis.LeftStickX, Stick(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)));
        Input.SetPadAxis(PadAxis.LeftStickY, Stick(-Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        Input.SetPadAxis(PadAxis.DpadX, Dpad(GamepadButton.LeftFaceRight, GamepadButton.LeftFaceLeft));
        Input.SetPadAxis(PadAxis.DpadY, Dpad(GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown));
    }

    private static float Stick(float value)
        => float.IsFinite(value) && MathF.Abs(value) >= StickRest ? MathF.Round(Math.Clamp(value, -1f, 1f) * 100f) / 100f : 0f;

    private static float Dpad(GamepadButton plus, GamepadButton minus)
        => (Raylib.IsGamepadButtonDown(Pad, plus) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(Pad, minus) ? 1f : 0f);

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }
}
