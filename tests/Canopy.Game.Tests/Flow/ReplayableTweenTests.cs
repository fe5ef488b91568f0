using Canopy.Engine;

namespace Canopy.Game.Tests.Flow;

/// <summary>
/// A replayable tween body, as a move that is made again and again keeps it: stopped part-way and
/// begun again, it runs the new tween from the time it starts, not the old one's.
/// </summary>
public sealed class ReplayableTweenTests : GameTest
{
    private sealed class Host : Behaviour { }

    [Fact]
    public void Begun_again_after_a_stop_it_runs_the_new_tween_from_its_own_start_to_its_end()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        var values = new List<float>();
        var body = new ShortTween.Replayable();

        var run = Routines.Start(host, body.Begin(1f, 0f, 10f, values.Add));
        EngineHost.RunFrames(2, 0.25f);
        run.Stop();
        EngineHost.RunFrames(2, 0.25f);                 // stopped: no more values, no last call

        run = Routines.Start(host, body.Begin(0.5f, 20f, 30f, values.Add));
        EngineHost.RunFrames(4, 0.25f);

        Assert.Equal(new[] { 0f, 2.5f, 5f, 20f, 25f, 30f }, values.Select(v => MathF.Round(v, 3)).ToArray());
        Assert.True(run.isDone);
    }
}
