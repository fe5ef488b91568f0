using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

// The coin magnet: ten seconds of a magnet on the runner's back whose trigger catches the coins
// around the runner and pulls each one in, accelerating, until it is collected.
public sealed partial class PowerupController
{
    /// <summary>Coins at this height or above count as up high; a coin is caught only at the runner's level.</summary>
    public const float HighBand = 70f;

    private static readonly WaitForSeconds ClockStep = new(0.1f);

    // The coins caught and not yet collected, so that the end of a run can collect them before the save.
    private readonly List<Coin> _flyingCoins = new();

    // Where the copy sits on the spine bone, and a half turn about the vertical axis.
    private static readonly Vector3 VacuumLocalPosition = new(-0.09f, 0.51f, -0.51f);
    private static readonly Quaternion VacuumLocalRotation = Quaternion.Normalize(new Quaternion(0f, 180f, 0f, 0f));

    /// <summary>The runner picked up a magnet: it goes on the runner's back and its clock starts.</summary>
    public void doVacuumCollected()
    {
        var vacuum = getPowerUp(powerUpTypes.Vacuum);
        if (vacuum != null) vacuum.active = true;

        var bone = player.IsAlive() ? player!.transform.Find(SpineBonePath) : null;
        // Without the bone the magnet stays marked as running until the next reset: no pick-ups appear.
        if (bone == null) return;

        var onBack = bone.Find("vacuum");
        if (onBack == null)
        {
            if (powerupVacuum.IsAlive())
            {
                // The copy put away by an earlier magnet, back on the (perhaps new) runner's spine.
                powerupVacuum!.transform.SetParent(bone, false);
                powerupVacuum.transform.localPosition = VacuumLocalPosition;
                powerupVacuum.transform.localRotation = VacuumLocalRotation;
            }
            else if (PowerupVacuumRef.IsAlive())
            {
                powerupVacuum = SceneObject.Instantiate(PowerupVacuumRef!, Vector3.Zero, Quaternion.Identity);
                // Named as the lookup above expects, so the next magnet reuses this copy instead of
                // adding one more to the runner's back every time.
                powerupVacuum.name = "vacuum";
                powerupVacuum.transform.SetParent(bone, false);
                powerupVacuum.transform.localPosition = VacuumLocalPosition;
                powerupVacuum.transform.localRotation = VacuumLocalRotation;
            }
        }
        else if (!powerupVacuum.IsAlive()) powerupVacuum = onBack.sceneObject;

        if (powerupVacuum.IsAlive()) powerupVacuum!.SetActive(true);
        if (PowerupVacuumCollider.IsAlive()) PowerupVacuumCollider!.SetActive(true);
        if (powerupPanel.IsAlive()) powerupPanel!.SetActive(true);
        if (powerupPanelTween.IsAlive()) powerupPanelTween!.PlayForward();
        playSound("PowerupCollectVacuum");
        vacuumPowerupCoroutine = StartRoutine(hadleVacuumPowerUp());
        clearAllPowerupsAfterPickOne();
    }

