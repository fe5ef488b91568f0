using Canopy.App.Replay;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>
/// The host loop's stop rules, on an empty engine and a scripted backend: how many frames run,
/// why the loop stops and with which exit code, for the window and for headless runs alike.
/// </summary>
public sealed class HostLoopTests : IDisposable
{
    public HostLoopTests() => EngineHost.Reset();

    public void Dispose() => EngineHost.Reset();

    /// <summary>A backend that counts what the loop asks of it and does what the case scripts.</summary>
    private sealed class ScriptedBackend : IHostBackend
    {
        public bool window;
        public int closeAfter = -1;              // frames shown before the player closes the window
        public int quitOnFrame = -1;             // the game asks to quit during this frame
        public int quitCode;
        public bool screenshotWorks = true;
        public int ticks, presents, paces;
        public readonly List<string> pictures = new();

        public string Mode => window ? "window" : "headless";
        public bool ShowsFirstFrame => window;
        public bool ReportsSoak => !window;
        // Past a bound no case comes near, a loop that never stops fails its case instead of hanging the run.
        public bool CloseRequested => (closeAfter >= 0 && presents >= closeAfter) || presents >= 10_000;
        public float frameLength = HostLoop.ManualFrame;
        public float FrameLength(long frameStart) => frameLength;

        public void BeforeTick()
        {
            ticks++;
            if (ticks == quitOnFrame) Application.Quit(quitCode);
        }

        public void AfterTick(float dt) { }

        public FrameDraw Draw(string? screenshotPath)
        {
            if (screenshotPath != null) pictures.Add(screenshotPath);
            return new FrameDraw(0, 0, 0, screenshotPath == null || screenshotWorks);
        }

        public void Pace(long frameStart, float dt) => paces++;

        public void Present() => presents++;
    }

    /// <summary>A replay whose recording holds a given number of frames.</summary>
    private sealed class ScriptedReplay(int frames) : ReplaySession
    {
        private bool _finished;
        public override bool Replaying => true;
        public override bool Finished => _finished;
        public override string StorePath(string folder) => Path.Combine(folder, ReplayStoreFileName);

        public override float BeforeFrame(float liveDelta)
        {
            if (GameTime.frameCount + 1 > frames) _finished = true;
            return liveDelta;
        }

        public override int Finish(int code) => code;
    }

    public sealed record Case(string Name, bool Window, double StopAt, int CloseAfter = -1, int QuitOnFrame = -1, int QuitCode = 0,
        int ReplayFrames = -1, double? ShotAt = null, bool ShotWorks = true, float Frame = HostLoop.ManualFrame)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case, int, HostStop, int> Cases => new()
    {
        // case, frames run, why it stopped, exit code
        { new Case("headless seconds reached", false, 0.5), 30, HostStop.Seconds, 0 },
        { new Case("window seconds reached", true, 0.5), 30, HostStop.Seconds, 0 },
        { new Case("headless zero seconds runs no frame", false, 0), 0, HostStop.Seconds, 0 },
        { new Case("a window shows one frame even for zero seconds", true, 0), 1, HostStop.Seconds, 0 },
        { new Case("quit with its exit code", false, 10, QuitOnFrame: 5, QuitCode: 3), 5, HostStop.Quit, 3 },
        { new Case("quit in the window", true, double.PositiveInfinity, QuitOnFrame: 2, QuitCode: 4), 2, HostStop.Quit, 4 },
        { new Case("quit on the frame the seconds run out", false, 0.1, QuitOnFrame: 6, QuitCode: 5), 6, HostStop.Quit, 5 },
        { new Case("replay finished", false, double.PositiveInfinity, ReplayFrames: 7), 7, HostStop.ReplayFinished, 0 },
        { new Case("seconds before the replay's end", false, 0.05, ReplayFrames: 100), 3, HostStop.Seconds, 0 },
        { new Case("screenshot taken then stop", true, double.PositiveInfinity, ShotAt: 0.25), 15, HostStop.Screenshot, 0 },
        { new Case("screenshot at the start", true, double.PositiveInfinity, ShotAt: 0), 1, HostStop.Screenshot, 0 },
        { new Case("screenshot that cannot be saved", true, double.PositiveInfinity, ShotAt: 0.1, ShotWorks: false), 6, HostStop.Screenshot, 1 },
        { new Case("window closed", true, double.PositiveInfinity, CloseAfter: 4), 4, HostStop.WindowClosed, 0 },
        { new Case("window closed before any frame", true, double.PositiveInfinity, CloseAfter: 0), 0, HostStop.WindowClosed, 0 },
        // A machine that slept 100 s between frames: each counts as the longest frame on every clock.
        { new Case("stalled frames count as the longest frame", true, 1.0, Frame: 100f), 3, HostStop.Seconds, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_loop_stops_on_the_first_rule_that_holds(Case c, int frames, HostStop stop, int code)
    {
        var backend = new ScriptedBackend
        {
            window = c.Window, closeAfter = c.CloseAfter, quitOnFrame = c.QuitOnFrame, quitCode = c.QuitCode, screenshotWorks = c.ShotWorks,
            frameLength = c.Frame,
        };
        using var replay = c.ReplayFrames >= 0 ? new ScriptedReplay(c.ReplayFrames) : null;
        var loop = new HostLoop(backend, replay, c.StopAt, c.ShotAt.HasValue ? "/tmp/shot.png" : null, c.ShotAt ?? 0);

        int exit = loop.Run();

        Assert.Equal((frames, stop, code), (GameTime.frameCount, loop.StoppedBy, exit));
        // Every frame that ran was ticked and shown; a rule that holds at a frame's end stops it before its pacing.
        Assert.Equal(frames, backend.ticks);
        Assert.Equal(frames, backend.presents);
        bool endOfFrameRule = stop is HostStop.Seconds or HostStop.Quit or HostStop.Screenshot;
        Assert.Equal(endOfFrameRule ? Math.Max(0, frames - 1) : frames, backend.paces);
        // A picture is asked for once, on the frame the loop stops.
        Assert.Equal(stop == HostStop.Screenshot ? 1 : 0, backend.pictures.Count);
    }

    [Fact]
    public void Stop_times_follow_the_options()
    {
        Assert.Equal(HostLoop.DefaultHeadlessSeconds, HostLoop.StopAt(Options(), headless: true, replaying: false));
        Assert.Equal(double.PositiveInfinity, HostLoop.StopAt(Options(), headless: true, replaying: true));
        Assert.Equal(double.PositiveInfinity, HostLoop.StopAt(Options(), headless: false, replaying: false));
        Assert.Equal(12.5, HostLoop.StopAt(Options("--seconds", "12.5"), headless: true, replaying: true));
        Assert.Equal(12.5, HostLoop.StopAt(Options("--seconds", "12.5"), headless: false, replaying: false));
    }

    private static AppOptions Options(params string[] args)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        return o!;
    }
}
