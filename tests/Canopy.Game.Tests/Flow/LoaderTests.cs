/*
 * Checks the Loader component from boot scene to main scene: it shows the black panel, waits
 * loaderDelay, runs the bindings in loaderState, and loadGame then loads "Main" while the progress
 * bar follows. The constructor builds the boot scene with one binding to loadGame, and each test
 * registers the main scene before stepping the engine. The builder notes its steps in
 * _builderSteps, which tells whether and when a load began.
 */
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class LoaderTests : GameTest
{
    private readonly Loader _loader;
    private readonly SceneObject _blackPanel;
    private readonly Image _bar;
    private readonly List<float> _builderSteps = new();

    public LoaderTests()
    {
        var boot = new SceneObject("Loader");
        _loader = boot.AddComponent<Loader>();
        _blackPanel = SceneObject.CreateChild(boot, "BlackPanel");
        // Starts hidden, so the first test can see the loader show it.
        _blackPanel.SetActive(false);
        _bar = SceneObject.CreateChild(boot, "ProgressBar").AddComponent<Image>();
        _bar.fillAmount = 0f;
        _loader.blackPanel = _blackPanel;
        _loader.progressBar = _bar;
        _loader.loaderDelay = 0.5f;
        _loader.loaderState = new TalvoEventList { List = new() { new TalvoEvent(_loader, "loadGame") } };
    }

    /// <summary>A main scene whose builder reports 50 % and then 100 % before it finishes.</summary>
    private void RegisterMain()
    {
        SceneManager.Register("Main", Build);

        // An iterator runs nothing until it is enumerated, so _builderSteps stays empty while the
        // scene is merely registered.
        IEnumerable<float> Build(Scene scene)
        {
            _builderSteps.Add(0.5f);
            yield return 0.5f;
            _builderSteps.Add(1f);
            yield return 1f;
            new SceneObject("GameGlobals");
        }
    }

    [Fact]
    public void The_panel_shows_at_start_and_the_bindings_wait_for_the_delay()
    {
        RegisterMain();

        EngineHost.Step();
        Assert.True(_blackPanel.activeSelf);
        // About 0.4 s is still inside the 0.5 s delay; the next 0.15 s brings it to roughly 0.55
        // s, past it.
        EngineHost.RunSeconds(0.4f);
        Assert.Empty(_builderSteps);
        EngineHost.RunSeconds(0.15f);

        Assert.NotEmpty(_builderSteps);
        Assert.NotNull(_loader.operation);
    }

    [Fact]
    public void The_bar_follows_the_load_and_the_main_scene_replaces_the_boot_scene()
    {
        RegisterMain();
        _loader.loaderDelay = 0f;
        var fills = new List<float>();

        EngineHost.Step();   // start: the delayed call is due at once and the load begins
        Assert.Equal(0f, _bar.fillAmount);
        // The limit of 10 ends the loop even if the loader is never removed; the checks below then
        // fail instead of the test hanging.
        for (int i = 0; i < 10 && _loader.IsAlive(); i++)
        {
            EngineHost.Step();
            fills.Add(_bar.fillAmount);   // read even once the boot scene is gone: its last frame counts
        }

        // Progress 0.45 shows half a bar, 0.9 a full one, which stays a frame before activation
        // removes the loader with its scene.
        Assert.Equal(new[] { 0.5f, 1f, 1f }, fills);
        Assert.False(_loader.IsAlive());
        Assert.Equal("Main", SceneManager.activeScene.name);
        Assert.NotNull(SceneObject.Find("GameGlobals"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Progress_is_scaled_so_that_building_fills_the_bar()
    {
        RegisterMain();
        // Emptied so that the delayed call starts no load of its own and the test decides when
        // loadGame runs.
        _loader.loaderState!.List!.Clear();
        EngineHost.Step();

        _loader.loadGame();
        Assert.Equal(0f, _bar.fillAmount);
        EngineHost.Step();
        // The builder's 0.5 counts for 0.9 of the progress: 0.5 * 0.9 = 0.45. The bar divides by
        // 0.9 again, giving 0.5. The last argument is the number of decimals compared.
        Assert.Equal(0.45f, _loader.operation!.progress, 5);
        EngineHost.Step();

        // The bar shows what the load had reached when the frame began.
        Assert.Equal(0.5f, _bar.fillAmount, 5);
    }

    [Fact]
    public void Loading_without_a_bar_or_panel_still_reaches_the_main_scene()
    {
        RegisterMain();
        _loader.progressBar = null;
        _loader.blackPanel = null;
        _loader.loaderDelay = 0f;

        EngineHost.RunFrames(6);

        Assert.Equal("Main", SceneManager.activeScene.name);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_empty_loader_list_loads_nothing()
    {
        RegisterMain();
        _loader.loaderState = null;

        // Well past the 0.5 s delay, so a load would have begun by now.
        EngineHost.RunSeconds(1f);

        Assert.Empty(_builderSteps);
        Assert.True(_loader.IsAlive());
        Assert.Empty(log.Entries);
    }
}