    /// <summary>
    /// The magnet's clock, in steps of 0.1 s of running time: the loop sound, the progress bar, the end.
    /// A pause takes the collider, the sound and the panel away until the run resumes; the end of the
    /// run puts the magnet away with its end sound; leaving play puts it away silently.
    /// </summary>
    public IEnumerator hadleVacuumPowerUp()
    {
        var vacuum = getPowerUp(powerUpTypes.Vacuum);
        bool vacumLoopTrig = false, vacumLoopEndTrig = false, pauseTrig = false;
        float currentTime = 0f;
        float duration = vacuum != null ? vacuum.duration : 0f;

        while (inMagnetState())
        {
            if (state == GameGlobals.GameOverStateName)
            {
                putVacuumAway(vacuum);
                stopSound("PowerupVacuumLoop");
                playSound("PowerupPoof");
                playSound("PowerupVacuumEnd");
                doPickUpEffect();
                yield break;
            }

            while (state == GameGlobals.PauseGameStateName)
            {
                if (!pauseTrig)
                {
                    if (PowerupVacuumCollider.IsAlive()) PowerupVacuumCollider!.SetActive(false);
                    stopSound("PowerupVacuumLoop");
                    if (powerupPanelTween.IsAlive()) powerupPanelTween!.PlayReverse();
                    pauseTrig = true;
                }
                yield return WaitForPhysicsStep.instance;
            }

            float currentProgress = duration > 0f ? 1f - 1f / duration * currentTime : 0f;
            if (powerupProgressBar.IsAlive()) powerupProgressBar!.fillAmount = currentProgress;

            if (currentTime > 0.4f && !vacumLoopTrig)
            {
                playSound("PowerupVacuumLoop");
                vacumLoopTrig = true;
            }
            if (pauseTrig)
            {
                if (PowerupVacuumCollider.IsAlive()) PowerupVacuumCollider!.SetActive(true);
                playSound("PowerupVacuumLoop");
                if (powerupPanelTween.IsAlive()) powerupPanelTween!.PlayForward();
                pauseTrig = false;
            }
            if (currentTime > duration - 0.4f && !vacumLoopEndTrig)
            {
                stopSound("PowerupVacuumLoop");
                playSound("PowerupVacuumEnd");
                vacumLoopEndTrig = true;
            }
            if (currentTime >= duration)
            {
                putVacuumAway(vacuum);
                playSound("PowerupPoof");
                doPickUpEffect();
                yield break;
            }
            currentTime += 0.1f;
            yield return ClockStep;
        }

        // Out of play (the menu after a run given up): away without a puff.
        putVacuumAway(vacuum);
        stopSound("PowerupVacuumLoop");
    }

    private static string? state => GameGlobals.Instance?.currentGameState;

    private static bool inMagnetState()
    {
        var s = state;
        return s == GameGlobals.GameRunningStateName || s == GameGlobals.PauseGameStateName || s == GameGlobals.GameOverStateName;
    }

    private void putVacuumAway(PowerUp? vacuum)
    {
        if (vacuum != null) vacuum.active = false;
        parkVacuum();
        if (PowerupVacuumCollider.IsAlive()) PowerupVacuumCollider!.SetActive(false);
        if (powerupPanelTween.IsAlive()) powerupPanelTween!.PlayReverse();
    }

    /// <summary>
    /// The magnet off and off the runner: every run brings a new copy of the runner's model, and a copy
    /// left on the old one's spine would go with it, to be made again at the next magnet.
    /// </summary>
    private void parkVacuum()
    {
        if (!powerupVacuum.IsAlive()) return;
        powerupVacuum!.SetActive(false);
        powerupVacuum.transform.SetParent(null, false);
    }

    /// <summary>A collider entered the magnet's range: a coin at the runner's level is caught and pulled in.</summary>
    public void onCoinEnter(Collider collider)
    {
        if (!collider.IsAlive()) return;
        var parent = collider.transform.parent;
        var coin = parent?.sceneObject.GetComponent<Coin>();
        if (coin == null || state != GameGlobals.GameRunningStateName || !player.IsAlive()) return;

        bool runnerHigh = player!.transform.position.Y >= HighBand;
        bool coinHigh = coin.transform.position.Y >= HighBand;
        if (runnerHigh != coinHigh) return;

        // So that the runner's own touch cannot collect it a second time; formations switch it on again.
        collider.enabled = false;
        _flyingCoins.Add(coin);
        // A magnet catches dozens of coins: neither the flight nor its routine record is new each time.
        Routines.Run(this, Vacuum(coin));
    }

