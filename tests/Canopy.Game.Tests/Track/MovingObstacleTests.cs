/*
 * Checks how a moving obstacle is placed, driven, paused and taken away again, beside a runner
 * that the tests move by hand. The constructor builds the runner and a hub with a disabled
 * Controller; Obstacle then assembles a root, its mesh and its animal, and the tests drive it
 * through doActive, engine steps and doDeactive. While it follows the runner, the mesh sits
 * (placement - runner) * speed beyond its placement, and the volume of its sound comes from that
 * same offset. The list of placed obstacles is static, so placing, deactivating or destroying an
 * obstacle changes state that outlives it.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Track;

public sealed class MovingObstacleTests : GameTest
{
    /// <summary>
    /// Poses nothing: the tests read only the names of the animation states, so the clips need no
    /// movement.
    /// </summary>
    private static readonly PoseFunction Still = static (_, _) => { };

    private readonly SceneObject _player;
    private readonly Controller _controller;
    private readonly AnimatorController _animals = new("animal");
    private readonly AudioClip _running = new("running", new float[44100], 1, 44100);

    public MovingObstacleTests()
    {
        _player = new SceneObject("Player");
        _player.AddComponent<CharacterMover>();
        // The hub stays switched off until both components are on it and the Controller is
        // disabled, so nothing on it starts half set up.
        var hub = new SceneObject("hub");
        hub.SetActive(false);
        _controller = hub.AddComponent<Controller>();
        _controller.enabled = false;   // the runner stands where the test puts it
        hub.AddComponent<GameGlobals>();
        hub.SetActive(true);
        _animals.AddState("Idle", new AnimationClip("Idle", 1f, true, Array.Empty<string>(), Still));
        _animals.AddState("Run", new AnimationClip("Run", 1f, true, Array.Empty<string>(), Still));
        _animals.AddState("Idle_Look", new AnimationClip("Idle_Look", 1f, true, Array.Empty<string>(), Still));
    }

    /// <summary>
    /// Only Z matters to the obstacle's offset; X and Y are put back to 0 with it.
    /// </summary>
    private float RunnerZ { set => _player.transform.position = new Vector3(0f, 0f, value); }

    /// <summary>
    /// Builds the obstacle under a switched-off root, so that type, lockSpeed and speed are set
    /// before it first becomes active. The child names matter: State looks the animal up by the
    /// path movingMesh/obstacle.
    /// </summary>
    private MovingObstacle Obstacle(float z, movingObstacleTypes type = movingObstacleTypes.Single, bool lockSpeed = false, float speed = 1f)
    {
        var root = new SceneObject("obstacle root");
        root.SetActive(false);
        root.transform.position = new Vector3(-6f, 0f, z);
        var mesh = SceneObject.CreateChild(root, "movingMesh");
        mesh.AddComponent<AudioSource>().clip = _running;
        // 10 long around the mesh's centre, so the near face lies 5 units closer to the runner
        // than the mesh position does.
        mesh.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 10f);
        var animal = SceneObject.CreateChild(mesh, "obstacle");
        animal.AddComponent<Animator>().runtimeAnimatorController = _animals;
        var o = root.AddComponent<MovingObstacle>();
        o.type = type;
        o.lockSpeed = lockSpeed;
        o.speed = speed;
        root.SetActive(true);
        return o;
    }

    private static string? State(MovingObstacle o) => o.transform.Find("movingMesh/obstacle")!.GetComponent<Animator>()!.currentStateName;

    [Fact]
    public void At_creation_the_mesh_hides_below_the_track_and_everything_waits_switched_off()
    {
        var o = Obstacle(200f);
        // Creation alone does not use the runner's distance: the mesh waits 200 below its root
        // until doActive places it.
        Assert.Equal(new Vector3(0f, -200f, 0f), o.train!.localPosition);
        Assert.False(o.enabled);
        Assert.False(o.obstacleAnimator!.enabled);
        Assert.NotNull(o.audioSrc);
        Assert.Same(_player.GetComponent<CharacterMover>(), MovingObstacle.playerController);
    }

    [Fact]
    public void A_locked_speed_is_kept_and_an_unlocked_one_is_drawn_anew_between_1_and_2_at_every_placement()
    {
        var locked = Obstacle(200f, lockSpeed: true, speed: 0.5f);
        locked.doActive();
        Assert.Equal(0.5f, locked.speed);

        // Starts at 0.5, outside the range of 1 to 2, so a speed that was never drawn fails at the
        // first pass of the loop.
        var free = Obstacle(200f, speed: 0.5f);
        var speeds = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            free.doActive();
            Assert.InRange(free.speed, 1f, 2f);
            speeds.Add(free.speed);
            free.doDeactive();
        }
        // Twenty draws must give more than ten different values, which a speed drawn once and then
        // kept could not.
        Assert.True(speeds.Count > 10);
    }

    [Fact]
    public void The_mesh_stays_speed_times_the_runners_distance_beyond_the_placement_and_meets_the_runner_there()
    {
        var o = Obstacle(200f, lockSpeed: true, speed: 1.5f);
        RunnerZ = 0f;
        o.doActive();
        // (200 - 0) * 1.5 = 300 ahead of the root, set by doActive itself before any step has run.
        Assert.Equal(new Vector3(0f, 0f, 300f), o.train!.localPosition);

        foreach (float z in new[] { 50f, 120f, 199f, 200f })
        {
            RunnerZ = z;
            EngineHost.Step();
            // With the runner at 120 the mesh is at 200 + 80 * 1.5 = 320; at 200 the offset is 0,
            // whatever the speed.
            Assert.Equal(new Vector3(-6f, 0f, 200f + (200f - z) * 1.5f), o.train.position);
        }
        Assert.Equal(o.transform.position, o.train.position);   // at the meeting point
    }

    /// <summary>
    /// The volume is 1 - |a| / 100, where a is the mesh's offset from its placement. At speed 1 a
    /// runner at 150 gives a = 50 and volume 0.5; at 260 it gives a = -60 and 0.4.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]     // |a| = 100: silent
    [InlineData(150f, 0.5f)]
    [InlineData(200f, 1f)]     // meeting point: full volume
    [InlineData(260f, 0.4f)]   // passed by: fading again
    public void The_running_sound_is_heard_within_100_units_and_loudest_at_the_meeting_point(float runner, float volume)
    {
        var o = Obstacle(200f, lockSpeed: true, speed: 1f);
        RunnerZ = 0f;
        o.doActive();
        Assert.True(o.audioSrc!.isPlaying);
        // The clip already plays, but at a = 200 it is out of earshot; later steps only change its
        // volume.
        Assert.Equal(0f, o.audioSrc.volume);
        RunnerZ = runner;
        EngineHost.Step();
        Assert.Equal(volume, o.audioSrc.volume, 4);
    }

    [Fact]
    public void With_sound_off_activation_plays_nothing_and_unpausing_stops_the_sound()
    {
        KeyValueStore.SetInt("audio", 0);
        var o = Obstacle(200f);
        o.doActive();
        Assert.False(o.audioSrc!.isPlaying);

        // Started by hand, because activation left it silent and unpausing needs a playing sound
        // to stop.
        o.audioSrc.Play();
        o.handlePause(false);
        Assert.False(o.audioSrc.isPlaying);
        Assert.Equal("Run", State(o));
    }

    [Fact]
    public void Pausing_all_placed_obstacles_makes_animals_look_around_and_silences_them()
    {
        var animal = Obstacle(200f);
        var trail = Obstacle(300f, movingObstacleTypes.Trail);
        // Never activated, so it is not among the placed obstacles and the pause must pass it by.
        var parked = Obstacle(400f);
        animal.doActive();
        trail.doActive();
        Assert.Equal("Run", State(animal));
        Assert.NotEqual("Run", State(trail));   // trails ignore every animation request

        MovingObstacle.handlePauseAll(true);
        Assert.Equal("Idle_Look", State(animal));
        Assert.False(animal.audioSrc!.isPlaying);
        Assert.False(trail.audioSrc!.isPlaying);
        Assert.NotEqual("Idle_Look", State(trail));
        Assert.NotEqual("Idle_Look", State(parked));

        MovingObstacle.handlePauseAll(false);
        Assert.Equal("Run", State(animal));
        Assert.True(animal.audioSrc.isPlaying);
    }

    [Fact]
    public void Running_on_takes_only_near_obstacles_which_then_come_at_level_speed_and_fade()
    {
        var near = Obstacle(100f, lockSpeed: true, speed: 1f);
        var far = Obstacle(300f, lockSpeed: true, speed: 1f);
        RunnerZ = 0f;
        near.doActive();
        far.doActive();
        RunnerZ = 10f;
        EngineHost.Step();   // near mesh at 190 (its box from 185: 175 ahead), far mesh at 590 (575 ahead)

        MovingObstacle.ActivateResumeMotion();
        Assert.True(near.resumeMotion);
        Assert.False(far.resumeMotion);

        // Set after the resume, since from here the near obstacle moves by level speed and no
        // longer by the runner's position.
        _controller.currentLevelSpeed = 40f;
        float before = near.train!.position.Z;
        float volumeBefore = near.audioSrc!.volume;
        RunnerZ = 500f;   // the runner no longer matters to it
        EngineHost.Step(0.05f);
        // 0.05 * 40 * 1 = 2 units towards the runner in this step, from 190 to 188. Had it still
        // followed the runner, it would have jumped to 100 + (100 - 500) = -300.
        Assert.Equal(before - 0.05f * 40f * 1f, near.train.position.Z, 3);
        Assert.Equal(volumeBefore - 0.003f, near.audioSrc.volume, 4);
        Assert.Equal(300f + (300f - 500f), far.train!.position.Z, 3);   // still follows the runner
    }

    [Fact]
    public void Deactivation_stops_the_obstacle_and_drops_it_from_the_placed_list()
    {
        var o = Obstacle(200f);
        o.doActive();
        Assert.True(o.enabled);
        Assert.True(o.obstacleAnimator!.enabled);
        o.doDeactive();
        Assert.False(o.enabled);
        Assert.False(o.obstacleAnimator.enabled);
        // The list is static, so this also needs it to hold nothing from elsewhere when the test
        // begins.
        Assert.Empty(MovingObstacle.activeMovingObstacles);
    }

    [Fact]
    public void An_obstacle_made_later_keeps_the_list_of_those_already_placed()
    {
        var placed = Obstacle(200f);
        placed.doActive();
        Obstacle(300f);   // e.g. inside a fallback segment copied during a run
        Assert.Contains(placed, MovingObstacle.activeMovingObstacles);

        // Destroyed without doDeactive: going away must be enough to leave the list, or later
        // calls on the list would reach a dead obstacle.
        EngineObject.DestroyImmediate(placed.sceneObject);   // its scene goes away
        Assert.Empty(MovingObstacle.activeMovingObstacles);
    }

    [Fact]
    public void An_obstacle_without_its_mesh_is_placed_without_moving_anything()
    {
        // With no movingMesh child, train stays null, and placing, stepping, pausing and resuming
        // must all get by without it and log no error.
        var root = new SceneObject("bare");
        var o = root.AddComponent<MovingObstacle>();
        o.doActive();
        EngineHost.Step();
        o.handlePause(true);
        MovingObstacle.ActivateResumeMotion();
        Assert.Null(o.train);
        Assert.Empty(log.Errors);
    }
}
