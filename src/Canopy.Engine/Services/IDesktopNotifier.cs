namespace Canopy.Engine;

/// <summary>
/// The desktop's notification service, as the host offers it (none on a desktop without one, or
/// headless). A local push service hands it the notifications the player should see.
/// </summary>
public interface IDesktopNotifier
{
    /// <summary>Hands a notification to the desktop; false, with the reason, when it could not be handed over.</summary>
    bool Show(PushNotification notification, out string? problem);
}
