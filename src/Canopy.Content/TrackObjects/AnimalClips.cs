using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The charging animals' clips over the quadruped parts of <see cref="AnimalModels"/>: "Run" (a trot,
/// diagonal legs together, body bobbing) and "Idle_Look" (standing, looking round, tail swishing).
/// Parts an animal lacks (a trunk, ears) are skipped by the animator.
/// </summary>
public static class AnimalClips
{
    public const string Body = "body", Neck = "neck", Head = "head", Tail = "tail", EarL = "earL", EarR = "earR", Trunk = "trunk";
    public const string LegFL = "legFL", LegFR = "legFR", LegBL = "legBL", LegBR = "legBR";

    public static readonly string[] Parts = { Body, Neck, Head, LegFL, LegFR, LegBL, LegBR, Tail, EarL, EarR, Trunk };

    private const int PBody = 0, PNeck = 1, PHead = 2, PFL = 3, PFR = 4, PBL = 5, PBR = 6, PTail = 7, PEarL = 8, PEarR = 9, PTrunk = 10;
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// A controller with "Run" (entered by default, as a placed animal charges) and "Idle_Look".
    /// <paramref name="cycle"/> is one stride in seconds, <paramref name="stride"/> the leg swing in
    /// degrees and <paramref name="bob"/> how far the body rises each step.
    /// </summary>
    public static AnimatorController Controller(string name, float cycle, float stride, float bob)
    {
        var c = new AnimatorController(name);
        c.AddState("Run", Run(cycle, stride, bob));
        c.AddState("Idle_Look", IdleLook());
        c.defaultState = "Run";
        return c;
    }

    private static AnimationClip Run(float cycle, float stride, float bob) => new("Run", cycle, true, Parts, (p, t) =>
    {
        float ph = t / cycle * Tau;
        float s = MathF.Sin(ph);
        float twice = MathF.Sin(ph * 2f);
        p.SetPosition(PBody, new Vector3(0f, bob * MathF.Abs(MathF.Cos(ph)), 0f));
        p.SetEuler(PBody, 2.5f * twice, 0f, 0f);
        p.SetEuler(PFL, stride * s, 0f, 0f);
        p.SetEuler(PBR, stride * s, 0f, 0f);
        p.SetEuler(PFR, -stride * s, 0f, 0f);
        p.SetEuler(PBL, -stride * s, 0f, 0f);
        p.SetEuler(PNeck, 4f * twice, 0f, 0f);
        p.SetEuler(PHead, -5f * twice, 0f, 0f);
        p.SetEuler(PTail, -25f + 12f * s, 0f, 8f * MathF.Cos(ph));
        p.SetEuler(PEarL, 0f, 0f, -10f * twice);
        p.SetEuler(PEarR, 0f, 0f, 10f * twice);
        p.SetEuler(PTrunk, 18f * s, 0f, 6f * MathF.Cos(ph));
    });

    private static AnimationClip IdleLook() => new("Idle_Look", 4f, true, Parts, static (p, t) =>
    {
        float ph = t / 4f * Tau;
        float breathe = MathF.Sin(ph * 3f);
        p.SetPosition(PBody, new Vector3(0f, 0.04f * breathe, 0f));
        p.SetEuler(PNeck, 3f * breathe, 28f * MathF.Sin(ph), 0f);
        p.SetEuler(PHead, 8f * MathF.Sin(ph * 2f), 18f * MathF.Sin(ph), 0f);
        p.SetEuler(PTail, -10f, 0f, 22f * MathF.Sin(ph * 3f));
        float flap = MathF.Max(0f, MathF.Sin(ph * 4f));
        p.SetEuler(PEarL, 0f, -20f * flap, 0f);
        p.SetEuler(PEarR, 0f, 20f * flap, 0f);
        p.SetEuler(PTrunk, -10f * MathF.Sin(ph * 2f), 0f, 0f);
    });
}
