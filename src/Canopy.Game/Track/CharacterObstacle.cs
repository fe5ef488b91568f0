using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// An enemy standing in a lane. It wakes when the runner enters its zone (the child "trigger"), taunts
/// within 60 units and is knocked out within 10 units when the runner, in the same lane, is rolling or
/// in a karate move; its blocking collider then goes off so the runner passes. A runner that runs into
/// it instead ends the run and the enemy keeps its balance.
/// </summary>
public sealed class CharacterObstacle : Behaviour
{
    private const float TauntDistance = 60f;
    private const float KnockOutDistance = 10f;

    // Names with a digit, made once so that an encounter builds no strings.
    private static readonly string[] Taunts = { "close1", "close2" };
    private static readonly string[] VillainHits = { "VillainHit1", "VillainHit2", "VillainHit3", "VillainHit4" };
    private static readonly string[] KarateSingles =
        { "PlayerKarateSingle1", "PlayerKarateSingle2", "PlayerKarateSingle3", "PlayerKarateSingle4" };

    private static readonly RaycastHit[] TapHits = new RaycastHit[32];
    private static readonly WaitForSeconds AnimatorDisableWait = new(0.5f);

    /// <summary>The runner is inside this enemy's zone and the enemy reacts.</summary>
    [Runtime] public bool active;

    /// <summary>Blocks the runner; switched off when the enemy is beaten.</summary>
    public Collider? obstacleCollider;

    /// <summary>The contact relay on the child "trigger" that reports the runner entering and leaving the zone.</summary>
    [Runtime] public ColliderTrigger? onTriggerObject;

    /// <summary>The animator of the child "obstacle".</summary>
    [Runtime] public Animator? animator;

    /// <summary>Copied at the enemy when it is beaten.</summary>
    public SceneObject? hitEffect;

    /// <summary>Copied from the placeholder; cleared when the runner leaves the zone.</summary>
    public bool lastWarrior;

    /// <summary>Copied from the placeholder; marks the runner's stay in this zone in <see cref="inSingleWarriorPlace"/>.</summary>
    public bool singleWarrior;

    [Runtime] public bool tooCloseTrig;
    [Runtime] public bool karateMoveTrig;

    // --- shared by every enemy ---------------------------------------------------------------------

    /// <summary>The runner's animator, on "playerController".</summary>
    public static Animator? playerAnimator;

    /// <summary>The runner is inside the zone of a single warrior.</summary>
    public static bool inSingleWarriorPlace;

    /// <summary>A karate move has been started and not yet ended.</summary>
    public static bool inKarateMove;

    /// <summary>The tweener of "CombatPanel", which slides the combat banner.</summary>
    public static TweenPosition? hudCombatZoneAnimation;

    // Every hit-effect copy made for a knock-out, with the template it came from; the inactive ones are
    // finished and wait for the next knock-out.
    private static readonly List<EffectSpares> HitEffectSpares = new();

    /// <summary>A fresh host has no encounter under way and none of an earlier host's runner or banner.</summary>
    internal static void ResetStatics()
    {
        playerAnimator = null;
        inSingleWarriorPlace = false;
        inKarateMove = false;
        hudCombatZoneAnimation = null;
        HitEffectSpares.Clear();
    }

    protected override void OnStart()
    {
        playerAnimator = SceneObject.Find("playerController")?.GetComponent<Animator>();

        var combatPanel = SceneObject.Find("CombatPanel");
        if (combatPanel != null) hudCombatZoneAnimation = combatPanel.GetComponent<TweenPosition>();

        animator = transform.Find("obstacle")?.GetComponent<Animator>();

        var trigger = transform.Find("trigger");
        if (trigger != null)
        {
            onTriggerObject = trigger.GetComponent<ColliderTrigger>();
            if (onTriggerObject != null)
            {
                onTriggerObject.OnEnter += OnPlayerEnter;
                onTriggerObject.OnExit += OnPlayerExit;
            }
        }

        playAnimation("characterObstacleReady");
    }

    /// <summary>Sets the enemy up for a new placement: standing idle, blocking again.</summary>
    public void doActive()
    {
        if (animator.IsAlive())
        {
            animator!.Play("characterObstacleIdle", 0, 0f);
            animator.enabled = true;
        }
        if (obstacleCollider.IsAlive()) obstacleCollider!.enabled = true;
    }

    /// <summary>Ends the encounter; a karate move in progress ends with it, whichever enemy it was meant for.</summary>
    public void doDeactive()
    {
        active = false;
        tooCloseTrig = false;
        karateMoveTrig = false;
        inKarateMove = false;
        lastWarrior = false;
        if (isActiveAndEnabled)
        {
            var set = _disablers ??= new RoutineBodies<AnimatorDisabler>();
            set.Start(this, set.Take().Begin(this));
        }
    }

    // The bodies of this enemy's animator switch-offs, reused once their runs have ended or been
    // stopped (a released enemy is parked and switched off at once).
    [Runtime] private RoutineBodies<AnimatorDisabler>? _disablers;

    /// <summary>Switches the enemy's animator off half a second after the encounter ended.</summary>
    private sealed class AnimatorDisabler : IEnumerator
    {
        private CharacterObstacle? _enemy;
        private int _step;

        public object? Current { get; private set; }

        public AnimatorDisabler Begin(CharacterObstacle enemy)
        {
            _enemy = enemy;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_step++ == 0)
            {
                Current = AnimatorDisableWait;
                return true;
            }
            Current = null;
            if (_step == 2 && _enemy!.animator.IsAlive()) _enemy.animator!.enabled = false;
            return false;
        }

