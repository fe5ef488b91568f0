/*
 * Computes the poses of the humanoids from formulas instead of stored keyframes. Each controller
 * method builds fresh clips and registers them under state names; a clip holds a function that,
 * given a time in seconds, writes hip offsets and joint angles into a pose. Looping clips are
 * built on sines or full turns that end where they began, while most one-shot clips scale their
 * angles by Envelope, which eases a pose in and out again. Joints are addressed by index, so the
 * constants below must agree with Humanoid.Parts.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The procedural clips of every humanoid (runner and chasers). Angles are offsets from the rest pose
/// in degrees: a negative x angle swings a limb forward, a positive x angle leans the torso forward.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// Positions in Humanoid.Parts, not free numbers: LArm = 5 works because LeftArm is the sixth
    /// entry there.
    /// </summary>
    private const int Hips = 0, Spine = 1, Spine1 = 2, Neck = 3, Head = 4;
    private const int LArm = 5, LFore = 6, RArm = 7, RFore = 8, LUp = 9, LLeg = 10, RUp = 11, RLeg = 12;
    private const float Tau = MathF.PI * 2f;

    /// <summary>The runner's states: "run", "jump", "roll", "lookAround", "hiphop", "kickFlying", "kickHurricane".</summary>
    public static AnimatorController RunnerController(string name = "Runner")
    {
        var c = new AnimatorController(name);
        // The name given to AddState is the key of the state, and defaultState must match one of
        // these keys. The stride lasts 0.46 s, and heaviness 1 leaves the forward lean at 12
        // degrees.
        c.AddState("run", Run("run", 0.46f, 1f));
        c.AddState("jump", Jump());
        c.AddState("roll", Roll());
        c.AddState("lookAround", LookAround());
        c.AddState("hiphop", HipHop());
        c.AddState("kickFlying", KickFlying());
        c.AddState("kickHurricane", KickHurricane());
        c.AddState("stumble", Stumble());
        c.AddState("death", Death());
        c.defaultState = "lookAround";
        return c;
    }

    /// <summary>The chasers' states: a heavier run, jump and roll, a taunt while they wait and a cheer.</summary>
    public static AnimatorController ChaserController(string name = "Chaser")
    {
        var c = new AnimatorController(name);
        // A slower stride of 0.52 s and a lean of 12 * 1.2 = 14.4 degrees set the chasers' run
        // apart from the runner's.
        c.AddState("run", Run("run", 0.52f, 1.2f));
        c.AddState("jump", Jump());
        c.AddState("roll", Roll());
        // The state key differs from the clip's own name here: the clip is still called
        // "lookAround", but the state is "idle".
        c.AddState("idle", LookAround());
        c.AddState("cheer", Cheer());
        c.defaultState = "run";
        return c;
    }

    /// <summary>
    /// Hands over the same Parts array for every clip, which is what lets the pose functions use
    /// the index constants.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, PoseFunction pose)
        => new(name, length, loop, Humanoid.Parts, pose);

    private static AnimationClip Run(string name, float cycle, float heaviness) => Clip(name, cycle, true, (p, t) =>
    {
        // Turns time into a phase from 0 to Tau over one cycle, which holds one step of each leg.
        // Everything below uses whole periods of it, so the last pose meets the first.
        float ph = t / cycle * Tau;
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        // The absolute cosine peaks twice per cycle, giving one bob per step: the hips are 0.06 up
        // as the thighs pass each other and 0.06 down at full stride.
        p.SetPosition(Hips, new Vector3(0, 0.12f * MathF.Abs(c) - 0.06f, 0));
        // The yaws add up along the spine. With hips 6, spine -4 and upper spine -8, the chest
        // ends at -6, twisting against the hips, and the head's 4 brings the face back to -2.
        p.SetEuler(Hips, 0, 6f * s, 0);
        p.SetEuler(Spine, 12f * heaviness, -4f * s, 0);
        p.SetEuler(Spine1, 4f, -8f * s, 0);
        p.SetEuler(Head, -10f, 4f * s, 0);
        p.SetEuler(LUp, -48f * s, 0, 0);
        p.SetEuler(RUp, 48f * s, 0, 0);
        // Knees bend most while the leg swings through, behind the body.
        p.SetEuler(LLeg, 20f + 55f * Math01(-c), 0, 0);
        p.SetEuler(RLeg, 20f + 55f * Math01(c), 0, 0);
        // Each arm swings against the leg on its own side: when s is 1 the left thigh is 48
        // degrees forward and the left arm 42 degrees back.
        p.SetEuler(LArm, 42f * s, 0, 8f);
        p.SetEuler(RArm, -42f * s, 0, -8f);
        p.SetEuler(LFore, -75f, 0, 0);
        p.SetEuler(RFore, -75f, 0, 0);
    });

    /// <summary>
    /// Cuts off only the negative half; the upper limit of 1 comes from the cosine passed in. Each
    /// knee therefore rests at 20 degrees for half the cycle and bends up to 75 in the other half.
    /// </summary>
    private static float Math01(float v) => v < 0f ? 0f : v;

    /// <summary>
    /// The length is given twice, to the clip and to Envelope, and both must change together or the
    /// landing pose falls at the wrong time. The tuck is full from 0.18 s to 0.6 s.
    /// </summary>
    private static AnimationClip Jump() => Clip("jump", 0.9f, false, (p, t) =>
    {
        // Tuck quickly, hold, open up again for the landing.
        float k = Envelope(t, 0.9f, 0.18f, 0.3f);
        p.SetPosition(Hips, new Vector3(0, 0.3f * k, 0));
        p.SetEuler(Spine, 18f * k, 0, 0);
        p.SetEuler(Head, -15f * k, 0, 0);
        p.SetEuler(LUp, -70f * k, 0, 0);
        p.SetEuler(LLeg, 95f * k, 0, 0);
        p.SetEuler(RUp, -20f * k, 0, 0);
        p.SetEuler(RLeg, 60f * k + 10f, 0, 0);
        p.SetEuler(LArm, -150f * k, 0, 15f * k);
        p.SetEuler(RArm, -120f * k, 0, -25f * k);
        p.SetEuler(LFore, -30f * k, 0, 0);
        p.SetEuler(RFore, -40f * k, 0, 0);
    });

    private static AnimationClip Roll() => Clip("roll", 0.65f, true, (p, t) =>
    {
        // A forward somersault, curled into a ball low to the ground.
        float turn = t / 0.65f * 360f;
        // Lowers the hips by a fixed distance, from 2.2 to 1.2 for a look of height 1, so the body
        // turns about a point near the ground.
        p.SetPosition(Hips, new Vector3(0, -1.0f, 0));
        // One full turn per loop, 180 degrees at 0.325 s; 360 equals 0, so the repeat shows no
        // jump. The other angles stay constant, which keeps the body curled while it turns.
        p.SetEuler(Hips, turn, 0, 0);
        p.SetEuler(Spine, 40f, 0, 0);
        p.SetEuler(Spine1, 30f, 0, 0);
        p.SetEuler(Head, 30f, 0, 0);
        p.SetEuler(LUp, -115f, 0, 0);
        p.SetEuler(RUp, -115f, 0, 0);
        p.SetEuler(LLeg, 135f, 0, 0);
        p.SetEuler(RLeg, 135f, 0, 0);
        p.SetEuler(LArm, -70f, 0, 20f);
        p.SetEuler(RArm, -70f, 0, -20f);
        p.SetEuler(LFore, -60f, 0, 0);
        p.SetEuler(RFore, -60f, 0, 0);
    });

    private static AnimationClip LookAround() => Clip("lookAround", 4f, true, (p, t) =>
    {
        float ph = t / 4f * Tau;
        // The motions run at 1, 2 and 4 periods per loop: one look to each side, two nods, four
        // breaths. Only whole multiples of ph close the 4 s loop without a jerk.
        float breathe = MathF.Sin(ph * 4f);
        p.SetPosition(Hips, new Vector3(0, 0.03f * breathe, 0));
        p.SetEuler(Spine1, 2f * breathe, 12f * MathF.Sin(ph), 0);
        p.SetEuler(Head, 4f * MathF.Sin(ph * 2f), 45f * MathF.Sin(ph), 0);
        p.SetEuler(LArm, 4f * breathe, 0, 10f);
        p.SetEuler(RArm, 4f * breathe, 0, -10f);
        p.SetEuler(LFore, -15f, 0, 0);
        p.SetEuler(RFore, -15f, 0, 0);
        p.SetEuler(LUp, 0, -6f, 0);
        p.SetEuler(RUp, 0, 6f, 0);
    });

    private static AnimationClip HipHop() => Clip("hiphop", 1.0f, true, (p, t) =>
    {
        // There is no division by the length because the clip lasts exactly 1 s; another length
        // would need one to keep the loop closed.
        float ph = t * Tau;
        float bounce = MathF.Abs(MathF.Sin(ph));
        p.SetPosition(Hips, new Vector3(0.15f * MathF.Sin(ph), -0.25f * bounce, 0));
        p.SetEuler(Hips, 0, 15f * MathF.Sin(ph), 0);
        p.SetEuler(Spine, 10f * bounce, 0, 6f * MathF.Sin(ph));
        p.SetEuler(Head, 20f * bounce - 5f, 0, 0);
        p.SetEuler(LUp, -25f * bounce, 0, -8f);
        p.SetEuler(RUp, -25f * bounce, 0, 8f);
        p.SetEuler(LLeg, 40f * bounce, 0, 0);
        p.SetEuler(RLeg, 40f * bounce, 0, 0);
        // The arms pump in opposite phase, twice per loop: at 0.125 s the left is at -150 degrees
        // and the right at -30.
        p.SetEuler(LArm, -90f - 60f * MathF.Sin(ph * 2f), 0, 30f);
        p.SetEuler(RArm, -90f + 60f * MathF.Sin(ph * 2f), 0, -30f);
        p.SetEuler(LFore, -60f, 0, 0);
        p.SetEuler(RFore, -60f, 0, 0);
    });

    private static AnimationClip KickFlying() => Clip("kickFlying", 0.6f, false, (p, t) =>
    {
        // The kick is held from 0.12 s to 0.4 s: right leg out in front, almost straight, left
        // knee tucked.
        float k = Envelope(t, 0.6f, 0.12f, 0.2f);
        p.SetPosition(Hips, new Vector3(0, 0.8f * k, 0));
        p.SetEuler(Spine, -25f * k, 0, 0);
        p.SetEuler(RUp, -95f * k, 0, 0);
        p.SetEuler(RLeg, 5f, 0, 0);
        p.SetEuler(LUp, 20f * k, 0, 0);
        p.SetEuler(LLeg, 100f * k, 0, 0);
        p.SetEuler(LArm, -40f * k, 0, 60f * k);
        p.SetEuler(RArm, 30f * k, 0, -70f * k);
        p.SetEuler(LFore, -40f, 0, 0);
        p.SetEuler(RFore, -20f, 0, 0);
    });

    private static AnimationClip KickHurricane() => Clip("kickHurricane", 0.8f, false, (p, t) =>
    {
        float k = Envelope(t, 0.8f, 0.1f, 0.15f);
        // Two full turns eased at both ends, with the first completed at 0.4 s. Ending on a
        // multiple of 360 leaves the character facing the way it started.
        float spin = MathX.SmoothStep(0f, 720f, t / 0.8f);
        p.SetPosition(Hips, new Vector3(0, 0.9f * k, 0));
        p.SetEuler(Hips, 0, spin, 0);
        p.SetEuler(RUp, -30f * k, 0, 80f * k);
        p.SetEuler(RLeg, 10f, 0, 0);
        p.SetEuler(LUp, -40f * k, 0, 0);
        p.SetEuler(LLeg, 90f * k, 0, 0);
        p.SetEuler(LArm, 0, 0, -70f * k);
        p.SetEuler(RArm, 0, 0, 70f * k);
    });

    private static AnimationClip Stumble() => Clip("stumble", 0.5f, false, (p, t) =>
    {
        // Pitches forward within 0.08 s, then takes 0.3 s to recover. The left and right limbs get
        // different angles, so it looks like a lost balance and not a bow.
        float k = Envelope(t, 0.5f, 0.08f, 0.3f);
        p.SetEuler(Spine, 35f * k, 0, 10f * k);
        p.SetEuler(Head, 20f * k, 0, 0);
        p.SetEuler(LArm, -100f * k, 0, 40f * k);
        p.SetEuler(RArm, -60f * k, 0, -50f * k);
        p.SetEuler(LUp, -30f * k, 0, 0);
        p.SetEuler(RLeg, 60f * k, 0, 0);
    });

    private static AnimationClip Death() => Clip("death", 1.0f, false, (p, t) =>
    {
        // No Envelope here, since the body must not get up again. The fall is complete at 0.6 s,
        // and lying still for the remaining 0.4 s depends on SmoothStep holding its end value for
        // inputs above 1.
        float k = MathX.SmoothStep(0f, 1f, t / 0.6f);
        // Tips the body backwards while the hips sink and slide back. The 1.7 is a fixed distance,
        // so hips that start at 2.2 end at 0.5, and those of taller looks end higher.
        p.SetPosition(Hips, new Vector3(0, -1.7f * k, -0.6f * k));
        p.SetEuler(Hips, -80f * k, 0, 0);
        p.SetEuler(Head, -20f * k, 0, 0);
        p.SetEuler(LArm, -170f * k, 0, 30f * k);
        p.SetEuler(RArm, -170f * k, 0, -30f * k);
        p.SetEuler(LUp, -20f * k, 0, 0);
        p.SetEuler(RUp, -10f * k, 0, 0);
    });

    private static AnimationClip Cheer() => Clip("cheer", 0.8f, true, (p, t) =>
    {
        float ph = t / 0.8f * Tau;
        // Keeps only the positive half of the sine: 0.4 s in the air, highest at 0.2 s, then 0.4 s
        // on the ground. The arms keep waving throughout.
        float jump = MathF.Max(0f, MathF.Sin(ph));
        p.SetPosition(Hips, new Vector3(0, 0.6f * jump, 0));
        p.SetEuler(LArm, -160f - 15f * MathF.Sin(ph * 2f), 0, 20f);
        p.SetEuler(RArm, -160f + 15f * MathF.Sin(ph * 2f), 0, -20f);
        p.SetEuler(LUp, -20f * jump, 0, 0);
        p.SetEuler(RUp, -20f * jump, 0, 0);
        p.SetEuler(LLeg, 35f * jump, 0, 0);
        p.SetEuler(RLeg, 35f * jump, 0, 0);
        p.SetEuler(Head, -15f, 0, 0);
    });

    /// <summary>0 → 1 over <paramref name="rise"/>, holds, back to 0 over the last <paramref name="fall"/> seconds.</summary>
    private static float Envelope(float t, float length, float rise, float fall)
    {
        // Rise and fall together must not exceed the length: this test comes first, so an overlap
        // would make the value jump. With Jump's numbers, 0.09 s is halfway up and 0.75 s, (0.9 -
        // 0.75) / 0.3, is halfway down.
        if (t < rise) return MathX.SmoothStep(0f, 1f, t / rise);
        if (t > length - fall) return MathX.SmoothStep(0f, 1f, (length - t) / fall);
        return 1f;
    }
}
