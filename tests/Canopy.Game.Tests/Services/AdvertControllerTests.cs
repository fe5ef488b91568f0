/*
 * Checks how AdvertController paces adverts at its two places, the main menu and the game over
 * screen, and in what order it calls listeners and service. The constructor registers a
 * RecordingAdverts that writes into _happened, and one test adds listeners that write there too,
 * so a single list holds the order of both. Each test builds its controller through Controller,
 * calls the operations directly and then reads the list, the counters and the log.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Services;

public sealed class AdvertControllerTests : GameTest
{
    private readonly List<string> _happened = new();
    private readonly RecordingAdverts _service;

    public AdvertControllerTests()
    {
        _service = new RecordingAdverts(_happened);
        // Stops here if the factory is refused, since the tests would then watch a list that the
        // service in use never writes to.
        Assert.True(AdvertService.Provide(() => _service));
    }

    private AdvertController Controller(Action<AdvertController>? setUp = null)
    {
        var o = new SceneObject("AdvertController");
        // The object is inactive while the component is added, so that setUp has filled the fields
        // before activation brings the controller to life.
        o.SetActive(false);
        var c = o.AddComponent<AdvertController>();
        setUp?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    private int Lines(string line) => log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == line);

    /// <summary>
    /// Each row gives an interval and the calls, out of nine, that must show. The counter starts at
    /// 1 and a show sets it back to 1: with 2, call 1 raises it to 2, call 2 shows, and so on up to
    /// call 8. Zero and negative intervals never show.
    /// </summary>
    public static TheoryData<int, int[]> Intervals => new()
    {
        { 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { 2, new[] { 2, 4, 6, 8 } },
        { 3, new[] { 3, 6, 9 } },
        { 0, Array.Empty<int>() },
        { -2, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void An_advert_comes_on_every_nth_call_of_each_place(int interval, int[] showingCalls)
    {
        var c = Controller(c =>
        {
            c.showAdsOnMainMenu = c.showAdsOnGameOver = true;
            c.adsOnMainMenuInterval = c.adsOnGameOverInterval = interval;
        });
        Assert.Equal((1, 1), (c.adsOnMainMenuIntervalCounter, c.adsOnGameOverIntervalCounter));

        var menu = new List<int>();
        var over = new List<int>();
        for (int call = 1; call <= 9; call++)
        {
            // Both places write the same "show", so the length is taken afresh before each call to
            // tell whose call made the list grow.
            int before = _happened.Count;
            c.showAdvertOnMainMenu();
            if (_happened.Count > before) menu.Add(call);
            before = _happened.Count;
            c.showAdvertOnGameOver();
            if (_happened.Count > before) over.Add(call);
        }

        Assert.Equal(showingCalls, menu);
        Assert.Equal(showingCalls, over);
        Assert.Equal(showingCalls.Length, Lines(AdvertController.MainMenuLine));
        Assert.Equal(showingCalls.Length, Lines(AdvertController.GameOverLine));
        Assert.All(_happened, h => Assert.Equal("show", h));
    }

    [Fact]
    public void The_two_places_count_separately()
    {
        var c = Controller(c =>
        {
            c.showAdsOnMainMenu = c.showAdsOnGameOver = true;
            c.adsOnMainMenuInterval = 2;
            c.adsOnGameOverInterval = 2;
        });
        c.showAdvertOnMainMenu();
        c.showAdvertOnGameOver();
        Assert.Empty(_happened);
        c.showAdvertOnMainMenu();
        Assert.Equal(1, Lines(AdvertController.MainMenuLine));
        Assert.Equal(0, Lines(AdvertController.GameOverLine));
        // The menu went from 1 to 2 and back to 1 with its show; the other place had one call and
        // waits at 2.
        Assert.Equal((1, 2), (c.adsOnMainMenuIntervalCounter, c.adsOnGameOverIntervalCounter));
    }

    [Fact]
    public void A_place_that_is_not_allowed_shows_nothing_but_still_counts()
    {
        var c = Controller(c =>
        {
            c.showAdsOnMainMenu = true;
            c.showAdsOnGameOver = false;
            c.adsOnMainMenuInterval = c.adsOnGameOverInterval = 1;
        });
        for (int i = 0; i < 4; i++) c.showAdvertOnGameOver();
        Assert.Empty(_happened);
        Assert.Equal(0, Lines(AdvertController.GameOverLine));
        // Four calls raise the counter from 1 to 5, past the interval of 1, because no show came
        // to set it back.
        Assert.Equal(5, c.adsOnGameOverIntervalCounter);
    }

    [Fact]
    public void Switched_off_none_of_the_three_operations_does_anything()
    {
        int requested = 0, showed = 0;
        var c = Controller(c =>
        {
            c.disableAdverts = true;
            c.showAdsOnMainMenu = c.showAdsOnGameOver = true;
            c.adsOnMainMenuInterval = c.adsOnGameOverInterval = 1;
            c.onAdvertRequested = new EventList();
            c.onAdvertShowed = new EventList();
        });
        // With listeners attached, the zeros below mean that the switch held the calls back, not
        // that there was nobody to call.
        c.onAdvertRequested!.AddListener(() => requested++);
        c.onAdvertShowed!.AddListener(() => showed++);

        c.requestAdvert();
        c.showAdvertOnMainMenu();
        c.showAdvertOnGameOver();

        Assert.Empty(_happened);
        Assert.Equal((0, 0), (requested, showed));
        // Unlike a place that is not allowed, the switch stops the counting as well.
        Assert.Equal((1, 1), (c.adsOnMainMenuIntervalCounter, c.adsOnGameOverIntervalCounter));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Preparing_calls_the_listeners_then_the_service_and_showing_raises_the_layer_and_listeners_before_the_service()
    {
        var layer = new SceneObject("advertLayer");
        var c = Controller(c =>
        {
            c.showAdsOnMainMenu = true;
            c.adsOnMainMenuInterval = 1;
            c.advertGuiContainer = layer;
            c.useAdvertGuiContainer = true;
            c.onAdvertRequested = new EventList();
            c.onAdvertShowed = new EventList();
        });
        // The layer has to be down here, or finding it up in the listener would prove nothing
        // about the show.
        Assert.False(layer.activeSelf);
        c.onAdvertRequested!.AddListener(() => _happened.Add("requested"));
        c.onAdvertShowed!.AddListener(() => _happened.Add(layer.activeSelf ? "showed, layer up" : "showed, layer down"));

        c.requestAdvert();
        c.showAdvertOnMainMenu();

        Assert.Equal(new[] { "requested", "prepare", "showed, layer up", "show" }, _happened);
    }

    [Fact]
    public void Without_listener_lists_or_a_layer_it_still_prepares_and_shows()
    {
        var c = Controller(c =>
        {
            c.showAdsOnMainMenu = true;
            c.adsOnMainMenuInterval = 1;
            // Asks for the layer while advertGuiContainer is left unset, so the flag alone must
            // not be taken to mean that there is one.
            c.useAdvertGuiContainer = true;
        });
        c.requestAdvert();
        c.showAdvertOnMainMenu();
        Assert.Equal(new[] { "prepare", "show" }, _happened);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failing_service_is_reported_and_the_counting_goes_on_exactly()
    {
        _service.throwOnShow = true;
        var c = Controller(c =>
        {
            c.showAdsOnMainMenu = true;
            c.adsOnMainMenuInterval = 2;
        });
        for (int i = 0; i < 4; i++) c.showAdvertOnMainMenu();
        // The recorder writes before it throws, so both failed attempts are listed. The counter
        // goes 1, 2, 1, 2, 1: a failure sets it back just as a show does.
        Assert.Equal(new[] { "show", "show" }, _happened);
        Assert.Equal(2, log.Errors.Count(e => e.Message.StartsWith("The advert service failed to show an advert: InvalidOperationException: no fill", StringComparison.Ordinal)));
        Assert.Equal(1, c.adsOnMainMenuIntervalCounter);
    }
}