        public void Reset() => _step = 0;
    }

    public void OnPlayerEnter(Collider? collider)
    {
        if (!collider.IsAlive() || collider!.sceneObject.name != "Player") return;
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || !hub!.isInGamePlay()) return;

        if (animator.IsAlive()) animator!.enabled = true;
        playAnimation("characterObstacleReady");
        active = true;
        if (singleWarrior) inSingleWarriorPlace = true;
    }

    public void OnPlayerExit(Collider? collider)
    {
        if (!collider.IsAlive()) return;
        if (singleWarrior) inSingleWarriorPlace = false;
        if (collider!.sceneObject.name == "Player") doDeactive();
    }

    /// <summary>The encounter: a taunt once the runner is near, a knock-out once it is close in this lane.</summary>
    protected override void OnPhysicsStep()
    {
        if (!active) return;
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || !hub!.player.IsAlive()) return;

        float d = Distance(hub.player!.transform.position, transform.position);

        if (d < TauntDistance && !tooCloseTrig)
        {
            playAnimation(Taunts[GameRandom.Range(1, 3) - 1]);
            tooCloseTrig = true;
        }

        var runner = hub.controller;
        if (!runner.IsAlive()) return;
        bool inReach = runner!.trackIndex == getTrackIndex() && d < KnockOutDistance;
        if (runner.isRolling && inReach && !karateMoveTrig) knockOut();
        if (inKarateMove && inReach && !karateMoveTrig) knockOut();
    }

    private void knockOut()
    {
        karateMoveTrig = true;
        if (obstacleCollider.IsAlive()) obstacleCollider!.enabled = false;
        playAnimation("hit");

        var hub = GameGlobals.Instance;
        hub?.audioController?.playSound(VillainHits[GameRandom.Range(1, 5) - 1], false);

        if (hitEffect.IsAlive())
        {
            var p = transform.position;
            TakeHitEffect(hitEffect!, new Vector3(p.X, p.Y + 5f, p.Z));
        }

        var runner = hub?.controller;
        if (runner.IsAlive()) runner!.doAnEffect(Controller.EffetcType.QuicScore);
    }

    /// <summary>
    /// A copy of the hit effect standing at <paramref name="position"/>, just switched on as a fresh copy
    /// would be: a finished one from the enemies' shared spares when there is one, else a new one that
    /// is kept for reuse once it has played (it switches itself off instead of going).
    /// </summary>
    private static void TakeHitEffect(SceneObject template, Vector3 position)
    {
        EffectSpares? spares = null;
        for (int i = 0; i < HitEffectSpares.Count && spares == null; i++)
            if (ReferenceEquals(HitEffectSpares[i].template, template)) spares = HitEffectSpares[i];
        if (spares == null) HitEffectSpares.Add(spares = new EffectSpares(template));
        spares.Take(position);
    }

    public float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>
    /// The lane from the enemy's x. Enemies stand on lane centres, so only the exact centres count;
    /// any other x is taken as the middle lane.
    /// </summary>
    public int getTrackIndex()
    {
        float x = transform.position.X;
        if (x == -6f) return -1;
        if (x == 6f) return 1;
        return 0;
    }

    /// <summary>Fades the enemy's animator to the state, from its start.</summary>
    public void playAnimation(string animName)
    {
        if (animator.IsAlive()) animator!.CrossFade(animName, 0.1f, 0, 0f);
    }

    /// <summary>The runner ran into this enemy.</summary>
    public void onCharacterHit()
    {
        active = false;
        playAnimation("hitBalance");
    }

    // --- shared operations -------------------------------------------------------------------------

    /// <summary>
    /// A tap at the runner's position. A ray from high above down to the runner meets an enemy's zone or
    /// body only while the runner stands within or under it; then a karate move starts.
    /// </summary>
    public static void onClick(Vector3 pos)
    {
        int n = Physics.RaycastNonAlloc(new Vector3(pos.X, pos.Y + 150f, pos.Z), -Vector3.UnitY, TapHits, 150f);
        bool nearEnemy = false;
        for (int i = 0; i < n && !nearEnemy; i++)
        {
            var collider = TapHits[i].collider;
            var parent = collider.IsAlive() ? collider.transform.parent : null;
            nearEnemy = parent != null && parent.GetComponent<CharacterObstacle>() != null;
        }
        Array.Clear(TapHits, 0, n);
        if (nearEnemy) makeKarateMove();
    }

    /// <summary>A flying kick (two chances in three) or a hurricane kick, with its shout.</summary>
    public static void makeKarateMove()
    {
        if (!playerAnimator.IsAlive()) playerAnimator = SceneObject.Find("playerController")?.GetComponent<Animator>();

        string state;
        string sound;
        if (GameRandom.Range(0, 3) == 2)
        {
            state = "kickHurricane";
            sound = "PlayerKarateMulti";
        }
        else
        {
            state = "kickFlying";
            sound = KarateSingles[GameRandom.Range(1, 5) - 1];
        }

        if (playerAnimator.IsAlive()) playerAnimator!.Play(state, 0, 0f);
        GameGlobals.Instance?.audioController?.playSound(sound, false);
        inKarateMove = true;
    }

    /// <summary>The runner died: combat ends, the combat banner leaves the screen and its music fades out.</summary>
    public static void handleDeath()
    {
        inKarateMove = false;
        if (hudCombatZoneAnimation.IsAlive()) hudCombatZoneAnimation!.PlayReverse();
        GameGlobals.Instance?.audioController?.stopSound("MusicKungfu", true);
    }

    /// <summary>A new run: combat ends and its music fades out.</summary>
    public static void Reset()
    {
        inKarateMove = false;
        GameGlobals.Instance?.audioController?.stopSound("MusicKungfu", true);
    }

    public static void hanlePause(bool isPaused) { }
}
