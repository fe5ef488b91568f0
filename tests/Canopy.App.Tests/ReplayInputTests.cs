using System.Globalization;
using System.Numerics;
using Canopy.App.Replay;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>
/// A recording gives the game back the very frames it had: scripted host input of every kind (held
/// keys, taps shorter than a frame, clicks between two frames, drags, resizes, uneven and stalled
/// frames) is recorded, replayed on a fresh engine, and every frame's input and clock must read the same.
/// </summary>
public sealed class ReplayInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-replay-input-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public ReplayInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        EngineHost.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    // What the host writes before each frame, and how long the frame lasts.
    private static readonly (float dt, Action host)[] Script =
    {
        (1f / 60f, () => { Input.SetScreenSize(1280, 720); Input.SetPointer(new Vector2(600, 300), false); }),
        (1f / 60f, () => Input.SetKey(Key.D, true)),
        (0.0171f, () => { }),
        (0.0158f, () => Input.SetKey(Key.D, false)),
        // A tap that began and ended between two frames.
        (1f / 60f, () => { Input.SetKey(Key.W, false); Input.TapKey(Key.W); }),
        (1f / 60f, () => { }),
        // A click shorter than a frame: pressed and let go before the frame looked.
        (1f / 60f, () => { Input.SetPointer(new Vector2(640, 144), true); Input.SetPointer(new Vector2(640, 144), false); }),
        (1f / 60f, () => Input.SetPointer(new Vector2(640.5f, 360.25f), true)),
        (0.05f, () => Input.SetPointer(new Vector2(640.5f, 420.75f), true)),
        (1f / 60f, () => Input.SetPointer(new Vector2(640.5f, 480f), false)),
        // A stall, as long as the host hands on (longer ones count as this long), then a zero-length frame.
        (HostLoop.LongestFrame, () => { Input.SetScreenSize(900, 1000); Input.SetKey(Key.Escape, true); Input.SetKey(Key.Left, true); }),
        (0f, () => Input.SetKey(Key.Escape, false)),
        (1f / 60f, () => { Input.SetKey(Key.Left, false); Input.TapKey(Key.Space); Input.TapKey(Key.F11); }),
        (1f / 60f, () => { }),
    };

    [Fact]
    public void Every_frame_of_a_replay_reads_the_input_and_clock_of_its_recording()
    {
        string path = Path.Combine(_dir, "session.txt");
        var recorded = new List<string>();
        EngineHost.Reset(seed: 99);
        using (var recorder = ReplaySession.Open(Options("--record", path), out var error)!)
        {
            Assert.Null(error);
            recorder.Begin(99);
            foreach (var (dt, host) in Script)
            {
                host();
                EngineLoop.Tick(recorder.BeforeFrame(dt));
                recorder.AfterFrame();
                recorded.Add(Frame());
            }
            Assert.Equal(0, recorder.Finish(0));
        }

        var replayed = new List<string>();
        EngineHost.Reset(seed: 1);
        var options = Options("--replay", path);
        using (var player = ReplaySession.Open(options, out var error)!)
        {
            Assert.Null(error);
            Assert.Equal((99, false), (options.Seed, options.Autoplay));
            player.Begin(99);
            while (true)
            {
                // The host's own input would be ignored: nothing else writes it here.
                float dt = player.BeforeFrame(1f / 60f);
                if (player.Finished) break;
                EngineLoop.Tick(dt);
                replayed.Add(Frame());
            }
            Assert.Equal(0, player.Finish(0));
        }

        Assert.Equal(Script.Length, replayed.Count);
        for (int i = 0; i < recorded.Count; i++) Assert.Equal(recorded[i], replayed[i]);
        Assert.Empty(_log.Warnings);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_or_would_overwrite_another_file_is_refused_before_the_game_starts()
    {
        string path = Path.Combine(_dir, "missing-folder", "session.txt");
        Assert.Null(ReplaySession.Open(Options("--record", path), out var error));
        Assert.StartsWith($"cannot write the recording '{path}':", error);

        string save = Path.Combine(_dir, DataFolder.StoreFileName);
        File.WriteAllText(save, "# canopy-store 1\ntotalCoins=5000\n");
        Assert.Null(ReplaySession.Open(Options("--record", save), out error));
        Assert.Equal($"'{save}' is there already and is not a recording: it is left as it is; record to another file.", error);
        Assert.Equal("# canopy-store 1\ntotalCoins=5000\n", File.ReadAllText(save));

        // An older recording is simply recorded over, also one of an earlier version that can no longer be replayed.
        foreach (string header in new[] { ReplayFile.Header, "# canopy-replay 1" })
        {
            string old = Path.Combine(_dir, "old.txt");
            File.WriteAllText(old, header + "\nseed 1\n");
            using var recorder = ReplaySession.Open(Options("--record", old), out error);
            Assert.Null(error);
        }
    }

    private static AppOptions Options(params string[] args) => AppOptions.Parse(args, out _)!;

    // Everything the game can read of a frame's input and clock.
    private static string Frame()
    {
        var inv = CultureInfo.InvariantCulture;
        var keys = new List<string>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            string edge = (Input.GetKeyDown(k) ? "v" : "") + (Input.GetKeyUp(k) ? "^" : "");
            if (Input.GetKey(k) || edge.Length > 0) keys.Add(k + edge);
        }
        var p = Input.mousePosition;
        return string.Create(inv, $"frame {GameTime.frameCount}: dt {GameTime.unscaledDeltaTime:R} scaled {GameTime.deltaTime:R} ")
            + string.Create(inv, $"steps {EngineLoop.lastPhysicsSteps} size {Input.screenWidth}x{Input.screenHeight} keys [{string.Join(' ', keys)}] ")
            + string.Create(inv, $"pointer ({p.X:R}, {p.Y:R}) held {Input.pointerHeld} down {Input.pointerDown} up {Input.pointerUp}");
    }
}
