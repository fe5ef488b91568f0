/*
 * Gives the enemy warriors their animation, computed by formulas of time instead of stored
 * keyframes. Controller makes one clip per state and hands it a pose function, which writes joint
 * angles and hips shifts for the time t it receives. The pose functions keep nothing between
 * calls, so a pose depends on t alone. Each looping pose divides t by its own clip's length, which
 * makes its waves end where they began.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The enemies' clips over the humanoid joints of <see cref="Humanoid.Parts"/>: the states the enemy
/// code plays, "characterObstacleIdle", "characterObstacleReady", the taunts "close1" and "close2",
/// "hit" (knocked out, falls and stays down) and "hitBalance" (run into: flails to keep its feet).
/// Angles follow <see cref="HumanoidClips"/>: a negative x swings a limb forward.
/// </summary>
public static class WarriorClips
{
    public const string Idle = "characterObstacleIdle";
    public const string Ready = "characterObstacleReady";
    public const string Taunt1 = "close1";
    public const string Taunt2 = "close2";
    public const string Hit = "hit";
    public const string HitBalance = "hitBalance";

    public static readonly string[] States = { Idle, Ready, Taunt1, Taunt2, Hit, HitBalance };

    /// <summary>
    /// Indexes into Humanoid.Parts, the joint list each clip is built with. They must follow that
    /// list's order, or a pose turns the wrong limb.
    /// </summary>
    private const int Hips = 0, Spine = 1, Spine1 = 2, Neck = 3, Head = 4;
    private const int LArm = 5, LFore = 6, RArm = 7, RFore = 8, LUp = 9, LLeg = 10, RUp = 11, RLeg = 12;
    private const float Tau = MathF.PI * 2f;

    public static AnimatorController Controller(string name)
    {
        var c = new AnimatorController(name);
        // The length is repeated as the divisor inside the looping pose functions. Changing 2.4
        // here alone would cut IdlePose's waves off midway and make the loop jump.
        c.AddState(Idle, Clip(Idle, 2.4f, true, IdlePose));
        c.AddState(Ready, Clip(Ready, 0.8f, true, ReadyPose));
        c.AddState(Taunt1, Clip(Taunt1, 0.9f, true, ChestBeatPose));
        c.AddState(Taunt2, Clip(Taunt2, 1.2f, true, BeckonPose));
        c.AddState(Hit, Clip(Hit, 0.9f, false, KnockedOutPose));
        c.AddState(HitBalance, Clip(HitBalance, 1.1f, true, BalancePose));
        c.defaultState = Idle;
        return c;
    }

    private static AnimationClip Clip(string name, float length, bool loop, PoseFunction pose) => new(name, length, loop, Humanoid.Parts, pose);

    private static void IdlePose(PoseWriter p, float t)
    {
        float ph = t / 2.4f * Tau;
        float breathe = MathF.Sin(ph * 2f);
        p.SetPosition(Hips, new Vector3(0, 0.03f * breathe, 0));
        p.SetEuler(Spine1, 2f * breathe, 0, 0);
        p.SetEuler(Head, 0, 20f * MathF.Sin(ph), 0);
        p.SetEuler(LArm, 3f * breathe, 0, 12f);
        p.SetEuler(RArm, -20f, 0, -10f);
        p.SetEuler(RFore, -60f, 0, 0);
        p.SetEuler(LFore, -10f, 0, 0);
    }

    private static void ReadyPose(PoseWriter p, float t)
    {
        // The absolute value folds one sine wave into two bounces per loop and keeps the hips
        // between -0.3 and -0.18, below standing height throughout.
        float bounce = MathF.Abs(MathF.Sin(t / 0.8f * Tau));
        p.SetPosition(Hips, new Vector3(0, -0.3f + 0.12f * bounce, 0));
        p.SetEuler(Spine, 12f, 0, 0);
        p.SetEuler(LUp, -25f, 0, -14f);
        p.SetEuler(RUp, 15f, 0, 14f);
        p.SetEuler(LLeg, 35f, 0, 0);
        p.SetEuler(RLeg, 30f, 0, 0);
        p.SetEuler(LArm, -75f, 0, 25f);
        p.SetEuler(LFore, -90f, 0, 0);
        p.SetEuler(RArm, -60f, 0, -20f);
        p.SetEuler(RFore, -70f, 0, 0);
        p.SetEuler(Head, -8f, 0, 0);
    }

    private static void ChestBeatPose(PoseWriter p, float t)
    {
        float ph = t / 0.9f * Tau;
        // Each arm takes one half of the wave, so the fists alternate. At t = 0.225 left is 1 and
        // right is 0: the left arm reaches x -80, z 70 while the right stays at -50, -10.
        float left = MathF.Max(0f, MathF.Sin(ph)), right = MathF.Max(0f, -MathF.Sin(ph));
        p.SetEuler(Spine, -8f, 0, 0);
        p.SetEuler(Head, -20f, 10f * MathF.Sin(ph), 0);
        p.SetEuler(LArm, -50f - 30f * left, 0, 60f * left + 10f);
        p.SetEuler(LFore, -100f, 0, 0);
        p.SetEuler(RArm, -50f - 30f * right, 0, -60f * right - 10f);
        p.SetEuler(RFore, -100f, 0, 0);
        p.SetPosition(Hips, new Vector3(0, 0.05f * (left + right), 0));
    }

    private static void BeckonPose(PoseWriter p, float t)
    {
        // Dropping the negative half of the wave leaves a 0.3 s pause after each 0.3 s curl, twice
        // per loop.
        float curl = MathF.Max(0f, MathF.Sin(t / 1.2f * Tau * 2f));
        p.SetEuler(Spine, -10f, 0, 0);
        p.SetEuler(Head, -12f, 0, 8f);
        p.SetEuler(RArm, -85f, 0, -10f);
        p.SetEuler(RFore, -20f - 90f * curl, 0, 0);
        p.SetEuler(LArm, 10f, 0, 35f);
        p.SetEuler(LFore, -90f, 0, 0);
        p.SetEuler(LUp, 0, 0, -8f);
        p.SetEuler(RUp, 0, 0, 8f);
    }

    /// <summary>
    /// Every value is scaled by k, so the fall starts from zero and is complete at 0.7 s of the 0.9
    /// s clip. The hips then lie 1.7 below the model's 2.2, about 0.5 above the ground. Looping
    /// this clip would stand the enemy up again.
    /// </summary>
    private static void KnockedOutPose(PoseWriter p, float t)
    {
        // Thrown back, then down on its back for good.
        float k = MathX.SmoothStep(0f, 1f, t / 0.7f);
        p.SetPosition(Hips, new Vector3(0, -1.7f * k, -1.2f * k));
        p.SetEuler(Hips, -85f * k, 0, 0);
        p.SetEuler(Head, 25f * k, 0, 0);
        p.SetEuler(LArm, -160f * k, 0, 40f * k);
        p.SetEuler(RArm, -140f * k, 0, -50f * k);
        p.SetEuler(LUp, -35f * k, 0, 0);
        p.SetEuler(RUp, -10f * k, 0, 0);
        p.SetEuler(LLeg, 30f * k, 0, 0);
    }

    private static void BalancePose(PoseWriter p, float t)
    {
        float ph = t / 1.1f * Tau;
        float s = MathF.Sin(ph);
        p.SetEuler(Spine, -18f, 0, 10f * s);
        p.SetEuler(Head, -15f, 0, -8f * s);
        // The arms swing in opposition around -120: at s = 1 the left is at -60 and the right at
        // -180.
        p.SetEuler(LArm, -120f + 60f * s, 0, 70f);
        p.SetEuler(RArm, -120f - 60f * s, 0, -70f);
        p.SetEuler(LUp, -40f, 0, 0);
        p.SetEuler(LLeg, 60f, 0, 0);
        p.SetPosition(Hips, new Vector3(0.15f * s, 0, 0));
    }
}
