namespace Canopy.Content;

/// <summary>
/// How one animal's foot meets the ground: the weight of the body behind it (a falling thud), the
/// hollow knock of a hoof (none for a padded paw) and the scuff of earth and leaves it kicks up.
/// </summary>
public readonly record struct Foot(
    float ThudFrom, float ThudTo, float ThudDecay, float ThudGain,
    float Knock, float KnockGain,
    float Scuff, float ScuffDecay, float ScuffGain);

/// <summary>Footfalls of the charging animals, drawn from thumps, struck partials and noise.</summary>
public static class Footfalls
{
    // A hoof is a hard, hollow shell: a short knock with one or two quick overtones, like a coconut clop.
    private static readonly Overtone[] HoofShell = { new(1f, 1f, 0.018f), new(1.72f, 0.5f, 0.01f), new(2.93f, 0.22f, 0.005f) };

    /// <summary>One foot landing at <paramref name="start"/>; <paramref name="seed"/> keeps each landing's grit its own.</summary>
    public static void Step(SoundBuffer b, int start, in Foot foot, float velocity, int seed)
    {
        // The pitch of the thud falls over a third of its ring: a heavy body settles slower.
        Fx.Thump(b, start, foot.ThudFrom, foot.ThudTo, foot.ThudDecay * 0.3f, foot.ThudDecay, foot.ThudGain * velocity);
        // The earth's own knock at the moment of contact: it carries the thud on small speakers, which drop its pitch.
        Fx.NoiseHit(b, start, FilterMode.Low, foot.ThudFrom * 5f, 0.7f, 0.001f, foot.ThudDecay * 0.3f, 0.9f * foot.ThudGain * velocity, seed + 2);
        if (foot.KnockGain > 0f)
        {
            Fx.Strike(b, start, foot.Knock, foot.KnockGain * velocity, HoofShell);
            Fx.Click(b, start, 0.35f * foot.KnockGain * velocity, seed, 2500f);
        }
        if (foot.ScuffGain > 0f)
            Fx.NoiseHit(b, start, FilterMode.Band, foot.Scuff, 0.9f, 0.002f, foot.ScuffDecay, foot.ScuffGain * velocity, seed + 1);
    }
}
