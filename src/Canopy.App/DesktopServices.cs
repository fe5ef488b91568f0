using Canopy.App.Platform;
using Canopy.Content;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App;

/// <summary>
/// The services outside the game as the desktop offers them: the local push service with the
/// desktop's notifications (when notify-send is on the PATH), told whether the window is in front;
/// and the notification of --notify, delivered a few seconds into the game once the push service has started.
/// </summary>
internal static class DesktopServices
{
    /// <summary>Seconds of running after which --notify's notification arrives.</summary>
    public const double NotifyAfter = 3.0;

    /// <summary>Delivered even if the push service has not started by then: the log then says it is off.</summary>
    public const double NotifyAtTheLatest = 15.0;

    public static void Install(AppOptions options)
    {
        var notifier = options.Headless ? null : NotifySendNotifier.Find(Environment.GetEnvironmentVariable("PATH"));
        bool window = !options.Headless;
        PushService.Provide(() => new LocalPushService(notifier, () => window && Raylib.IsWindowReady() && Raylib.IsWindowFocused()));
        EngineLoop.Register(new Delivery(notifier, options.NotifyText));
    }

    private sealed class Delivery(NotifySendNotifier? notifier, string? text) : IEngineSubsystem
    {
        private bool _delivered = text == null;

        public void EndOfFrame()
        {
            notifier?.Poll();
            if (_delivered) return;
            double now = GameTime.unscaledTimeExact;
            bool started = PushService.Shared is LocalPushService { started: true };
            if (now < NotifyAfter || (!started && now < NotifyAtTheLatest)) return;
            _delivered = true;
            PushService.Shared.Deliver(new PushNotification(NotifySendNotifier.AppName, text!));
        }
    }
}
