using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Starts the push-notification service when the scene starts: the set-up with the game's
/// application identifier and no sender number, the handler for opened notifications, the end of the
/// set-up, and notifications shown as ordinary desktop notifications while the game is in front.
/// A malformed identifier is reported and the service is left off: a real service would reject it
/// or, worse, register the game under it.
/// </summary>
public class PushServiceStarter : Behaviour
{
    protected override void OnStart()
    {
        string id = PushSettings.applicationId;
        if (!PushSettings.IsValidApplicationId(id))
        {
            Log.Warning($"Push notifications stay off: the application identifier '{id}' is not 36 characters in the 8-4-4-4-12 hexadecimal form.", this);
            return;
        }
        var push = PushService.Shared;
        push.BeginSetup(id, null);
        push.SetNotificationOpenedHandler(HandleNotificationOpened);
        push.EndSetup();
        push.foregroundDisplay = PushDisplay.Notification;
    }

    /// <summary>The handler for a notification the player opened: the game has nothing to do for one.</summary>
    public static void HandleNotificationOpened(PushOpenedResult result) { }
}
