using Canopy.App.Platform;

namespace Canopy.App;

/// <summary>
/// A run without a window: a manual clock of 1/60 s a frame, no input but a replay's, no sound
/// device (the mixer still follows the game clock), nothing drawn and no waiting between frames.
/// </summary>
internal sealed class HeadlessBackend : IHostBackend
{
    private readonly SilentAudio _audio = new();

    public string Mode => "headless";
    public bool ShowsFirstFrame => false;
    public bool ReportsSoak => true;
    public bool CloseRequested => false;

    public float FrameLength(long frameStart) => HostLoop.ManualFrame;
    public void BeforeTick() { }
    public void AfterTick(float dt) => _audio.Advance(dt);
    public FrameDraw Draw(string? screenshotPath) => FrameDraw.None;
    public void Pace(long frameStart, float dt) { }
    public void Present() { }
}
