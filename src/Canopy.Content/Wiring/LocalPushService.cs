using System.Text;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The game's own push service: no network. It honours and logs the set-up calls, and a notification
/// delivered to it (by a test or the command line) is shown as a desktop notification while the game
/// is in front, where the desktop offers them, and otherwise written to the log.
/// </summary>
public sealed class LocalPushService : IPushService
{
    /// <summary>Longest title or text passed on; longer ones are cut with an ellipsis.</summary>
    public const int MaxLength = 240;

    private readonly IDesktopNotifier? _desktop;
    private readonly Func<bool> _inFront;
    private PushDisplay _display = PushDisplay.Notification;
    private string? _applicationId;
    private bool _settingUp;

    /// <param name="desktop">The desktop's notifications, or none (headless, or a desktop without them).</param>
    /// <param name="inFront">Whether the game's window is in front now.</param>
    public LocalPushService(IDesktopNotifier? desktop, Func<bool> inFront)
    {
        _desktop = desktop;
        _inFront = inFront ?? throw new ArgumentNullException(nameof(inFront));
    }

    public bool started { get; private set; }

    public string? applicationId => _applicationId;

    public Action<PushOpenedResult>? openedHandler { get; private set; }

    public PushDisplay foregroundDisplay
    {
        get => _display;
        set
        {
            _display = value;
            Log.Info($"Push: notifications that arrive while the game is in front are shown as {DisplayName(value)}.");
        }
    }

    public void BeginSetup(string applicationId, string? senderNumber)
    {
        started = false;
        if (!PushSettings.IsValidApplicationId(applicationId))
        {
            _settingUp = false;
            Log.Warning($"Push notifications stay off: '{Clean(applicationId ?? "")}' is not an application identifier in the 8-4-4-4-12 form.");
            return;
        }
        _applicationId = applicationId;
        _settingUp = true;
        Log.Info($"Push: set-up begins for application {applicationId}, {(string.IsNullOrEmpty(senderNumber) ? "no sender number" : "sender " + Clean(senderNumber))}.");
    }

    public void SetNotificationOpenedHandler(Action<PushOpenedResult>? handler)
    {
        openedHandler = handler;
        Log.Info(handler == null ? "Push: no handler for opened notifications." : "Push: a handler for opened notifications is registered.");
    }

    public void EndSetup()
    {
        if (!_settingUp)
        {
            Log.Warning("Push notifications stay off: the set-up ended without a valid beginning.");
            return;
        }
        _settingUp = false;
        started = true;
        Log.Info("Push notifications started (local service: nothing leaves this machine).");
    }

    public void Deliver(PushNotification notification)
    {
        // What arrives comes from outside: one line each, of a bounded length, before it is shown anywhere.
        var clean = new PushNotification(Clean(notification.title ?? ""), Clean(notification.body ?? ""));
        string shown = clean.title.Length == 0 ? clean.body : clean.title + ": " + clean.body;
        if (!started)
        {
            Log.Info($"Push notification not shown, push is off: {shown}");
            return;
        }
        if (!_inFront())
        {
            Log.Info($"Push notification (the game is not in front): {shown}");
            return;
        }
        switch (_display)
        {
            case PushDisplay.None:
                Log.Info($"Push notification kept back while the game is in front: {shown}");
                return;
            case PushDisplay.InAppAlert:
                Log.Info($"Push notification (in-game alert): {shown}");
                return;
        }
        if (_desktop == null)
        {
            Log.Info($"Push notification (no desktop notifications here): {shown}");
            return;
        }
        if (_desktop.Show(clean, out var problem))
        {
            Log.Info($"Push notification handed to the desktop: {shown}");
            return;
        }
        Log.Warning($"The desktop could not show a push notification ({problem}): {shown}");
    }

    /// <summary>Control characters (line breaks included) become spaces, runs of space one, and the text is cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, MaxLength + 1));
        bool space = false;
        foreach (char raw in text)
        {
            char c = char.IsControl(raw) || char.IsWhiteSpace(raw) ? ' ' : raw;
            if (c == ' ')
            {
                if (space || b.Length == 0) continue;
                space = true;
            }
            else space = false;
            b.Append(c);
        }
        string s = b.ToString().TrimEnd();
        if (s.Length <= MaxLength) return s;
        int cut = MaxLength - 1;
        if (char.IsHighSurrogate(s[cut - 1])) cut--;
        return s[..cut].TrimEnd() + "…";
    }

    private static string DisplayName(PushDisplay display) => display switch
    {
        PushDisplay.None => "nothing (kept back)",
        PushDisplay.InAppAlert => "in-game alerts",
        _ => "desktop notifications",
    };
}
