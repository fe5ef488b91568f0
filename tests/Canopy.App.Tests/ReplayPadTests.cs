/*
 * Checks the gamepad part of a recording at two levels. The first tests work on text alone,
 * passing pad events through ReplayFile.Line and Parse and giving Parse damaged lines. The last
 * one plays Script through a recording ReplaySession, resets the engine, replays the file and
 * compares the text that Frame makes of each frame's pad state. Input, GameTime and EngineHost are
 * static, so the reset between the two runs and the one in Dispose keep one run's state out of the
 * next.
 */
using System.Globalization;
using Canopy.App.Replay;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>
/// A gamepad in a recording: its lines read back bit for bit, a damaged one is refused with its line,
/// and a replay gives every frame the pad the recording had — attached or not, its buttons (a tap
/// between frames too, a button read as the back key), its stick and d-pad.
/// </summary>
public sealed class ReplayPadTests : IDisposable
{
    private const string Start = "# canopy-replay 2\nseed 7\nautoplay off\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-replay-pad-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public ReplayPadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        EngineHost.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Pad_lines_read_back_to_the_same_events_and_older_recordings_read_as_before()
    {
        // For a Pad event, Down stands for connected. The two axis values are a fraction with an
        // exact binary form and one without.
        var events = new[]
        {
            new ReplayEvent(3, ReplayEventKind.Pad, Down: true),
            new ReplayEvent(3, ReplayEventKind.PadButton, Down: true, Button: PadButton.Start),
            new ReplayEvent(4, ReplayEventKind.PadAxis, -0.75f, Axis: PadAxis.LeftStickX),
            new ReplayEvent(4, ReplayEventKind.PadAxis, 0.33333334f, Axis: PadAxis.DpadY),
            new ReplayEvent(5, ReplayEventKind.PadButton, Down: false, Button: PadButton.Start),
            new ReplayEvent(9, ReplayEventKind.Pad, Down: false),
        };
        var lines = new List<string> { ReplayFile.Header, ReplayFile.SeedLine(1), ReplayFile.AutoplayLine(false) };
        lines.AddRange(events.Select(e => ReplayFile.Line(e)));
        // Indexes 0 to 2 are the opening lines and 3 is the pad being connected, so 4 and 5 are
        // the second and third events.
        Assert.Equal("3 button Start down", lines[4]);
        Assert.Equal("4 axis LeftStickX -0.75", lines[5]);

        var file = ReplayFile.Parse(lines, out var problem, out _);
        Assert.Null(problem);
        Assert.Equal(events, file!.events);
        Assert.Equal(BitConverter.SingleToInt32Bits(0.33333334f), BitConverter.SingleToInt32Bits(file.events[3].X));
    }

    /// <summary>
    /// The numeral 0 is refused although .NET's enum parsing would accept it, so buttons go by
    /// name. NaN has its own row because it compares false with both -1 and 1.
    /// </summary>
    [Theory]
    [InlineData("1 pad on\n", "\"pad\" needs connected or disconnected")]
    [InlineData("1 button Jump down\n", "\"Jump\" is not a gamepad button the game knows")]
    [InlineData("1 button 0 down\n", "\"0\" is not a gamepad button the game knows")]
    [InlineData("1 button A pressed\n", "\"button\" needs a gamepad button and down or up")]
    [InlineData("1 axis LeftStickX 1.5\n", "\"axis\" needs a gamepad axis and a position from -1 to 1")]
    [InlineData("1 axis LeftStickX NaN\n", "\"axis\" needs a gamepad axis and a position from -1 to 1")]
    [InlineData("1 axis Wheel 0.5\n", "\"Wheel\" is not a gamepad axis the game knows")]
    public void A_damaged_pad_line_is_refused_with_its_line(string line, string says)
    {
        var file = ReplayFile.Parse(ReplayFile.LinesOf(Start + line), out var problem, out int at);
        Assert.Null(file);
        Assert.Equal(4, at);
        Assert.Contains(says, problem);
    }

