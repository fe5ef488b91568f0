/*
 * Exercises SceneManager.PrepareScene, which builds a scene over frames without activating it. A
 * later load of the same name takes over the prepared operation, whether the build is finished or
 * half done, and lets it activate. The _built counter tells a takeover from a second build, and
 * Recorder.Journal shows whether objects of the new scene have come to life. EngineHost.Step moves
 * the build on, so the number of steps before the load decides how far it has come.
 */
using Canopy.Engine;
using Canopy.Engine.Tests.Core;

namespace Canopy.Engine.Tests.Scenes;

/// <summary>A scene built ahead of its load: held at 0.9, then handed to the load that asks for it.</summary>
public class ScenePreparationTests : EngineTest
{
    /// <summary>
    /// Starts at 0 for every test, since xUnit creates a new instance of the class for each.
    /// </summary>
    private int _built;

    public ScenePreparationTests() => Recorder.Journal.Clear();

    private IEnumerable<float> ThreeSteps(Scene scene)
    {
        // An iterator body runs only when enumerated, so this counts builds that really began, not
        // calls of ThreeSteps.
        _built++;
        for (int i = 0; i < 3; i++)
        {
            new SceneObject("item" + i).AddComponent<Recorder>().label = "item" + i;
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void A_prepared_scene_is_built_but_stays_out_until_a_load_asks_for_it()
    {
        new SceneObject("old").AddComponent<Recorder>().label = "old";
        SceneManager.Register("Level", ThreeSteps);
        var prepared = SceneManager.PrepareScene("Level")!;

        EngineHost.Step(0.005f);
        Assert.Equal(0.3f, prepared.progress, 3);   // built step by step like any load
        // More frames than the build needs, so the stop at 0.9 is a hold and not a lack of time.
        EngineHost.RunFrames(10, 0.005f);
        Assert.Equal(0.9f, prepared.progress, 3);
        Assert.False(prepared.isDone);
        Assert.Equal("Untitled", SceneManager.activeScene.name);
        Assert.NotNull(SceneObject.Find("old"));
        Assert.Null(SceneObject.Find("item0"));
        Assert.DoesNotContain(Recorder.Journal, j => j.StartsWith("item", StringComparison.Ordinal));

        // The load returns the prepared operation itself and switches its activation on; as the
        // build is complete, a single frame finishes it.
        var op = SceneManager.LoadSceneAsync("Level")!;
        Assert.Same(prepared, op);
        Assert.True(op.allowSceneActivation);
        EngineHost.Step(0.005f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, _built);   // handed over, not built a second time
        Assert.NotNull(SceneObject.Find("item2"));
        Assert.Null(SceneObject.Find("old"));
    }

    [Fact]
    public void A_load_asked_for_mid_build_goes_on_from_where_the_preparation_is()
    {
        SceneManager.Register("Level", ThreeSteps);
        SceneManager.PrepareScene("Level");
        // One step is done before the load is asked for, so 0.3 is already past and the loop below
        // sees 0.6, 0.9 and 1. A fresh build would show 0.3 again.
        EngineHost.Step(0.005f);

        var op = SceneManager.LoadSceneAsync("Level")!;
        var progress = new List<float>();
        while (!op.isDone)
        {
            EngineHost.Step(0.005f);
            progress.Add(MathF.Round(op.progress, 2));
            Assert.True(progress.Count < 20);
        }
        Assert.Equal(new[] { 0.6f, 0.9f, 1f }, progress);
        Assert.Equal(1, _built);
    }

    [Fact]
    public void A_load_at_once_finishes_the_prepared_scene()
    {
        SceneManager.Register("Level", ThreeSteps);
        SceneManager.PrepareScene("Level");
        EngineHost.Step(0.005f);

        // Runs the two remaining build steps and the activation within the call, with no frame in
        // between.
        Assert.True(SceneManager.LoadScene("Level"));
        Assert.Equal("Level", SceneManager.activeScene.name);
        Assert.Equal(1, _built);
        Assert.NotNull(SceneObject.Find("item2"));
        // The operation is gone from the pending loads: nothing activates it again.
        EngineHost.RunFrames(3, 0.005f);
        Assert.Equal(1, _built);
        // A second activation would write item0.create again even without a second build, so
        // _built alone would not show it.
        Assert.Equal(1, Recorder.Journal.Count(j => j == "item0.create"));
    }

    [Fact]
    public void A_second_load_of_the_same_name_builds_its_own_copy()
    {
        SceneManager.Register("Level", ThreeSteps);
        var prepared = SceneManager.PrepareScene("Level")!;
        var first = SceneManager.LoadSceneAsync("Level")!;
        // The first load has used up the preparation, so this one gets an operation of its own.
        var second = SceneManager.LoadSceneAsync("Level")!;
        Assert.Same(prepared, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Preparing_an_unknown_scene_logs_an_error()
    {
        Assert.Null(SceneManager.PrepareScene("Nowhere"));
        Assert.Contains(log.Errors, e => e.Message.Contains("'Nowhere'"));
    }
}
