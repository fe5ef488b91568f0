/*
 * Checks the way from an input device to a move, in three classes. The first plays keys and
 * gamepad input on a built track and reads from the runner which move began. The second works on
 * KeyBindings alone: what Set stores or refuses, and what Resolve makes of a clash in the store.
 * The third drags a pointer over a screen of fixed size to find the swipe threshold. Settings pass
 * through KeyValueStore as whole numbers, and tests write them before they build the objects that
 * use them.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

/// <summary>
/// What starts the runner's moves besides a swipe: the player's keys (kept in the store, the arrows
/// always besides), and the gamepad's stick, d-pad and buttons; a damaged store still steers.
/// </summary>
public sealed class MoveInputTests : RunnerTest
{
    public enum Move { None, Jump, Roll, Left, Right }

    /// <summary>
    /// Reads the move from its effect on the runner. Jump and roll are looked at first, and the
    /// lane index tells left from right only because each test starts in lane 0.
    /// </summary>
    private Move Seen()
    {
        if (runner.isJumping) return Move.Jump;
        if (runner.isRolling) return Move.Roll;
        return runner.trackIndex switch { -1 => Move.Left, 1 => Move.Right, _ => Move.None };
    }

    /// <summary>
    /// Takes pairs such as "keyJump=Space keyRoll=W" and saves each key under its name as a number,
    /// the form a real save has. An empty string stores nothing, which leaves the defaults.
    /// </summary>
    private static void Store(string stored)
    {
        foreach (var pair in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            KeyValueStore.SetInt(kv[0], (int)Enum.Parse<Key>(kv[1]));
        }
    }

    [Theory]
    [InlineData("", Key.W, Move.Jump)]
    [InlineData("", Key.Down, Move.Roll)]
    [InlineData("", Key.A, Move.Left)]
    [InlineData("keyLeft=J", Key.J, Move.Left)]
    [InlineData("keyLeft=J", Key.A, Move.None)]          // the old key does nothing any more
    [InlineData("keyLeft=J", Key.Left, Move.Left)]       // the arrow always does
    [InlineData("keyJump=Space keyRoll=W", Key.W, Move.Roll)]
    [InlineData("keyJump=Space keyRoll=W", Key.Space, Move.Jump)]
    [InlineData("keyJump=Escape", Key.W, Move.Jump)]     // a key kept for the menus: the default stands
    [InlineData("keyJump=A", Key.A, Move.Left)]          // two moves on A: every move back on its own key
    [InlineData("keyJump=A", Key.W, Move.Jump)]
    public void A_key_starts_the_move_it_is_set_to(string stored, Key key, Move expected)
    {
        // Stored before the runner is built, so the keys are in place whenever the game first
        // reads them.
        Store(stored);
        Build();
        Settle();
        Tap(key);
        Assert.Equal(expected, Seen());
    }

    [Fact]
    public void A_stored_number_that_is_no_key_counts_as_absent()
    {
        KeyValueStore.SetInt(KeyBindings.RightKey, 9999);
        Build();
        Settle();
        Tap(Key.D);
        Assert.Equal(Move.Right, Seen());
        // The wrong value must not only fall back to D but also be reported, with the stored name,
        // the number and the key used instead.
        Assert.Equal(new[] { "\"keyRight\" holds 9999, which is no key a move can have: D is used" }, KeyBindings.Problems());
    }

    /// <summary>
    /// Each row carries its input as an action, run only after the track is built and the pad
    /// connected. The 0.4 push stays below the stick's threshold, and Y starts no move.
    /// </summary>
    public static TheoryData<string, Action, Move> PadMoves => new()
    {
        { "A", () => Input.TapPadButton(PadButton.A), Move.Jump },
        { "B", () => Input.TapPadButton(PadButton.B), Move.Roll },
        { "stick up", () => Input.SetPadAxis(PadAxis.LeftStickY, 1f), Move.Jump },
        { "stick down", () => Input.SetPadAxis(PadAxis.LeftStickY, -0.8f), Move.Roll },
        { "stick left", () => Input.SetPadAxis(PadAxis.LeftStickX, -1f), Move.Left },
        { "d-pad right", () => Input.SetPadAxis(PadAxis.DpadX, 1f), Move.Right },
        { "a stick barely pushed", () => Input.SetPadAxis(PadAxis.LeftStickX, 0.4f), Move.None },
        { "Y", () => Input.TapPadButton(PadButton.Y), Move.None },
    };

    [Theory]
    [MemberData(nameof(PadMoves))]
    public void The_gamepad_starts_the_moves(string what, Action press, Move expected)
    {
        Build();
        Input.SetPadConnected(true);
        Settle();
        press();
        EngineHost.Step(Frame);
        // The message names the input, because a failed row would otherwise show only an action
        // and a move.
        Assert.True(expected == Seen(), $"{what}: expected {expected}, saw {Seen()}");
    }

    [Fact]
    public void The_pads_x_is_the_fight_tap_which_starts_a_karate_move_only_near_an_enemy()
    {
        Build();
        Input.SetPadConnected(true);
        Settle();
        Input.TapPadButton(PadButton.X);
        EngineHost.Step(Frame);
        // With no enemy near, the button was pressed but no karate move starts. This also shows
        // that the static flag was clear before the second half.
        Assert.False(CharacterObstacle.inKarateMove);

        // An enemy whose zone the runner stands in.
        var enemy = new SceneObject("enemy");
        enemy.transform.position = P;
        enemy.AddComponent<CharacterObstacle>();
        var zone = SceneObject.CreateChild(enemy, "zone").AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // Long enough along the track that the runner is still inside after the frames below,
        // although it may keep running.
        zone.size = new System.Numerics.Vector3(12f, 10f, 200f);
        // Gives the engine a frame to notice that the runner stands in the zone before the button
        // is pressed.
        Frames(1);
        Input.TapPadButton(PadButton.X);
        EngineHost.Step(Frame);
        Assert.True(CharacterObstacle.inKarateMove);
    }

    [Fact]
    public void A_stick_held_to_one_side_changes_one_lane_until_it_is_let_go()
    {
        Build();
        Input.SetPadConnected(true);
        Settle();
        Input.SetPadAxis(PadAxis.LeftStickX, 1f);
        // A full second is time for several lane changes, yet the index may move by only one while
        // the stick is held.
        Seconds(1f);
        Assert.Equal(1, runner.trackIndex);
        // Letting go arms the stick again. The push to the left then leads from lane 1 back to
        // lane 0.
        Input.SetPadAxis(PadAxis.LeftStickX, 0f);
        Frames(2);
        Input.SetPadAxis(PadAxis.LeftStickX, -1f);
        Frames(2);
        Assert.Equal(0, runner.trackIndex);
    }
}

/// <summary>Giving a move a key: keys change hands rather than double up, and the menus' keys are refused.</summary>
public sealed class KeyBindingsTests : GameTest
{
    /// <summary>
    /// Puts the keys in force into one line of text. Resolve fills the four places in the fixed
    /// order jump, roll, right, left, and a test that mixed them up would blame the wrong move.
    /// </summary>
    private static string Keys()
    {
        Span<Key> keys = stackalloc Key[4];
        KeyBindings.Resolve(keys);
        return $"jump {keys[0]}, roll {keys[1]}, right {keys[2]}, left {keys[3]}";
    }

    [Fact]
    public void A_key_another_move_has_changes_hands_and_a_move_back_on_its_own_key_leaves_the_save()
    {
        Assert.True(KeyBindings.Set(RunnerMove.Left, Key.J));
        Assert.Equal("jump W, roll S, right D, left J", Keys());
        Assert.Equal((int)Key.J, KeyValueStore.GetInt(KeyBindings.LeftKey));

        // J belongs to Left, so the two moves swap: Right takes J and Left gets D, the key Right
        // had. No move is left without a key.
        Assert.True(KeyBindings.Set(RunnerMove.Right, Key.J));
        Assert.Equal("jump W, roll S, right J, left D", Keys());

        // The swap runs back, and Left gets J again. Right is now on its default, so its entry is
        // removed from the store instead of being saved as D.
        Assert.True(KeyBindings.Set(RunnerMove.Right, Key.D));
        Assert.Equal("jump W, roll S, right D, left J", Keys());
        Assert.False(KeyValueStore.HasKey(KeyBindings.RightKey));

        KeyBindings.ResetToDefaults();
        Assert.Equal("jump W, roll S, right D, left A", Keys());
        Assert.Empty(KeyBindings.Problems());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F11)]
    [InlineData(Key.Up)]
    [InlineData(Key.None)]
    [InlineData((Key)999)]
    public void A_key_kept_for_the_menus_and_the_window_is_refused_and_nothing_is_stored(Key key)
    {
        Assert.False(KeyBindings.Set(RunnerMove.Jump, key));
        Assert.False(KeyValueStore.HasKey(KeyBindings.JumpKey));
        Assert.Equal("jump W, roll S, right D, left A", Keys());
    }

    [Fact]
    public void A_save_giving_two_moves_one_key_is_reported_and_a_new_key_mends_it()
    {
        KeyValueStore.SetInt(KeyBindings.JumpKey, (int)Key.K);
        KeyValueStore.SetInt(KeyBindings.RollKey, (int)Key.K);
        // Neither move keeps K: one clash puts all four on their defaults, so no move wins by its
        // place in the order.
        Assert.Equal("jump W, roll S, right D, left A", Keys());
        Assert.Equal(new[] { "two moves would share one key: every move is on its own key again (W, S, D, A)" }, KeyBindings.Problems());

        // Roll stays on S although K was saved for it and would now be free. The new key is added
        // to the keys in force, not to the clashing ones in the store.
        Assert.True(KeyBindings.Set(RunnerMove.Jump, Key.Space));
        Assert.Equal("jump Space, roll S, right D, left A", Keys());
        Assert.Empty(KeyBindings.Problems());
    }

    [Theory]
    [InlineData(Key.Space, 2)]
    [InlineData(Key.A, 10)]
    [InlineData(Key.W, 32)]
    [InlineData(Key.Alpha0, 36)]
    [InlineData(Key.F12, 57)]
    public void Key_numbers_stay_as_saves_hold_them(Key key, int stored) => Assert.Equal(stored, (int)key);

    [Theory]
    [InlineData(Key.Alpha7, "7")]
    [InlineData(Key.Space, "SPACE")]
    [InlineData(Key.J, "J")]
    [InlineData(Key.F5, "F5")]
    public void A_key_cap_reads_as_the_key_is_printed(Key key, string cap) => Assert.Equal(cap, KeyBindings.CapOf(key));
}

/// <summary>The player's swipe length scales the distance a finger must travel; the usual one is the screen width / 25.</summary>
public sealed class SwipeLengthTests : GameTest
{
    /// <summary>
    /// The rows sit on both sides of each threshold: 25.6 pixels at 50 percent, 51.2 at 100 and
    /// 76.8 at 150. A stored 10 counts as 50, so 25 pixels are too few; 900 counts as 150, so 77
    /// are enough.
    /// </summary>
    [Theory]
    [InlineData(null, 51f, TouchController.SwipeDirection.Null)]   // 1280 / 25 = 51.2
    [InlineData(null, 52f, TouchController.SwipeDirection.Right)]
    [InlineData(100, 52f, TouchController.SwipeDirection.Right)]
    [InlineData(50, 26f, TouchController.SwipeDirection.Right)]
    [InlineData(50, 25f, TouchController.SwipeDirection.Null)]
    [InlineData(150, 76f, TouchController.SwipeDirection.Null)]
    [InlineData(150, 77f, TouchController.SwipeDirection.Right)]
    [InlineData(10, 25f, TouchController.SwipeDirection.Null)]     // a damaged value is held to 50..150
    [InlineData(900, 77f, TouchController.SwipeDirection.Right)]
    public void A_drag_is_a_swipe_once_it_is_longer_than_the_players_share_of_the_usual_threshold(int? percent, float pixels, TouchController.SwipeDirection expected)
    {
        // Null stores nothing and so tests the length used when the player has set none.
        if (percent is { } p) KeyValueStore.SetInt(TouchController.SwipeLengthKey, p);
        // The threshold depends on the width, so the screen is fixed at 1280 for the pixel counts
        // in the rows to hold.
        Input.SetScreenSize(1280, 720);
        var touch = new SceneObject("touch").AddComponent<TouchController>();
        EngineHost.Step();
        var start = new System.Numerics.Vector2(600, 300);
        Input.SetPointer(start, true);
        // The press gets a frame of its own, so that the next position is measured as a drag from
        // this start.
        EngineHost.Step();
        Input.SetPointer(start + new System.Numerics.Vector2(pixels, 0), true);
        EngineHost.Step();
        Assert.Equal(expected, touch.getSwipeDirection());
    }
}
