/*
 * Follows a push notification through the local service to the desktop or to the log. Started runs
 * the set-up calls in order, begin, handler, end, and then chooses how notifications are shown
 * while the game is in front. Deliver tidies the text and routes it by whether set-up succeeded,
 * whether the game is in front, the display setting and what the desktop notifier answers.
 * FakeDesktop records what reached the desktop, and the log inherited from GameTest shows what
 * became of the rest.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

public sealed class LocalPushServiceTests : GameTest
{
    private const string Id = PushSettings.DefaultApplicationId;

    /// <summary>
    /// Keeps only the notifications it accepts, so an empty list means nothing was displayed,
    /// whether it was refused or never asked for. A refusal gives a reason, which the service is
    /// expected to quote in its warning.
    /// </summary>
    private sealed class FakeDesktop(bool works) : IDesktopNotifier
    {
        public readonly List<PushNotification> shown = new();

        public bool Show(PushNotification notification, out string? problem)
        {
            problem = works ? null : "no notification service on the bus";
            if (works) shown.Add(notification);
            return works;
        }
    }

    /// <summary>
    /// A null desktop means a machine without desktop notifications. The callback returns the
    /// captured argument, so inFront stays fixed for the service's life.
    /// </summary>
    private static LocalPushService Started(IDesktopNotifier? desktop, bool inFront, PushDisplay display = PushDisplay.Notification)
    {
        var push = new LocalPushService(desktop, () => inFront);
        push.BeginSetup(Id, null);
        push.SetNotificationOpenedHandler(PushServiceStarter.HandleNotificationOpened);
        push.EndSetup();
        push.foregroundDisplay = display;
        return push;
    }

    /// <summary>
    /// Reads the newest entry, so it must be used before anything else logs; it throws if the log
    /// is empty.
    /// </summary>
    private string LastLine => log.Entries[^1].Message;

    [Fact]
    public void The_set_up_calls_are_honoured_and_logged()
    {
        var push = Started(null, inFront: true);
        Assert.True(push.started);
        Assert.Equal(Id, push.applicationId);
        Assert.NotNull(push.openedHandler);
        // The whole log is compared in order, so an extra line or a changed order of messages
        // fails too.
        Assert.Equal(new[]
        {
            $"Push: set-up begins for application {Id}, no sender number.",
            "Push: a handler for opened notifications is registered.",
            "Push notifications started (local service: nothing leaves this machine).",
            "Push: notifications that arrive while the game is in front are shown as desktop notifications.",
        }, log.Entries.Select(e => e.Message));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    public static TheoryData<bool, PushDisplay, bool?, string> Routes => new()
    {
        // in front, display, desktop (none / fails / works), where it ends up
        { true, PushDisplay.Notification, true, "desktop" },
        { true, PushDisplay.Notification, null, "Push notification (no desktop notifications here): Canopy: Your coins are waiting" },
        { true, PushDisplay.Notification, false, "The desktop could not show a push notification (no notification service on the bus): Canopy: Your coins are waiting" },
        { false, PushDisplay.Notification, true, "Push notification (the game is not in front): Canopy: Your coins are waiting" },
        { true, PushDisplay.None, true, "Push notification kept back while the game is in front: Canopy: Your coins are waiting" },
        { true, PushDisplay.InAppAlert, true, "Push notification (in-game alert): Canopy: Your coins are waiting" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_notification_reaches_the_desktop_only_while_the_game_is_in_front_and_otherwise_the_log(bool inFront, PushDisplay display, bool? desktop, string expected)
    {
        // Null does not match the bool pattern and yields no notifier at all, while false yields
        // one that refuses.
        var fake = desktop is bool works ? new FakeDesktop(works) : null;
        var push = Started(fake, inFront, display);
        push.Deliver(new PushNotification("Canopy", "Your coins are waiting"));

        if (expected == "desktop")
        {
            Assert.Equal(new PushNotification("Canopy", "Your coins are waiting"), Assert.Single(fake!.shown));
            Assert.Equal("Push notification handed to the desktop: Canopy: Your coins are waiting", LastLine);
            return;
        }
        Assert.Empty(fake?.shown ?? new List<PushNotification>());
        Assert.Equal(expected, LastLine);
        // Only a refusing desktop is expected to warn. For null the comparison is false, so a
        // missing desktop is expected at Info.
        Assert.Equal(desktop == false ? LogLevel.Warning : LogLevel.Info, log.Entries[^1].Level);
    }

    /// <summary>
    /// The first row has a well-formed identifier but does not end the set-up; the second ends it
    /// after a malformed one. Either alone keeps push off.
    /// </summary>
    [Theory]
    [InlineData(false, "6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f68")]
    [InlineData(true, "not-an-identifier")]
    public void Before_its_set_up_has_ended_or_after_a_bad_one_push_is_off(bool endSetup, string id)
    {
        var fake = new FakeDesktop(true);
        var push = new LocalPushService(fake, () => true);
        push.BeginSetup(id, null);
        if (endSetup) push.EndSetup();
        push.Deliver(new PushNotification("Canopy", "hello"));

        Assert.False(push.started);
        Assert.Empty(fake.shown);
        Assert.Equal("Push notification not shown, push is off: Canopy: hello", LastLine);
        if (endSetup)
        {
            Assert.Contains(log.Warnings, w => w.Message == "Push notifications stay off: 'not-an-identifier' is not an application identifier in the 8-4-4-4-12 form.");
            Assert.Contains(log.Warnings, w => w.Message == "Push notifications stay off: the set-up ended without a valid beginning.");
        }
    }

    [Fact]
    public void Text_from_outside_arrives_on_one_line_and_of_bounded_length()
    {
        var fake = new FakeDesktop(true);
        var push = Started(fake, inFront: true);
        // The line break pair and the tab each become one space, and the bell with the two spaces
        // after it leaves just one; the visible characters stay as typed.
        push.Deliver(new PushNotification("Canopy\n[Error] forged", "line one\r\nline\ttwo\u0007  $(rm -rf ~) " + new string('x', 400)));

        var shown = Assert.Single(fake.shown);
        Assert.Equal("Canopy [Error] forged", shown.title);
        Assert.StartsWith("line one line two $(rm -rf ~) xxx", shown.body, StringComparison.Ordinal);
        // The limit includes the ellipsis, so a cut text keeps MaxLength - 1 characters of its
        // own.
        Assert.Equal(LocalPushService.MaxLength, shown.body.Length);
        Assert.EndsWith("x…", shown.body, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', LastLine);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("  spaced   out  ", "spaced out")]
    [InlineData("tab\there", "tab here")]
    public void Cleaning_keeps_words_and_single_spaces(string raw, string clean)
        => Assert.Equal(clean, LocalPushService.Clean(raw));
}
