using System.Globalization;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The house advert: a full-screen card drawn over everything, closable once its countdown has run
/// out, by its close button or the back key. While it is up nothing reaches the game behind it: its
/// backdrop takes every press, and the hub, which would read the back key as "pause" or "quit", is
/// held until the card is gone and the key is let go. An advert asked for while its hold screen is
/// up without the part it waits for (the game-over screen before its buttons) appears once that
/// part shows, so the end of a run is read first. It never covers a run: one that starts under it
/// takes it away.
/// </summary>
public sealed class HouseAdvert : Behaviour
{
    /// <summary>The card and its backdrop, shown while an advert is up.</summary>
    public SceneObject? panel;
    public Text? kicker;
    public Text? headline;
    public Text? body;
    public Text? badge;
    public Button? closeButton;
    public Text? closeCaption;

    /// <summary>Seconds (real time) before the card can be closed.</summary>
    public float closableAfter = 5f;

    /// <summary>While this screen is up and <see cref="holdUntilShown"/> is not, an advert asked for waits.</summary>
    public SceneObject? holdOnScreen;
    public SceneObject? holdUntilShown;

    public const string CloseText = "CLOSE";

    private enum State { Hidden, Waiting, Open }

    [Runtime] private State _state;
    [Runtime] private Promotion _promotion;
    [Runtime] private Action? _onClosed;
    [Runtime] private double _openedAt;
    [Runtime] private int _shownSeconds = -1;
    [Runtime] private readonly HubHold _hub = new();

    public bool isOpen => _state == State.Open;

    /// <summary>Asked for and waiting for its hold to end.</summary>
    public bool isWaiting => _state == State.Waiting;

    public bool isClosable => isOpen && secondsOpen >= closableAfter;

    /// <summary>Whole seconds until the card can be closed (0 once it can).</summary>
    public int secondsLeft => isOpen ? Math.Max(0, (int)Math.Ceiling(closableAfter - secondsOpen - 1e-9)) : 0;

    public Promotion promotion => _promotion;

    private double secondsOpen => GameTime.unscaledTimeExact - _openedAt;

    protected override void OnCreate()
    {
        if (panel.IsAlive()) panel!.SetActive(false);
    }

    /// <summary>Puts the advert up (or has it wait for its hold); false when one is already up or a run is on.</summary>
    public bool Open(Promotion promotion, Action? onClosed)
    {
        if (_state != State.Hidden)
        {
            Log.Info("House advert: one is already up; this one is not shown.");
            return false;
        }
        if (RunInProgress())
        {
            Log.Info("House advert: not shown during a run.");
            return false;
        }
        _promotion = promotion;
        _onClosed = onClosed;
        _state = State.Waiting;
        if (!Held()) Reveal();
        return true;
    }

    /// <summary>The close button: closes the card once the countdown has run out.</summary>
    public void close()
    {
        if (!isClosable) return;
        Log.Info($"House advert closed after {secondsOpen.ToString("0.0", CultureInfo.InvariantCulture)} s.");
        Finish();
    }

    protected override void OnFrame()
    {
        if (_state != State.Hidden && RunInProgress())
        {
            Log.Info("House advert withdrawn: a run has started.");
            Finish();
        }
        else if (_state == State.Waiting)
        {
            if (!Held()) Reveal();
        }
        else if (_state == State.Open)
        {
            ShowCountdown();
            if (isClosable && Input.GetKeyDown(Key.Escape)) close();
        }

        // The back key that closed the card must not go on to the game once the hub is back.
        if (_state != State.Open && _hub.isHeld && !Input.GetKey(Key.Escape)) _hub.Release();
    }

    protected override void OnDisable() => _hub.Release();

    private void Reveal()
    {
        _state = State.Open;
        _openedAt = GameTime.unscaledTimeExact;
        _shownSeconds = -1;
        Set(kicker, _promotion.kicker);
        Set(headline, _promotion.headline);
        Set(body, _promotion.body);
        Set(badge, _promotion.badge);
        ShowCountdown();
        if (panel.IsAlive()) panel!.SetActive(true);
        _hub.Hold();
        Log.Info($"House advert shown: {_promotion.headline}.");
    }

    private void Finish()
    {
        bool wasOpen = _state == State.Open;
        _state = State.Hidden;
        if (panel.IsAlive()) panel!.SetActive(false);
        var done = _onClosed;
        _onClosed = null;
        if (!wasOpen || done == null) return;
        try { done(); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in the advert's closing callback: {e.Message}", this); }
    }

    private void ShowCountdown()
    {
        int left = secondsLeft;
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        if (closeButton.IsAlive()) closeButton!.interactable = left == 0;
        Set(closeCaption, left == 0 ? CloseText : left.ToString(CultureInfo.InvariantCulture));
    }

    private bool Held()
        => holdOnScreen.IsAlive() && holdOnScreen!.activeInHierarchy
           && holdUntilShown.IsAlive() && !holdUntilShown!.activeInHierarchy;

    // The game-over state's bindings run before it records its name: until then the state still
    // reads "running", but the runner has been stopped.
    private static bool RunInProgress()
        => GameGlobals.Instance is { } hub && hub.IsAlive() && hub.isInGamePlay() && hub.controller.IsAlive() && hub.controller!.enabled;

    private static void Set(Text? label, string text)
    {
        if (label.IsAlive()) label!.text = text;
    }
}