    /// <summary>
    /// Flies one coin into the magnet, faster and faster, and collects it: over distance / (normalised
    /// speed × 150) seconds the coin is placed at the blend from where it was caught to "magnetPos" (read
    /// anew every frame, it moves with the runner) by t × t, t running from 0 to 1 as a value tween does
    /// and ending on exactly 1. A magnet catches dozens of coins, so the flights are pooled.
    /// </summary>
    public IEnumerator Vacuum(Coin coin)
    {
        // Without the magnet on the back the coin stays where it is, its trigger off.
        if (!powerupVacuum.IsAlive()) return Array.Empty<object>().GetEnumerator();
        var magnet = powerupVacuum!.transform;
        var target = magnet.Find("magnetPos") ?? magnet;
        var from = coin.transform.position;

        var runner = GameGlobals.Instance?.controller;
        var runnerAt = player.IsAlive() ? player!.transform.position : from;
        float distance = (from - runnerAt).Length();
        float speed = runner.IsAlive() ? runner!.NormalizedGameSpeed() : 0f;
        // Before a run has a speed, fly as at the start speed (75 units a second).
        if (!(speed > 0f)) speed = 0.5f;

        int last = _freeFlights.Count - 1;
        CoinFlight flight;
        if (last >= 0)
        {
            flight = _freeFlights[last];
            _freeFlights.RemoveAt(last);
        }
        else flight = new CoinFlight(this);
        flight.Begin(coin, target, distance / (speed * 150f));
        return flight;
    }

    private readonly List<CoinFlight> _freeFlights = new();

    private void flightEnded(CoinFlight flight, Coin coin, bool atHome, Collider? trigger)
    {
        _flyingCoins.Remove(coin);
        if (atHome) coin.pickUp();
        freeTrigger(coin, trigger);
        _freeFlights.Add(flight);
    }

    /// <summary>One coin's flight, as a routine that moves the coin every frame and collects it at the end.</summary>
    private sealed class CoinFlight(PowerupController owner) : IEnumerator
    {
        private Coin _coin = null!;
        private Transform _coinTransform = null!, _target = null!;
        // The coin belongs where it was caught until it is collected; a segment or formation given back
        // in the meantime (a run given up) takes it back to the pool, and then it is not ours to move.
        private Transform? _home;
        private Collider? _trigger;
        private Vector3 _from;
        private double _end, _durationInv, _startMulDurationInv;

        public object? Current => null;

        public void Begin(Coin coin, Transform target, float duration)
        {
            _coin = coin;
            _coinTransform = coin.transform;
            _target = target;
            _home = _coinTransform.parent;
            _trigger = _coinTransform.Find("trigger")?.GetComponent<Collider>();
            _from = _coinTransform.position;
            // The value tween's clock: double precision, and the first fraction exactly 0.
            double start = GameTime.timeExact;
            _end = start + duration;
            _durationInv = 1.0 / duration;
            _startMulDurationInv = start * _durationInv;
        }

        public bool MoveNext()
        {
            double now = GameTime.timeExact;
            if (now < _end)
            {
                Place(MathX.Clamp01((float)(now * _durationInv - _startMulDurationInv)));
                return true;
            }
            Place(1f);
            var coin = _coin;
            bool atHome = AtHome();
            _coin = null!;
            _target = null!;
            _home = null;
            owner.flightEnded(this, coin, atHome, _trigger);
            _trigger = null;
            return false;
        }

        private bool AtHome() => _coinTransform.parent == _home && _coin.sceneObject.activeInHierarchy;

        private void Place(float t)
        {
            if (!AtHome() || !_target.IsAlive()) return;
            _coinTransform.position = Vector3.Lerp(_from, _target.position, t * t);
        }

        public void Reset() { }
    }

    /// <summary>
    /// A coin that is back in the pool (one standing on its own is returned as it is collected) has no
    /// formation to switch its trigger on again; without it, it could never be collected again.
    /// </summary>
    private static void freeTrigger(Coin coin, Collider? trigger)
    {
        var own = coin.GetComponent<TrackObject>();
        if (trigger != null && own != null && !own.positioned) trigger.enabled = true;
    }

    /// <summary>Collects every coin still flying in; their flights find them gone and stop.</summary>
    private void collectFlyingCoins()
    {
        for (int i = 0; i < _flyingCoins.Count; i++)
        {
            var coin = _flyingCoins[i];
            if (!coin.IsAlive() || !coin.sceneObject.activeInHierarchy) continue;
            var trigger = coin.transform.Find("trigger")?.GetComponent<Collider>();
            coin.pickUp();
            freeTrigger(coin, trigger);
        }
        _flyingCoins.Clear();
    }
}
