using System.Numerics;
using System.Runtime.InteropServices;

namespace Canopy.Engine;

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Pointer, key, gamepad and named-button state for the current frame. The host (or a test) writes
/// the raw state with the Set methods before the frame; <see cref="BeginFrame"/> derives down/up edges.
/// Positions are in pixels with y up, origin at the bottom-left corner. The gamepad's part is in
/// InputPad.cs. Key values are kept in saves (remapped keys): new keys go at the end of the list.
/// </summary>
public static partial class Input
{
    private const int KeyCount = (int)Key.F12 + 1;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] HeldLast = new bool[KeyCount];
    private static readonly bool[] Pending = new bool[KeyCount];
    private static readonly bool[] PressedThisFrame = new bool[KeyCount];
    private static bool _pointerPending, _pointerHeld, _pointerHeldLast, _pointerPressedPending;
    private static Vector2 _pointerPending2;

    public static int screenWidth { get; private set; } = 1280;
    public static int screenHeight { get; private set; } = 720;
    public static Vector2 mousePosition { get; private set; }
    public static bool pointerDown { get; private set; }
    public static bool pointerHeld { get; private set; }
    public static bool pointerUp { get; private set; }

    /// <summary>Called by the host when the window size changes.</summary>
    public static void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    /// <summary>Host side: the key is physically held (or was pressed during the last frame).</summary>
    public static void SetKey(Key key, bool held)
    {
        Pending[(int)key] = held;
        if (held) PressedThisFrame[(int)key] = true;
    }

    /// <summary>Host side: a press and release that both happened between two frames still counts once.</summary>
    public static void TapKey(Key key) => PressedThisFrame[(int)key] = true;

    public static void SetPointer(Vector2 positionPixelsYUp, bool primaryHeld)
    {
        _pointerPending2 = positionPixelsYUp;
        _pointerPending = primaryHeld;
        if (primaryHeld) _pointerPressedPending = true;
    }

    /// <summary>Engine side: turns the raw state into this frame's edges.</summary>
    internal static void BeginFrame()
    {
        // Held = still down or pressed since the last frame: a tap shorter than a frame shows as
        // held for exactly one frame. Bools are single 0/1 bytes, so eight keys go per step.
        Held.AsSpan().CopyTo(HeldLast);
        var held = MemoryMarshal.AsBytes(Held.AsSpan());
        var pending = MemoryMarshal.AsBytes(Pending.AsSpan());
        var pressed = MemoryMarshal.AsBytes(PressedThisFrame.AsSpan());
        int words = KeyCount / sizeof(ulong);
        var heldWords = MemoryMarshal.Cast<byte, ulong>(held);
        var pendingWords = MemoryMarshal.Cast<byte, ulong>(pending);
        var pressedWords = MemoryMarshal.Cast<byte, ulong>(pressed);
        for (int i = 0; i < words; i++) heldWords[i] = pendingWords[i] | pressedWords[i];
        for (int i = words * sizeof(ulong); i < KeyCount; i++) held[i] = (byte)(pending[i] | pressed[i]);
        pressed.Clear();
        _pointerHeldLast = _pointerHeld;
        _pointerHeld = _pointerPending || _pointerPressedPending;
        _pointerPressedPending = false;
        mousePosition = _pointerPending2;
        pointerHeld = _pointerHeld;
        pointerDown = _pointerHeld && !_pointerHeldLast;
        pointerUp = !_pointerHeld && _pointerHeldLast;
        BeginPadFrame(Held);
    }

    public static bool GetKey(Key key) => Held[(int)key];
    public static bool GetKeyDown(Key key) => Held[(int)key] && !HeldLast[(int)key];
    public static bool GetKeyUp(Key key) => !Held[(int)key] && HeldLast[(int)key];

    public static bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointerUp;

    /// <summary>Named buttons: "Fire1" is the primary click or tap.</summary>
    public static bool GetButtonDown(string name) => name == "Fire1" && pointerDown;
    public static bool GetButton(string name) => name == "Fire1" && pointerHeld;
    public static bool GetButtonUp(string name) => name == "Fire1" && pointerUp;

    /// <summary>True once the UI has taken this frame's pointer press (a button was hit).</summary>
    public static bool pointerOverUI { get; internal set; }

    internal static void Reset()
    {
        Array.Clear(Held); Array.Clear(HeldLast); Array.Clear(Pending); Array.Clear(PressedThisFrame);
        _pointerPending = _pointerHeld = _pointerHeldLast = _pointerPressedPending = false;
        _pointerPending2 = default;
        mousePosition = default;
        pointerDown = pointerHeld = pointerUp = false;
        pointerOverUI = false;
        ResetPad();
        screenWidth = 1280;
        screenHeight = 720;
    }
}
