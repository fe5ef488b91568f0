/*
 * Tests the pad side of Input: button edges, stick and d-pad directions, axis limits,
 * disconnection and buttons mapped to keys. Tests feed raw state through the Set, Tap and Map
 * calls, then call EngineHost.Step, which turns that state into what the getters report for the
 * frame. Edges last a single frame, so the position of each Step between the calls is part of what
 * is tested.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.InputTests;

/// <summary>The gamepad as the game reads it: edges of its buttons, where its stick points, and a button read as a key.</summary>
public class PadInputTests : EngineTest
{
    /// <summary>
    /// Runs after the base constructor has reset the engine. The step makes the connection take
    /// effect before a test sends its first input.
    /// </summary>
    public PadInputTests()
    {
        Input.SetPadConnected(true);
        EngineHost.Step();
    }

    /// <summary>
    /// Packs the three button queries into one string: "held down" for the frame of a press, "held"
    /// while it lasts, and "- up" for the frame of the release.
    /// </summary>
    private static string Edges(PadButton b)
        => (Input.GetPadButton(b) ? "held" : "-") + (Input.GetPadButtonDown(b) ? " down" : "") + (Input.GetPadButtonUp(b) ? " up" : "");

    [Fact]
    public void A_button_goes_down_once_stays_held_and_comes_up_once_and_a_tap_between_frames_counts()
    {
        var seen = new List<string>();
        Input.SetPadButton(PadButton.A, true);
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));
        Input.SetPadButton(PadButton.A, false);
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));
        // Pressed and let go before the frame looked.
        Input.SetPadButton(PadButton.A, true);
        // Both changes fall before the same step. The press is still reported for one frame and
        // the release is put off to the next.
        Input.SetPadButton(PadButton.A, false);
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));
        // Gives the same two-frame pattern as the quick press and release above, from a single
        // call.
        Input.TapPadButton(PadButton.A);
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));
        EngineHost.Step();
        seen.Add(Edges(PadButton.A));

        Assert.Equal(new[] { "held down", "held", "- up", "held down", "- up", "held down", "- up" }, seen);
    }

    [Fact]
    public void Without_a_pad_nothing_reads_and_a_pad_that_goes_away_lets_go_of_everything()
    {
        Input.SetPadButton(PadButton.B, true);
        Input.SetPadAxis(PadAxis.LeftStickX, 1f);
        EngineHost.Step();
        Assert.True(Input.GetPadButton(PadButton.B) && Input.anyPadInput && Input.padDirection == PadDirection.Right);

        // Neither the button nor the stick is released by the test; the disconnection alone has to
        // do it, and the button still reports an up edge.
        Input.SetPadConnected(false);
        EngineHost.Step();
        Assert.False(Input.padConnected);
        Assert.Equal("- up", Edges(PadButton.B));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftStickX));
        Assert.Equal(PadDirection.None, Input.padDirection);
        Assert.False(Input.anyPadInput);
    }

    // Stick positions frame after frame, and the direction that began to point in each ("-" for none).
    public static TheoryData<string, (float x, float y)[], string> Pushes => new()
    {
        { "a push right, held, let go", new[] { (0.2f, 0f), (0.6f, 0f), (1f, 0f), (0.4f, 0f), (0f, 0f) }, "- Right - - -" },
        { "a wobble above the release point is one push", new[] { (0.6f, 0f), (0.35f, 0f), (0.7f, 0f), (0.2f, 0f), (0.6f, 0f) }, "Right - - - Right" },
        { "the stronger axis decides", new[] { (0.6f, 0.8f), (0f, 0f), (-0.9f, -0.5f), (0f, 0f), (0f, -0.5f) }, "Up - Left - Down" },
        { "rolled from right to up without passing the middle", new[] { (1f, 0f), (0.2f, 0.9f), (0f, 1f) }, "Right Up -" },
        { "a diagonal push stays with the first direction", new[] { (0.9f, 0f), (0.9f, 0.9f), (0f, 0.9f) }, "Right - Up" },
    };

    /// <summary>
    /// Starting a push takes more deflection than keeping it. In the wobble case 0.6 starts Right,
    /// 0.35 keeps it and 0.7 adds nothing; 0.2 lets go, so the next 0.6 counts again. In the roll,
    /// x falls to 0.2 while y reaches 0.9, so Up begins without a centred frame in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_stick_points_once_per_push_with_some_slack_so_a_wobble_does_not_count_twice(string what, (float x, float y)[] frames, string expected)
    {
        var seen = new List<string>();
        foreach (var (x, y) in frames)
        {
            Input.SetPadAxis(PadAxis.LeftStickX, x);
            Input.SetPadAxis(PadAxis.LeftStickY, y);
            EngineHost.Step();
            // padDirectionDown is set only in the frame where a direction begins, so a held push
            // yields "-" afterwards.
            seen.Add(Input.padDirectionDown == PadDirection.None ? "-" : Input.padDirectionDown.ToString());
        }
        // A plain condition with its own message, so that a failure names the case and shows the
        // whole sequence.
        Assert.True(expected == string.Join(' ', seen), $"{what}: expected {expected}, saw {string.Join(' ', seen)}");
    }

    [Fact]
    public void The_d_pad_points_over_the_stick_and_axes_are_held_to_their_range()
    {
        Input.SetPadAxis(PadAxis.LeftStickX, 1f);
        Input.SetPadAxis(PadAxis.DpadY, -1f);
        EngineHost.Step();
        // The stick is pushed fully right in the same frame, and the d-pad's Down wins.
        Assert.True(Input.GetPadDirectionDown(PadDirection.Down));

        // Out-of-range input is clamped, 7 to 1, and NaN reads as 0 so that it cannot spread into
        // later arithmetic.
        Input.SetPadAxis(PadAxis.DpadX, 7f);
        Input.SetPadAxis(PadAxis.LeftStickY, float.NaN);
        EngineHost.Step();
        Assert.Equal(1f, Input.GetPadAxis(PadAxis.DpadX));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftStickY));
    }

    [Fact]
    public void A_button_mapped_to_a_key_reads_as_that_key_with_its_edges_until_it_is_unmapped()
    {
        Input.MapPadButton(PadButton.Start, Key.Escape);
        Input.SetPadButton(PadButton.Start, true);
        EngineHost.Step();
        Assert.True(Input.GetKeyDown(Key.Escape) && Input.GetKey(Key.Escape));
        EngineHost.Step();
        Assert.True(Input.GetKey(Key.Escape) && !Input.GetKeyDown(Key.Escape));
        Input.SetPadButton(PadButton.Start, false);
        EngineHost.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));

        // The keyboard's own Escape is not let go by the pad's.
        Input.SetKey(Key.Escape, true);
        Input.SetPadButton(PadButton.Start, true);
        EngineHost.Step();
        Input.SetPadButton(PadButton.Start, false);
        EngineHost.Step();
        // The key stays held while either source holds it, so the pad's release must not clear the
        // keyboard's state.
        Assert.True(Input.GetKey(Key.Escape));
        // Without this the keyboard would still hold Escape and hide whether the mapping is gone.
        Input.SetKey(Key.Escape, false);

        Input.MapPadButton(PadButton.Start, Key.None);
        Input.SetPadButton(PadButton.Start, true);
        EngineHost.Step();
        // Mapping to Key.None removes the link to the key, while the button itself goes on
        // reporting its own edges.
        Assert.False(Input.GetKey(Key.Escape));
        Assert.True(Input.GetPadButtonDown(PadButton.Start));
    }
}
