using System.Numerics;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>Feeds the engine's input from Raylib's keyboard and mouse, once per frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();

    private readonly PointerEvents _pointer = new();
    private readonly bool _hooked;
    private bool _polledDown;

    /// <summary>Set by <see cref="Poll"/> when the player pressed F11 or Alt+Enter this frame.</summary>
    public bool fullscreenToggled { get; private set; }

    /// <summary>Needs the window open: the mouse hook goes on the window.</summary>
    public RaylibInput()
    {
        _hooked = GlfwMouseHook.Install(_pointer);
    }

    public void Poll()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Input.SetScreenSize(w, h);

        foreach (var (key, raylib) in Keys)
        {
            bool down = Raylib.IsKeyDown(raylib);
            Input.SetKey(key, down);
            // A press and release between two frames still counts once.
            if (!down && Raylib.IsKeyPressed(raylib)) Input.TapKey(key);
        }

        // Raylib queues every press, even one released again before this frame looked. Alt counts
        // when it is held now or was pressed earlier in the queue, so a quick Alt+Enter still works.
        fullscreenToggled = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            if (code == (int)KeyboardKey.F11 || (alt && code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)) fullscreenToggled = true;
            foreach (var (key, raylib) in Keys)
                if ((int)raylib == code) Input.TapKey(key);
        }

        var m = Raylib.GetMousePosition();
        if (!_hooked)
        {
            // Without the hook only the state at each poll is known.
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (down != _polledDown) _pointer.Add(down, m);
            _polledDown = down;
        }
        var (at, held) = _pointer.Next(m);
        Input.SetPointer(new Vector2(at.X, h - at.Y), held);
    }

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
