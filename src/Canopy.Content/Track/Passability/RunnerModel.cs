using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The runner as the physics and the input rules move it: one physics step of 0.02 s at a time, the
/// game's gravity, jump, roll and lane-change tween, and the capsule the obstacles meet.
/// </summary>
internal sealed class RunnerModel
{
    public float dt;
    public float gravity;
    public float takeOff;
    public float laneWidth;
    public float laneChangeTime;
    public Controller.Acceleration curve = new();

    /// <summary>Lowest vertical speed at which the grace window still allows a jump (the runner's jump tolerance).</summary>
    public float jumpTolerance = -30f;
    /// <summary>Above this height there is no grace jump and a roll dives at <see cref="diveSpeed"/>.</summary>
    public float transitionHeight = 5f;
    public float diveSpeed = -250f;
    /// <summary>Physics steps a roll surely lasts: its timer waits 1.3 s and ends it in a later frame.</summary>
    public int rollSteps;

    public float radius;
    /// <summary>
    /// Heights above the feet of the ends of the standing capsule's inner segment: both standing
    /// capsules together (4.2 round 2.15 when fresh, 3.5 round 1.75 after a roll).
    /// </summary>
    public float standingLow, standingHigh;
    /// <summary>The rolled capsule, 1.4 round 0.74: shorter than its diameter, so a sphere.</summary>
    public float rolledLow, rolledHigh;
    /// <summary>The capsule's centre sits 0.04 ahead of the runner and turns with it during a lane change.</summary>
    public float turn = 0.04f;
    /// <summary>How far ahead of the runner the capsule reaches, for picking the boxes near a step.</summary>
    public float zReach;
    /// <summary>The mover rests this far above what it stands on.</summary>
    public float skin;
    /// <summary>Largest rise of the ground from one step to the next that the mover walks (a slope); more is a wall.</summary>
    public float climb = 0.5f;
    /// <summary>An enemy is knocked out by a roll within this distance.</summary>
    public float knockOut = 10f;

    /// <summary>Actions start only every this many physics steps (0.06 s): a player's timing, and a smaller search.</summary>
    public int actionEvery = 3;

    public static RunnerModel FromGame()
    {
        var holder = SceneObject.CreateTemplate("runner model");
        var controller = holder.AddComponent<Controller>();
        var mover = holder.AddComponent<CharacterMover>();
        var m = new RunnerModel
        {
            dt = GameTime.DefaultFixedDeltaTime,
            gravity = controller.gravity,
            takeOff = controller.CalculateJumpVerticalSpeed(controller.jumpHeight),
            laneWidth = Controller.laneWidth,
            laneChangeTime = controller.laneChangeDuration,
            curve = controller.speed,
            radius = RunnerReach.Radius,
            skin = mover.skinWidth,
        };
        m.rollSteps = (int)MathF.Floor(1.3f / m.dt + 1e-3f) - 1;
        m.standingLow = MathF.Min(2.15f - 2.1f, 1.75f - 1.75f) + m.radius;
        m.standingHigh = MathF.Max(RunnerReach.StandingTop, 1.75f + 1.75f) - m.radius;
        m.rolledLow = m.rolledHigh = 0.74f;
        m.zReach = m.radius + 2f * m.turn;
        return m;
    }

    /// <summary>Running time at which the runner has covered <paramref name="d"/>.</summary>
    public float TimeAt(float d)
    {
        float acc = (curve.end - curve.start) / curve.accelerationTime;
        float full = curve.start * curve.accelerationTime + 0.5f * acc * curve.accelerationTime * curve.accelerationTime;
        if (d >= full) return curve.accelerationTime + (d - full) / curve.end;
        return (MathF.Sqrt(curve.start * curve.start + 2f * acc * d) - curve.start) / acc;
    }

    public float DistanceAt(float t)
    {
        float acc = (curve.end - curve.start) / curve.accelerationTime;
        if (t >= curve.accelerationTime)
            return curve.start * curve.accelerationTime + 0.5f * acc * curve.accelerationTime * curve.accelerationTime + curve.end * (t - curve.accelerationTime);
        return curve.start * t + 0.5f * acc * t * t;
    }

    public float SpeedAt(float d)
    {
        float t = TimeAt(d);
        return t >= curve.accelerationTime ? curve.end : curve.start + (curve.end - curve.start) * t / curve.accelerationTime;
    }

    /// <summary>How high a jump lifts the runner's feet.</summary>
    public float JumpApex => takeOff * takeOff / (2f * gravity);

    /// <summary>How long a jump from the ground keeps the runner in the air.</summary>
    public float AirTime => 2f * takeOff / gravity;

    /// <summary>The top of the rolled runner above its feet.</summary>
    public float RolledTop => rolledHigh + radius;

    /// <summary>Tween steps of one lane change, and two more: the tween follows the frames, which lag the physics steps.</summary>
    public int TweenSteps => (int)MathF.Ceiling(laneChangeTime / dt - 1e-4f) + 2;

    /// <summary>The tween's x <paramref name="age"/> steps after it started from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public float TweenX(int from, int to, int age)
        => MathX.Lerp(from * laneWidth, to * laneWidth, Math.Clamp(age * dt / laneChangeTime, 0f, 1f));
}
