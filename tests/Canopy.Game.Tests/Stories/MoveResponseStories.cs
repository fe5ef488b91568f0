using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// A move's key or swipe answered at once: the picture of the frame that read the key (or in which
/// the finger had moved far enough) already shows the runner moving, or, when that frame held no
/// physics step (one frame in six at 60 frames a second over 50 steps), the picture of the next
/// frame does. A lane change's turn shows at once.
/// </summary>
public class MoveResponseStories
{
    public enum Move { LaneChange, Jump, Roll }

    public enum Way { Key, Swipe }

    // The 60 frames and 50 physics steps a second line up again every six frames.
    private const int Phases = 6;

    public static TheoryData<Move, Way> EveryMove()
    {
        var data = new TheoryData<Move, Way>();
        foreach (var move in Enum.GetValues<Move>())
            foreach (var way in Enum.GetValues<Way>()) data.Add(move, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMove))]
    public void The_runner_moves_in_the_first_picture_after_the_input_is_read(Move move, Way way)
    {
        using var game = new ScenePlayer().AsReturningPlayer().Boot();
        game.Run(0.5f);
        game.Click("PlayButton");
        var pilot = new Pilot(game) { useKeys = true };
        pilot.PlayUntil(() => game.Runner.Z > 60f, 10f, "the runner to get going");

        var late = new List<string>();
        var all = new List<string>();
        for (int phase = 0; phase < Phases; phase++)
        {
            pilot.PlayUntil(() => Calm(game), 10f, "the runner running straight on the ground");
            while (GameTime.frameCount % Phases != phase) game.Step();

            var (key, before) = Aim(game, move);
            if (way == Way.Key) game.Press(key);
            else SwipeUpTo(game, key);
            bool stepped = EngineLoop.lastPhysicsSteps > 0;
            // The turn toward a new lane needs no physics step: it shows in the key's own picture.
            if (move == Move.LaneChange && ScenePlayer.Named("Player").transform.rotation == System.Numerics.Quaternion.Identity)
                late.Add($"{key} in frame {GameTime.frameCount}: the runner had not begun to turn");
            int frames = 0;
            Input.SetPointer(Screen.Size * 0.5f, false);
            while (!Moved(game, move, before) && frames < 6)
            {
                game.Step();
                frames++;
            }
            string note = string.Create(CultureInfo.InvariantCulture, $"{key} in frame {GameTime.frameCount - frames} ({(stepped ? "a physics step" : "no physics step")}): moved {frames} frame(s) later");
            all.Add(note);
            if (frames > (stepped ? 0 : 1)) late.Add(note);
            pilot.PlayFor(1.2f);
            game.Expect(game.State == GameGlobals.GameRunningStateName, "the run to go on between the presses");
        }
        game.Expect(late.Count == 0, $"every {move} by {way} to show in the first picture drawn after its input was read; late: {string.Join("; ", late)} (all: {string.Join("; ", all)})");
    }

    /// <summary>
    /// A finger put down in the middle of the view, then moved 70 pixels the key's way: past the
    /// swipe's length (1/25 of the width, 51 pixels here), so the swipe is found in that second frame.
    /// </summary>
    private static void SwipeUpTo(ScenePlayer game, Key key)
    {
        var start = Screen.Size * 0.5f;
        var way = key switch
        {
            Key.W => System.Numerics.Vector2.UnitY,
            Key.S => -System.Numerics.Vector2.UnitY,
            Key.A => -System.Numerics.Vector2.UnitX,
            _ => System.Numerics.Vector2.UnitX,
        };
        Input.SetPointer(start, true);
        game.Step();
        Input.SetPointer(start + way * 70f, true);
        game.Step();
    }

    /// <summary>On the ground, in the middle of a lane, upright, not in a move.</summary>
    private static bool Calm(ScenePlayer game)
    {
        var r = game.Hub.controller!;
        float x = game.Runner.X;
        return !r.isJumping && !r.isRolling && !r.isFalling && r.characterController!.isGrounded
               && MathF.Abs(x - 6f * MathF.Round(x / 6f)) < 0.001f && r.characterRotation == 0f;
    }

    /// <summary>The key for the move (a lane change toward the middle, so it never meets the border) and what it will change.</summary>
    private static (Key key, float before) Aim(ScenePlayer game, Move move) => move switch
    {
        Move.LaneChange => (game.Runner.X > 0f ? Key.A : Key.D, game.Runner.X),
        Move.Jump => (Key.W, game.Runner.Y),
        _ => (Key.S, HeadHeight()),
    };

    // A lane change moves the drawn runner sideways, a jump lifts it, a roll brings its head down.
    private static bool Moved(ScenePlayer game, Move move, float before) => move switch
    {
        Move.LaneChange => MathF.Abs(game.Runner.X - before) > 0.01f,
        Move.Jump => game.Runner.Y > before + 0.1f,
        _ => HeadHeight() < before - 0.5f,
    };

    private static float HeadHeight()
    {
        var model = GameGlobals.Instance!.playerController!.transform;
        return (Find(model, "mixamorig:Head") ?? throw new InvalidOperationException("The runner's model has no head.")).position.Y;

        static Transform? Find(Transform t, string name)
        {
            if (t.sceneObject.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
                if (Find(t.GetChild(i), name) is { } found) return found;
            return null;
        }
    }
}
