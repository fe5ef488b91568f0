using Canopy.Engine;

namespace Canopy.Game;

/// <summary>The four moves a key can start.</summary>
public enum RunnerMove { Jump, Roll, Right, Left }

/// <summary>
/// The keyboard keys of the runner's moves, as the player has set them. Each move has one key of
/// the player's choice, kept in the store under its own name as the number of a <see cref="Key"/>
/// (absent: W, S, D, A as ever); the arrows always work besides. Keys the menus and the window
/// need (Escape, Enter, the arrows, F11) are not given to a move. A stored number that is no such
/// key counts as absent, and keys that would give two moves one key are all set aside, so a
/// damaged save still steers.
/// </summary>
public static class KeyBindings
{
    public const string JumpKey = "keyJump";
    public const string RollKey = "keyRoll";
    public const string RightKey = "keyRight";
    public const string LeftKey = "keyLeft";

    /// <summary>The moves in the order a frame looks at them: the first one pressed acts.</summary>
    public static readonly RunnerMove[] Moves = { RunnerMove.Jump, RunnerMove.Roll, RunnerMove.Right, RunnerMove.Left };

    public static string StoreKeyOf(RunnerMove move) => move switch
    {
        RunnerMove.Jump => JumpKey,
        RunnerMove.Roll => RollKey,
        RunnerMove.Right => RightKey,
        _ => LeftKey,
    };

    public static Key DefaultOf(RunnerMove move) => move switch
    {
        RunnerMove.Jump => Key.W,
        RunnerMove.Roll => Key.S,
        RunnerMove.Right => Key.D,
        _ => Key.A,
    };

    /// <summary>The arrow that always does the move as well.</summary>
    public static Key ArrowOf(RunnerMove move) => move switch
    {
        RunnerMove.Jump => Key.Up,
        RunnerMove.Roll => Key.Down,
        RunnerMove.Right => Key.Right,
        _ => Key.Left,
    };

    // The keys are numbered from None up without gaps; read once so a key added at the end counts too.
    private static readonly Key LastKey = Enum.GetValues<Key>().Max();

    /// <summary>A key a move may have: not one the menus, the back key or the window keep for themselves.</summary>
    public static bool IsBindable(Key key)
        => key > Key.None && key <= LastKey && key is not (Key.Escape or Key.Enter or Key.F11
            or Key.Up or Key.Down or Key.Left or Key.Right);

    /// <summary>The move's key as the player has it now.</summary>
    public static Key Get(RunnerMove move)
    {
        Span<Key> keys = stackalloc Key[Moves.Length];
        Resolve(keys);
        return keys[(int)move];
    }

    /// <summary>
    /// Every move's key, by <see cref="RunnerMove"/>: the stored ones where they can be used, the
    /// default elsewhere; when two moves would end up on one key, all go back to their defaults.
    /// </summary>
    public static void Resolve(Span<Key> keys)
    {
        foreach (var move in Moves) keys[(int)move] = Usable(move, out var key) ? key : DefaultOf(move);
        if (HasClash(keys))
            foreach (var move in Moves) keys[(int)move] = DefaultOf(move);
    }

    /// <summary>What is wrong with the stored keys, one line each; empty when nothing is (or nothing is stored).</summary>
    public static List<string> Problems()
    {
        var problems = new List<string>();
        Span<Key> keys = stackalloc Key[Moves.Length];
        foreach (var move in Moves)
        {
            string name = StoreKeyOf(move);
            if (Usable(move, out var key)) keys[(int)move] = key;
            else
            {
                keys[(int)move] = DefaultOf(move);
                problems.Add($"\"{name}\" holds {KeyValueStore.GetInt(name)}, which is no key a move can have: {DefaultOf(move)} is used");
            }
        }
        if (HasClash(keys)) problems.Add("two moves would share one key: every move is on its own key again (W, S, D, A)");
        return problems;
    }

    /// <summary>
    /// Gives the move a key. A key another move has changes hands: that move takes this one's old
    /// key, so every move keeps a key of its own. Returns false (nothing stored) for a key no move may have.
    /// </summary>
    public static bool Set(RunnerMove move, Key key)
    {
        if (!IsBindable(key)) return false;
        Span<Key> keys = stackalloc Key[Moves.Length];
        Resolve(keys);
        var old = keys[(int)move];
        foreach (var other in Moves)
        {
            if (other == move) Store(other, key);
            else Store(other, keys[(int)other] == key ? old : keys[(int)other]);
        }
        return true;
    }

    /// <summary>
    /// The key that does now what <paramref name="usualKey"/> does on the usual keys (W, S, D, A):
    /// the built-in player presses these, and must steer whatever keys the save holds.
    /// </summary>
    public static Key KeyFor(Key usualKey)
    {
        foreach (var move in Moves)
            if (DefaultOf(move) == usualKey) return Get(move);
        return usualKey;
    }

    /// <summary>Back to W, S, D, A.</summary>
    public static void ResetToDefaults()
    {
        foreach (var move in Moves) KeyValueStore.DeleteKey(StoreKeyOf(move));
    }

    /// <summary>The name a player reads on a key cap.</summary>
    public static string CapOf(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Backspace => "BACKSPACE",
        Key.Space => "SPACE",
        Key.Tab => "TAB",
        _ => key.ToString().ToUpperInvariant(),
    };

    private static bool HasClash(Span<Key> keys)
    {
        for (int i = 0; i < keys.Length; i++)
            for (int j = i + 1; j < keys.Length; j++)
                if (keys[i] == keys[j]) return true;
        return false;
    }

    private static bool Usable(RunnerMove move, out Key key)
    {
        key = (Key)KeyValueStore.GetInt(StoreKeyOf(move), (int)DefaultOf(move));
        return IsBindable(key);
    }

    // A move back on its default key needs no line in the save.
    private static void Store(RunnerMove move, Key key)
    {
        if (key == DefaultOf(move)) KeyValueStore.DeleteKey(StoreKeyOf(move));
        else KeyValueStore.SetInt(StoreKeyOf(move), (int)key);
    }
}