    // What the host writes before each frame.
    private static readonly Action[] Script =
    {
        () => Input.SetScreenSize(1280, 720),
        () => { },
        () => { Input.SetPadConnected(true); Input.SetPadButton(PadButton.A, true); },
        () => Input.SetPadAxis(PadAxis.LeftStickX, 0.62f),
        () => { Input.SetPadButton(PadButton.A, false); Input.SetPadAxis(PadAxis.LeftStickX, -1f); },
        // Start, read as Escape, pressed and let go between two frames.
        () => { Input.MapPadButton(PadButton.Start, Key.Escape); Input.TapPadButton(PadButton.Start); },
        () => { },
        () => { Input.SetPadAxis(PadAxis.LeftStickX, 0f); Input.SetPadAxis(PadAxis.DpadY, -1f); },
        () => Input.SetPadButton(PadButton.Back, true),
        // The pad unplugged with a button still held.
        () => Input.SetPadConnected(false),
        () => { },
    };

    [Fact]
    public void Every_frame_of_a_replay_reads_the_gamepad_of_its_recording()
    {
        string path = Path.Combine(_dir, "session.txt");
        var recorded = new List<string>();
        EngineHost.Reset(seed: 3);
        using (var recorder = ReplaySession.Open(Options("--record", path), out var error)!)
        {
            Assert.Null(error);
            recorder.Begin(3);
            foreach (var host in Script)
            {
                // The order matters: the host's input must be in place before BeforeFrame, the
                // tick runs with the length that call returns, and Frame reads the result before
                // the next entry changes it.
                host();
                EngineLoop.Tick(recorder.BeforeFrame(1f / 60f));
                recorder.AfterFrame();
                recorded.Add(Frame());
            }
            Assert.Equal(0, recorder.Finish(0));
        }
        // Read after the using block has disposed the recorder, so the file is finished. Frames
        // count from 1 and the script's third entry connects the pad, hence frame 3.
        Assert.Contains("3 pad connected", File.ReadAllLines(path));

        var replayed = new List<string>();
        // A different seed and no script this time: pad input that matches below has to come from
        // the file.
        EngineHost.Reset(seed: 1);
        using (var player = ReplaySession.Open(Options("--replay", path), out var error)!)
        {
            Assert.Null(error);
            player.Begin(3);
            // The game maps Start the same way in the replay: here the script did it, so the replay does too.
            Input.MapPadButton(PadButton.Start, Key.Escape);
            while (true)
            {
                // BeforeFrame is given the host's frame length but returns the one to play.
                // Finished is looked at after it and before the tick; ticking first would add a
                // frame the recording never had and make the lists differ.
                float dt = player.BeforeFrame(1f / 60f);
                if (player.Finished) break;
                EngineLoop.Tick(dt);
                replayed.Add(Frame());
            }
            Assert.Equal(0, player.Finish(0));
        }

        Assert.Equal(recorded, replayed);
        // Equal lists would prove little if neither run saw the tap. This demands a frame where
        // Start goes down, with no release in it yet, and Escape goes down along with it.
        Assert.Contains(recorded, f => f.Contains("[Startv]", StringComparison.Ordinal) && f.EndsWith("escape held down", StringComparison.Ordinal));
        Assert.Empty(_log.Warnings);
        Assert.Empty(_log.Errors);
    }

    private static AppOptions Options(params string[] args) => AppOptions.Parse(args, out _)!;

    // Everything the game can read of a frame's gamepad, and the back key it may stand for.
    private static string Frame()
    {
        var held = new List<string>();
        foreach (var b in Enum.GetValues<PadButton>())
        {
            string edge = (Input.GetPadButtonDown(b) ? "v" : "") + (Input.GetPadButtonUp(b) ? "^" : "");
            // A button is listed while held or on an edge, so A reads "Av" when pressed, "A" while
            // held and "A^" in the frame it is let go, when it is no longer held.
            if (Input.GetPadButton(b) || edge.Length > 0) held.Add(b + edge);
        }
        // Round-trip format in the invariant culture: the smallest change in a position shows, and
        // the machine's language does not.
        var axes = string.Join(' ', Enum.GetValues<PadAxis>().Select(a => Input.GetPadAxis(a).ToString("R", CultureInfo.InvariantCulture)));
        string escape = (Input.GetKey(Key.Escape) ? "held" : "-") + (Input.GetKeyDown(Key.Escape) ? " down" : "");
        // The frame number is part of the text, so a replay shifted by one frame fails even where
        // the pad did not change.
        return $"frame {GameTime.frameCount}: pad {Input.padConnected} [{string.Join(' ', held)}] axes {axes} "
               + $"pointing {Input.padDirection}/{Input.padDirectionDown} escape {escape}";
    }
}
