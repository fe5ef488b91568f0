using Canopy.Engine;

namespace Canopy.Game.Tests.Services;

/// <summary>An advert service that writes down what it is asked, into a shared list of happenings.</summary>
internal sealed class RecordingAdverts(List<string> happenings) : IAdvertService
{
    public bool throwOnShow;

    public void Prepare() => happenings.Add("prepare");

    public void ShowInterstitial(Action? onClosed = null)
    {
        happenings.Add(onClosed == null ? "show" : "show with a callback");
        if (throwOnShow) throw new InvalidOperationException("no fill");
    }
}

/// <summary>A push service that writes down its set-up calls in order.</summary>
internal sealed class RecordingPush : IPushService
{
    public readonly List<string> calls = new();
    public Action<PushOpenedResult>? handler;
    private PushDisplay _display;

    public PushDisplay foregroundDisplay
    {
        get => _display;
        set { _display = value; calls.Add("display " + value); }
    }

    public void BeginSetup(string applicationId, string? senderNumber) => calls.Add($"begin {applicationId} {senderNumber ?? "(no sender)"}");

    public void SetNotificationOpenedHandler(Action<PushOpenedResult>? h)
    {
        handler = h;
        calls.Add("handler");
    }

    public void EndSetup() => calls.Add("end");

    public void Deliver(PushNotification notification) => calls.Add("deliver " + notification.body);
}
