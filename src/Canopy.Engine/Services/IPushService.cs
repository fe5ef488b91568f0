namespace Canopy.Engine;

/// <summary>How a notification that arrives while the game is in front is presented.</summary>
public enum PushDisplay
{
    /// <summary>Kept back: the player is not interrupted.</summary>
    None,
    /// <summary>Shown inside the game, as an alert.</summary>
    InAppAlert,
    /// <summary>Shown as an ordinary desktop notification, as when the game is in the background.</summary>
    Notification,
}

/// <summary>A push notification: a title and a line of text.</summary>
public readonly record struct PushNotification(string title, string body);

/// <summary>What the opened-notification handler is told: the notification the player opened.</summary>
public sealed record PushOpenedResult(PushNotification notification);

/// <summary>
/// A push-notification service outside the game. The game sets it up once at start: the set-up
/// begins with the application's identifier and a sender number (none), the handler for opened
/// notifications is registered, the set-up ends, and the game says how notifications are shown while
/// it is in front.
/// </summary>
public interface IPushService
{
    void BeginSetup(string applicationId, string? senderNumber);

    void SetNotificationOpenedHandler(Action<PushOpenedResult>? handler);

    /// <summary>Ends the set-up: the service starts.</summary>
    void EndSetup();

    PushDisplay foregroundDisplay { get; set; }

    /// <summary>A notification arrives (from the service's servers; locally, from a test or the command line).</summary>
    void Deliver(PushNotification notification);
}

/// <summary>The push service's one shared instance, made on first use and kept for the application's life.</summary>
public static class PushService
{
    private static readonly SharedService<IPushService> Slot = new(() => new NoPush());

    public static IPushService Shared => Slot.instance;

    /// <summary>Whether a service has been provided (else <see cref="Shared"/> is one that does nothing).</summary>
    public static bool isProvided => Slot.provided;

    /// <summary>Sets what <see cref="Shared"/> is made from; false, and nothing changes, once it has been made.</summary>
    public static bool Provide(Func<IPushService> factory) => Slot.Provide(factory);

    private sealed class NoPush : IPushService
    {
        public PushDisplay foregroundDisplay { get; set; }

        public void BeginSetup(string applicationId, string? senderNumber) { }

        public void SetNotificationOpenedHandler(Action<PushOpenedResult>? handler) { }

        public void EndSetup() { }

        public void Deliver(PushNotification notification) { }
    }
}
