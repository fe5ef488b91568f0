/*
 * Exercises loading a registered scene by name, spread over frames or at once. ThreeSteps is the
 * builder: it adds one object per step and yields the share done, which the operation reports
 * scaled to 0.9, keeping the last tenth for activation. Recorder components write their lifecycle
 * calls to the shared Recorder.Journal, where the order of teardown and activation can be read.
 */
using Canopy.Engine;
using Canopy.Engine.Tests.Core;

namespace Canopy.Engine.Tests.Scenes;

public class SceneLoadingTests : EngineTest
{
    /// <summary>
    /// The journal is static, so entries left by an earlier test would otherwise be counted here.
    /// </summary>
    public SceneLoadingTests() => Recorder.Journal.Clear();

    private static IEnumerable<float> ThreeSteps(Scene scene)
    {
        for (int i = 0; i < 3; i++)
        {
            new SceneObject("item" + i).AddComponent<Recorder>().label = "item" + i;
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void Async_load_reports_progress_then_replaces_the_scene_and_activates_in_order()
    {
        var old = new SceneObject("old");
        old.AddComponent<Recorder>().label = "old";
        SceneManager.Register("Level", ThreeSteps);
        // Drops the create and enable entries of the old object, so the journal holds just what
        // the load causes.
        Recorder.Journal.Clear();

        var op = SceneManager.LoadSceneAsync("Level")!;
        var progress = new List<float>();
        while (!op.isDone)
        {
            // One build step runs per frame here: 1/3, 2/3 and 3/3 show as 0.3, 0.6 and 0.9, and
            // the fourth frame activates the scene.
            EngineHost.Step(0.005f);
            progress.Add(op.progress);
            // Bounds the loop, so a load that hangs fails the test instead of running forever.
            Assert.True(progress.Count < 20);
        }
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f }, progress.Select(p => MathF.Round(p, 2)));
        Assert.Equal("Level", SceneManager.activeScene.name);
        Assert.False(old.IsAlive());
        Assert.NotNull(SceneObject.Find("item2"));
        // Nothing in the new scene ran before activation; then creation in hierarchy order.
        Assert.Equal(new[] { "old.disable", "old.destroy", "item0.create", "item0.enable", "item1.create", "item1.enable", "item2.create", "item2.enable" },
            Recorder.Journal.Where(j => !j.EndsWith(".frame") && !j.EndsWith(".start") && !j.EndsWith(".physics")));
    }

    [Fact]
    public void Activation_waits_while_not_allowed()
    {
        SceneManager.Register("Level", ThreeSteps);
        var op = SceneManager.LoadSceneAsync("Level")!;
        op.allowSceneActivation = false;
        // Three frames would finish the build; the others show that the operation stays at 0.9.
        EngineHost.RunFrames(10, 0.005f);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        // item0 has been built by now, but Find does not see it before activation.
        Assert.Null(SceneObject.Find("item0"));
        op.allowSceneActivation = true;
        EngineHost.Step(0.005f);
        Assert.True(op.isDone);
        Assert.NotNull(SceneObject.Find("item0"));
    }

    [Fact]
    public void Unknown_scene_logs_an_error()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains(log.Errors, e => e.Message.Contains("'Nowhere'"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive()
    {
        var keeper = new SceneObject("keeper");
        // Has to come before the load, which destroys the objects of the scene it replaces.
        SceneObject.DontDestroyOnLoad(keeper);
        SceneManager.Register("Level", ThreeSteps);
        SceneManager.LoadScene("Level");
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, SceneObject.Find("keeper"));
    }
}
