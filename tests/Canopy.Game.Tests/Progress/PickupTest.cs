/*
 * Builds the rig that the pick-up tests share and gives them helpers to place, touch and inspect
 * pick-ups. Start hands Build two callbacks, one for the bones and root objects and one for the
 * components on the hub, and keeps the results in the protected fields. A derived test calls Start
 * first, then NewRun, and only then Place and Touch, because Place needs a laid segment and a
 * filled pool. The templates name their children "trigger", "letters", "fruits" and "magnetPos",
 * and the helpers and tests find them by those names.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game.Tests.Track;
using Canopy.Game.Tests.Runner;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Progress;

/// <summary>
/// The runner's rig with everything the pick-ups meet: a track generator whose pool holds coins,
/// letters (a child "letters" with the models a to z), fruit (three models under "fruits"), magnets
/// and bombs; one segment on the track to put things on; the score keeper; the power-up controller
/// with its panels, labels, magnet model and catching range; the sounds it plays; a pick-up effect.
/// The runner stands still unless a test lets it run. Frames are 0.02 s, one physics step each.
/// </summary>
public abstract class PickupTest : RunnerTest
{
    /// <summary>
    /// Start makes an audio source for each of these names. Heard looks a clip up by its name, and
    /// the dictionary throws for a name it does not hold, so a newly tested sound has to be added
    /// here.
    /// </summary>
    public static readonly string[] PickupSounds =
    {
        "PowerupPoof", "PowerupCollectVacuum", "PowerupVacuumLoop", "PowerupVacuumEnd", "PowerupLetterStep",
        "PowerupLetterComplete", "PowerupEat", "PowerupDefault", "PowerupCoin",
    };

    /// <summary>
    /// This and the fields below are null until Start has run; spine stays null when the rig is
    /// built without bones.
    /// </summary>
    protected TrackGenerator g = null!;
    protected Achievements score = null!;
    protected PowerupController pc = null!;
    protected Dictionary<string, AudioSource> sounds = null!;
    protected SceneObject trackObjectsRoot = null!;
    protected SceneObject segment = null!;
    protected SceneObject spine = null!;
    protected SceneObject range = null!;
    protected SceneObject powerupPanel = null!, letterBoard = null!, messageBoard = null!;
    protected TweenPosition powerupTween = null!, letterBoardTween = null!, messageTween = null!;
    protected Image bar = null!;
    protected Text word = null!, letterCount = null!, fruitCount = null!, message = null!;

    /// <summary>
    /// Written in the constructor so that the value is in the store before Start creates the
    /// generator and the controller.
    /// </summary>
    protected PickupTest() => KeyValueStore.SetInt("tutorial", 1);

    /// <summary>Builds the rig and runs one frame; <paramref name="withSpine"/> false leaves the runner's model without its bones.</summary>
    protected void Start(bool withSpine = true, Action<PowerupController>? settings = null)
    {
        Build(before: () =>
        {
            if (withSpine)
            {
                // The offsets add up along the chain: 2.2 + 0.25 + 0.6 puts the last bone 3.05
                // above the model's origin.
                var hips = SceneObject.CreateChild(model, "mixamorig:Hips", new Vector3(0f, 2.2f, 0f));
                var s = SceneObject.CreateChild(hips, "mixamorig:Spine", new Vector3(0f, 0.25f, 0f));
                spine = SceneObject.CreateChild(s, "mixamorig:Spine1", new Vector3(0f, 0.6f, 0f));
            }
            _ = new SceneObject("TracksRoot");
            // Kept in a field because AssertParked compares a parked object's parent with it.
            trackObjectsRoot = new SceneObject("TrackObjectsRoot");
        }, hubExtras: o =>
        {
            g = o.AddComponent<TrackGenerator>();
            g.trackObjects.Add(CoinTemplate());
            g.trackObjects.Add(LetterTemplate());
            g.trackObjects.Add(FruitTemplate());
            g.trackObjects.Add(PickupTemplate("magnet", ObjectType.PowerupVacuum, ObjectGroup.PowerUps));
            g.trackObjects.Add(PickupTemplate("bomb", ObjectType.PowerupBomb, ObjectGroup.PowerUps));
            g.startTracks.Add(TrackWorld.Segment("start", 100f));
            score = o.AddComponent<Achievements>();
            pc = o.AddComponent<PowerupController>();
            Interface(pc);
            // Comes after Interface, so a test's settings can override what was wired there.
            settings?.Invoke(pc);
            sounds = AddSounds(o, PickupSounds);
        });
        runner.effetcs = new[] { EffectTemplate("powerup"), EffectTemplate("point") };
        runner.enabled = false;
        EngineHost.Step(Frame);
        // Read after the step, because the generator's start pool must hold a segment before index
        // 0 is valid.
        segment = g.startTrackPool[0];
    }

    /// <summary>
    /// Makes the panels, labels and catching range, then gives the controller the same objects that
    /// the test fields hold, so a test sees the controller's changes directly.
    /// </summary>
    private void Interface(PowerupController p)
    {
        var canvas = new SceneObject("Canvas");
        powerupPanel = SceneObject.CreateChild(canvas, "PowerupPanel");
        powerupPanel.SetActive(false);
        powerupTween = Slider(powerupPanel);
        bar = SceneObject.CreateChild(powerupPanel, "bar").AddComponent<Image>();
        letterBoard = SceneObject.CreateChild(canvas, "LetterBoard");
        letterBoard.SetActive(false);
        letterBoardTween = Slider(letterBoard);
        word = SceneObject.CreateChild(letterBoard, "lblWord").AddComponent<Text>();
        messageBoard = SceneObject.CreateChild(canvas, "MessageBoard");
        messageTween = Slider(messageBoard);
        message = SceneObject.CreateChild(messageBoard, "lblMessage").AddComponent<Text>();
        letterCount = SceneObject.CreateChild(canvas, "letters").AddComponent<Text>();
        fruitCount = SceneObject.CreateChild(canvas, "fruits").AddComponent<Text>();

        range = SceneObject.CreateChild(player, "PowerupVacuumCollider");
        // A kinematic body is moved by its parent and not by forces, so the range follows the
        // runner and still reports contacts.
        range.AddComponent<Rigidbody>().isKinematic = true;
        var box = range.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centre and size give the reach from the runner: 15 to each side, from 10 below to 16
        // above, and from 3 behind to 30 ahead. Coins placed in tests have to lie inside it to be
        // caught by a step.
        box.center = new Vector3(0f, 3f, 13.5f);
        box.size = new Vector3(30f, 26f, 33f);
        range.AddComponent<ColliderTrigger>();
        // Starts switched off, so a range found active was switched on by the controller.
        range.SetActive(false);

        p.powerupPanel = powerupPanel;
        p.powerupPanelTween = powerupTween;
        p.powerupProgressBar = bar;
        p.letterBoardPanel = letterBoard;
        p.letterBoardTween = letterBoardTween;
        p.lblWord = word;
        p.messageBoardTween = messageTween;
        p.lblMessage = message;
        p.lblCollectedLetterCount = letterCount;
        p.lblCollectedFruitCount = fruitCount;
        p.PowerupVacuumCollider = range;
        p.PowerupVacuumRef = VacuumTemplate();
    }

    /// <summary>
    /// The panel's tween runs from 300 units below its resting place up to it in 0.2 s. It starts
    /// disabled, so a test that finds it enabled knows the controller set it going.
    /// </summary>
    private static TweenPosition Slider(SceneObject panel)
    {
        var t = panel.AddComponent<TweenPosition>();
        t.from = new Vector3(0f, -300f, 0f);
        t.to = Vector3.Zero;
        t.duration = 0.2f;
        t.enabled = false;
        return t;
    }

    // --- templates ----------------------------------------------------------------------------------

    private static SceneObject EffectTemplate(string id)
    {
        var t = SceneObject.CreateTemplate(id + "Fx");
        t.AddComponent<EffetcController>().ID = id;
        return t;
    }

    /// <summary>
    /// The object's name and its child's name both matter: tests find the copy on the bone as
    /// "vacuum" and aim the coins' flight at "magnetPos".
    /// </summary>
    private static SceneObject VacuumTemplate()
    {
        var t = SceneObject.CreateTemplate("vacuum");
        SceneObject.CreateChild(t, "magnetPos", new Vector3(0f, 0f, 0.7f));
        return t;
    }

    /// <summary>
    /// Adds the contact box as a child, centred 2 units up, so a height of 2.6 spans 0.7 to 3.3
    /// above the object's base. Touch finds the child by its name.
    /// </summary>
    private static SceneObject Trigger(SceneObject root, Vector3 size)
    {
        var trigger = SceneObject.CreateChild(root, "trigger");
        trigger.tag = "powerup";
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 2f, 0f);
        box.size = size;
        return trigger;
    }

    private static SceneObject CoinTemplate()
    {
        var coin = TrackWorld.ObjectTemplate("coin", ObjectType.PointsSingle);
        coin.AddComponent<Coin>();
        SceneObject.CreateChild(coin, "coinMesh").AddComponent<Rotator>();
        Trigger(coin, new Vector3(2f, 2.6f, 2f));
        return coin;
    }

    /// <summary>
    /// Shared by magnets, bombs, letters and fruit. Coins are built separately, with a Coin
    /// component in place of the Powerup.
    /// </summary>
    private static SceneObject PickupTemplate(string name, ObjectType type, ObjectGroup group)
    {
        var t = TrackWorld.ObjectTemplate(name, type, group);
        t.GetComponent<TrackObject>()!.ID = name;
        t.AddComponent<Powerup>();
        Trigger(t, new Vector3(2.6f, 3.2f, 2.6f));
        return t;
    }

    /// <summary>
    /// The models for b and r get upper-case names and the other 24 lower-case ones. Shown returns
    /// names as they are made here, so a test must expect "B", not "b".
    /// </summary>
    private static SceneObject LetterTemplate()
    {
        var t = PickupTemplate("letter", ObjectType.PickableLetter, ObjectGroup.Pickables);
        var letters = SceneObject.CreateChild(t, "letters");
        // Named in either case: the names are compared in lower case.
        foreach (char c in "abcdefghijklmnopqrstuvwxyz") SceneObject.CreateChild(letters, c is 'b' or 'r' ? char.ToUpperInvariant(c).ToString() : c.ToString());
        return t;
    }

    private static SceneObject FruitTemplate()
    {
        var t = PickupTemplate("fruit", ObjectType.PickableFruit, ObjectGroup.Pickables);
        var fruits = SceneObject.CreateChild(t, "fruits");
        foreach (var name in new[] { "banana", "apple", "grapes" }) SceneObject.CreateChild(fruits, name);
        return t;
    }

    // --- acting ---------------------------------------------------------------------------------------

    /// <summary>Runs a new run's reset and puts the game in play.</summary>
    protected void NewRun()
    {
        // The reset comes first because it takes the start segment off the track; the pass below
        // then has one to lay.
        hub.ResetGame();
        // The generator's reset parks the start segment; lay it again so things can stand on it.
        g.generatePass();
        // Taken again after the pass, so that Place uses the segment laid for this run. Play
        // follows last, when the track is ready.
        segment = g.startTrackPool[0];
        Play();
    }

    /// <summary>A pool copy of the type, taken and standing on the laid segment at <paramref name="z"/>.</summary>
    protected SceneObject Place(ObjectType type, float x = 0f, float z = 50f, float y = 0f)
    {
        var obj = g.getRandomTrackObjectByType(type) ?? throw new InvalidOperationException($"No free {type} in the pool.");
        // The parent is set before the world position, so x, y and z hold in world space whatever
        // offset the segment's node has. As a child of the segment, the object also goes back to
        // the pool with it.
        obj.transform.SetParent(TrackWorld.NodeOf(segment));
        obj.transform.position = new Vector3(x, y, z);
        return obj;
    }

    /// <summary>The runner touches the pick-up's trigger, as its contact handling hears of it.</summary>
    protected void Touch(SceneObject pickup) => runner.OnCharacterColliderEnterTrigger(pickup.transform.Find("trigger")!.GetComponent<Collider>()!);

    /// <summary>
    /// True only while the clip is playing, so one that has run out or been stopped reads as not
    /// heard.
    /// </summary>
    protected bool Heard(string clip) => sounds[clip].isPlaying;

    /// <summary>
    /// Used before an event so that a later Heard can be true only for a clip started after this
    /// call.
    /// </summary>
    protected void Silence()
    {
        foreach (var s in sounds.Values) s.Stop();
    }

    /// <summary>The models under the pool copy's holder that are switched on.</summary>
    protected static List<string> Shown(SceneObject pickup, string holder)
    {
        // Looks at direct children and their own switch, in child order, whether or not the
        // pick-up above them is active. A missing holder fails here with a null reference.
        var h = pickup.transform.Find(holder)!;
        var shown = new List<string>();
        for (int i = 0; i < h.childCount; i++)
            if (h.GetChild(i).sceneObject.activeSelf) shown.Add(h.GetChild(i).sceneObject.name);
        return shown;
    }

    /// <summary>
    /// Filters by type alone, without asking whether an object is parked or placed.
    /// </summary>
    protected List<SceneObject> PoolOf(ObjectType type)
    {
        var list = new List<SceneObject>();
        foreach (var o in g.trackObjectPool)
            if (o.GetComponent<TrackObject>()!.objectType == type) list.Add(o);
        return list;
    }

    /// <summary>
    /// A full return to the pool has four parts: the positioned flag cleared, the parent back to
    /// the objects root, the place back to rootPos and the object switched off. Checking them
    /// together catches a return that was only half done.
    /// </summary>
    protected void AssertParked(SceneObject obj)
    {
        Assert.False(obj.GetComponent<TrackObject>()!.positioned);
        Assert.Same(trackObjectsRoot.transform, obj.transform.parent);
        Assert.Equal(g.rootPos, obj.transform.position);
        Assert.False(obj.activeSelf);
    }

    /// <summary>
    /// Expects the controller to have a record of the type; if there is none, the null shows up
    /// where the caller uses it.
    /// </summary>
    protected PowerUp Record(powerUpTypes type) => pc.getPowerUp(type)!;
}
