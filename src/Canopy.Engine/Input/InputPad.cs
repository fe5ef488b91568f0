namespace Canopy.Engine;

/// <summary>A gamepad's buttons, named by their place: A is the bottom face button, B the right one, X the left, Y the top.</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    /// <summary>The small button left of the middle (Back, Select, View).</summary>
    Back,
    /// <summary>The small button right of the middle (Start, Menu).</summary>
    Start,
    LeftStick, RightStick,
}

/// <summary>A gamepad's axes, each -1..1 with +1 to the right and up. The d-pad reads -1, 0 or 1.</summary>
public enum PadAxis { LeftStickX, LeftStickY, DpadX, DpadY }

/// <summary>Where the left stick or the d-pad points, as a menu or a runner takes it.</summary>
public enum PadDirection { None, Up, Down, Left, Right }

public static partial class Input
{
    /// <summary>A stick pushed this far counts as pointing that way ...</summary>
    public const float PadPressAt = 0.5f;

    /// <summary>... and only stops when it has come back under this, so a wobbling stick does not point twice.</summary>
    public const float PadReleaseAt = 0.3f;

    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    private static readonly bool[] PadPending = new bool[PadButtonCount];
    private static readonly bool[] PadPressedThisFrame = new bool[PadButtonCount];
    private static readonly bool[] PadHeld = new bool[PadButtonCount];
    private static readonly bool[] PadHeldLast = new bool[PadButtonCount];
    private static readonly float[] PadAxisPending = new float[PadAxisCount];
    private static readonly float[] PadAxes = new float[PadAxisCount];
    private static readonly Key[] PadAsKey = new Key[PadButtonCount];
    private static bool _padConnectedPending;
    private static PadDirection _padDirectionDown;

    /// <summary>A gamepad is attached (as the host last said).</summary>
    public static bool padConnected { get; private set; }

    /// <summary>Where the stick or the d-pad points this frame (the d-pad wins when both are used).</summary>
    public static PadDirection padDirection { get; private set; }

    /// <summary>The direction pushed this frame, or none.</summary>
    public static PadDirection padDirectionDown => _padDirectionDown;

    /// <summary>Host side: whether a gamepad is attached. Without one every button and axis reads at rest.</summary>
    public static void SetPadConnected(bool connected) => _padConnectedPending = connected;

    /// <summary>Host side: the button is held now (or was pressed since the last frame).</summary>
    public static void SetPadButton(PadButton button, bool held)
    {
        int i = (int)button;
        if ((uint)i >= (uint)PadButtonCount) return;
        PadPending[i] = held;
        if (held) PadPressedThisFrame[i] = true;
    }

    /// <summary>Host side: a press and release that both happened between two frames still counts once.</summary>
    public static void TapPadButton(PadButton button)
    {
        int i = (int)button;
        if ((uint)i < (uint)PadButtonCount) PadPressedThisFrame[i] = true;
    }

