using System.Numerics;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>Feeds the engine's input from Raylib's keyboard and mouse, once per frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();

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

        // Raylib queues every press, even one released again before this frame looked.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, raylib) in Keys)
                if ((int)raylib == code) Input.TapKey(key);

        var m = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        Input.SetPointer(new Vector2(m.X, h - m.Y), held);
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
