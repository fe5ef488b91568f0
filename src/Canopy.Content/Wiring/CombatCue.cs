using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Announces a fight: when the runner steps into an enemy's zone the "TAP TO FIGHT!" banner slides up
/// and the fight music takes over from the run's; a moment after the last zone is left both go and
/// the run's music comes back. The enemies' own end of combat (a death, a new run) hides the banner
/// and stops the music by itself; this only forgets its zones then.
/// </summary>
public sealed class CombatCue : Behaviour
{
    /// <summary>Zones of a row of warriors lie close together: a gap this short is still one fight.</summary>
    public float endDelay = 0.8f;
    public TweenPosition? banner;

    internal static CombatCue? instance;

    [Runtime] private readonly List<CombatZoneRelay> _inside = new(8);
    [Runtime] private bool _fighting;
    [Runtime] private float _endAt;

    public bool fighting => _fighting;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal void Enter(CombatZoneRelay zone)
    {
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || !hub!.isInGamePlay()) return;
        if (!_inside.Contains(zone)) _inside.Add(zone);
        if (_fighting) return;
        _fighting = true;
        if (banner.IsAlive()) banner!.PlayForward();
        var audio = hub.audioController;
        if (audio.IsAlive())
        {
            // Stops without a fade: a fade-out still running would silence the same music played again
            // soon after (a resume, the fight's end), and the fight music fading in covers the cut.
            audio!.stopSound("MusicGameLoop", false);
            audio.playSound("MusicKungfu", true);
        }
    }

    internal void Exit(CombatZoneRelay zone)
    {
        _inside.Remove(zone);
        if (_inside.Count == 0) _endAt = GameTime.time + endDelay;
    }

    protected override void OnFrame()
    {
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || !hub!.isInGamePlay())
        {
            // The run ended or was left: the enemies' end of combat has done the rest.
            _inside.Clear();
            _fighting = false;
            return;
        }
        // A zone taken off the track with the runner inside never reports the end of the contact.
        for (int i = _inside.Count - 1; i >= 0; i--)
            if (!_inside[i].IsAlive() || !_inside[i].sceneObject.activeInHierarchy)
            {
                _inside.RemoveAt(i);
                if (_inside.Count == 0) _endAt = GameTime.time + endDelay;
            }
        if (!_fighting || _inside.Count > 0 || GameTime.time < _endAt) return;

        _fighting = false;
        if (banner.IsAlive()) banner!.PlayReverse();
        var audio = hub.audioController;
        if (audio.IsAlive())
        {
            audio!.stopSound("MusicKungfu", false);
            audio.returnToMainTheme();
        }
    }
}

/// <summary>Sits on an enemy and tells the combat cue when the runner enters and leaves the enemy's zone.</summary>
public sealed class CombatZoneRelay : Behaviour
{
    [Runtime] private bool _subscribed;

    protected override void OnStart()
    {
        var zone = transform.Find("trigger")?.GetComponent<ColliderTrigger>();
        if (zone == null || _subscribed) return;
        _subscribed = true;
        zone.OnEnter += Entered;
        zone.OnExit += Left;
    }

    private void Entered(Collider collider)
    {
        var cue = CombatCue.instance;
        if (collider.IsAlive() && collider.sceneObject.name == "Player" && cue.IsAlive()) cue!.Enter(this);
    }

    private void Left(Collider collider)
    {
        var cue = CombatCue.instance;
        if (collider.IsAlive() && collider.sceneObject.name == "Player" && cue.IsAlive()) cue!.Exit(this);
    }
}