    /// <summary>Host side: an axis's position, kept within -1..1 (NaN reads as 0, at rest).</summary>
    public static void SetPadAxis(PadAxis axis, float value)
    {
        int i = (int)axis;
        if ((uint)i >= (uint)PadAxisCount) return;
        PadAxisPending[i] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// The button also reads as a key while held (the pad's back button as Escape, the back key);
    /// <see cref="Key.None"/> undoes it. Takes effect from the next frame.
    /// </summary>
    public static void MapPadButton(PadButton button, Key key)
    {
        int i = (int)button;
        if ((uint)i < (uint)PadButtonCount) PadAsKey[i] = key;
    }

    /// <summary>The key the button reads as, or <see cref="Key.None"/>.</summary>
    public static Key PadButtonKey(PadButton button)
    {
        int i = (int)button;
        return (uint)i < (uint)PadButtonCount ? PadAsKey[i] : Key.None;
    }

    public static bool GetPadButton(PadButton button) => (uint)button < (uint)PadButtonCount && PadHeld[(int)button];
    public static bool GetPadButtonDown(PadButton button) => (uint)button < (uint)PadButtonCount && PadHeld[(int)button] && !PadHeldLast[(int)button];
    public static bool GetPadButtonUp(PadButton button) => (uint)button < (uint)PadButtonCount && !PadHeld[(int)button] && PadHeldLast[(int)button];

    public static float GetPadAxis(PadAxis axis) => (uint)axis < (uint)PadAxisCount ? PadAxes[(int)axis] : 0f;

    /// <summary>The stick or the d-pad began to point this way this frame (once per push).</summary>
    public static bool GetPadDirectionDown(PadDirection direction) => direction != PadDirection.None && _padDirectionDown == direction;

    /// <summary>Some button is held or the stick or d-pad points somewhere.</summary>
    public static bool anyPadInput
    {
        get
        {
            if (padDirection != PadDirection.None) return true;
            for (int i = 0; i < PadButtonCount; i++)
                if (PadHeld[i]) return true;
            return false;
        }
    }

    /// <summary>A button went down or the stick or d-pad began to point this frame.</summary>
    public static bool anyPadPressed
    {
        get
        {
            if (_padDirectionDown != PadDirection.None) return true;
            for (int i = 0; i < PadButtonCount; i++)
                if (PadHeld[i] && !PadHeldLast[i]) return true;
            return false;
        }
    }

    private static void BeginPadFrame(bool[] keysHeld)
    {
        padConnected = _padConnectedPending;
        for (int i = 0; i < PadButtonCount; i++)
        {
            PadHeldLast[i] = PadHeld[i];
            // A pad that went away lets go of everything: nothing stays held down.
            PadHeld[i] = padConnected && (PadPending[i] || PadPressedThisFrame[i]);
            PadPressedThisFrame[i] = false;
        }
        for (int i = 0; i < PadAxisCount; i++) PadAxes[i] = padConnected ? PadAxisPending[i] : 0f;

        for (int i = 0; i < PadButtonCount; i++)
        {
            var key = PadAsKey[i];
            if (key != Key.None && PadHeld[i] && (uint)key < (uint)keysHeld.Length) keysHeld[(int)key] = true;
        }

        UpdatePadDirection();
    }

    private static void UpdatePadDirection()
    {
        float dx = PadAxes[(int)PadAxis.DpadX], dy = PadAxes[(int)PadAxis.DpadY];
        bool dpad = dx != 0f || dy != 0f;
        float x = dpad ? dx : PadAxes[(int)PadAxis.LeftStickX];
        float y = dpad ? dy : PadAxes[(int)PadAxis.LeftStickY];

        _padDirectionDown = PadDirection.None;
        if (padDirection != PadDirection.None && Along(padDirection, x, y) < PadReleaseAt) padDirection = PadDirection.None;
        if (padDirection != PadDirection.None) return;

        // The stronger axis decides; level pushes go to the vertical (a jump rather than a lane).
        var pointing = MathF.Abs(x) > MathF.Abs(y)
            ? (x >= PadPressAt ? PadDirection.Right : x <= -PadPressAt ? PadDirection.Left : PadDirection.None)
            : (y >= PadPressAt ? PadDirection.Up : y <= -PadPressAt ? PadDirection.Down : PadDirection.None);
        if (pointing == PadDirection.None) return;
        padDirection = pointing;
        _padDirectionDown = pointing;
    }

    private static float Along(PadDirection d, float x, float y) => d switch
    {
        PadDirection.Right => x,
        PadDirection.Left => -x,
        PadDirection.Up => y,
        PadDirection.Down => -y,
        _ => 0f,
    };

    private static void ResetPad()
    {
        Array.Clear(PadPending); Array.Clear(PadPressedThisFrame); Array.Clear(PadHeld); Array.Clear(PadHeldLast);
        Array.Clear(PadAxisPending); Array.Clear(PadAxes); Array.Clear(PadAsKey);
        _padConnectedPending = padConnected = false;
        padDirection = _padDirectionDown = PadDirection.None;
    }
}
