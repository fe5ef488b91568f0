/*
 * Checks that PushServiceStarter sets the push service up once, in a fixed order, and only with a
 * well-formed application identifier. The constructor registers a RecordingPush, whose list of
 * calls is what the tests read. The identifier is a static setting that is read as the scene
 * starts, so a test has to change it before calling StartScene.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Services;

public sealed class PushServiceStarterTests : GameTest
{
    private readonly RecordingPush _push = new();

    public PushServiceStarterTests() => Assert.True(PushService.Provide(() => _push));

    private static void StartScene()
    {
        new SceneObject("PushService").AddComponent<PushServiceStarter>();
        // One frame is stepped so that the component's start-up has run before a test looks at the
        // calls.
        EngineHost.Step();
    }

    [Fact]
    public void At_start_it_sets_the_service_up_in_order_with_the_game_identifier_and_no_sender()
    {
        StartScene();
        Assert.Equal(new[] { $"begin {PushSettings.DefaultApplicationId} (no sender)", "handler", "end", "display Notification" }, _push.calls);
        // Delegates compare by method and target, so this asks for that very method and not just
        // for some handler.
        Assert.Equal<Action<PushOpenedResult>?>(PushServiceStarter.HandleNotificationOpened, _push.handler);
        // The handler has nothing to do.
        _push.handler!(new PushOpenedResult(new PushNotification("Canopy", "hello")));
        // A further frame must not repeat the set-up.
        EngineHost.Step();
        Assert.Single(_push.calls, c => c == "end");
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f6")]          // one digit short
    [InlineData("6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f681")]        // one too many
    [InlineData("6a3e9c1452d7-4f0b-8e21-c97d3b5a0f68-")]         // hyphens in the wrong places
    [InlineData("6a3e9c14-52d7-4f0b-8e21-c97d3b5a0g68")]         // not hexadecimal
    [InlineData(" 6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f6")]          // padded
    [InlineData("{6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f}")]          // braces
    public void A_malformed_identifier_is_reported_and_push_stays_off(string id)
    {
        PushSettings.applicationId = id;
        StartScene();
        // Not even the first call of the set-up may reach the service.
        Assert.Empty(_push.calls);
        var warning = Assert.Single(log.Warnings);
        Assert.Equal($"Push notifications stay off: the application identifier '{id}' is not 36 characters in the 8-4-4-4-12 hexadecimal form.", warning.Message);
    }

    [Theory]
    [InlineData("6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f68")]
    [InlineData("6A3E9C14-52D7-4F0B-8E21-C97D3B5A0F68")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    public void Identifiers_in_the_8_4_4_4_12_form_are_accepted(string id)
    {
        // Letter case does not matter, and the identifier is passed on as given, without being
        // normalised.
        Assert.True(PushSettings.IsValidApplicationId(id));
        PushSettings.applicationId = id;
        StartScene();
        Assert.Equal($"begin {id} (no sender)", _push.calls[0]);
    }

    [Fact]
    public void A_fresh_host_has_the_game_identifier_again()
    {
        // Starts from a value that is not valid, so the reset alone can account for the valid one
        // found afterwards.
        PushSettings.applicationId = "not one";
        EngineHost.Reset();
        Assert.Equal(PushSettings.DefaultApplicationId, PushSettings.applicationId);
        Assert.True(PushSettings.IsValidApplicationId(PushSettings.DefaultApplicationId));
    }
}
