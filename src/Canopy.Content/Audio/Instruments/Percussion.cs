/*
 * Each drum is built by layering one or more Fx voices (thump, click, noise hit, strike) into the
 * caller's buffer from the same start sample, with velocity scaling every layer. The drums with a
 * pitch pass the requested frequency through Tune first, while the clap, hats and shaker ignore
 * it. No drum is shaped by gate: how long it rings comes from the fixed decays here. The only
 * shared state is the read-only partial tables.
 */
namespace Canopy.Content;

/// <summary>
/// Drums drawn from sines and noise, each usable as an <see cref="Instrument"/>. A frequency of 0
/// plays the drum at its own tuning; the start sample seeds the noise so no two hits are identical.
/// </summary>
public static class Percussion
{
    private static readonly Overtone[] WoodPartials = { new(1f, 1f, 0.035f), new(2.3f, 0.4f, 0.018f) };

    /// <summary>
    /// The second partial is weaker and dies sooner than the fundamental: at the log drum's own 180
    /// Hz it sits near 497 Hz.
    /// </summary>
    private static readonly Overtone[] LogPartials = { new(1f, 1f, 0.2f), new(2.76f, 0.3f, 0.06f) };

    // A gong's partials cluster inharmonically and ring for seconds.
    private static readonly Overtone[] GongPartials =
    {
        new(1f, 1f, 1.6f), new(1.52f, 0.6f, 1.3f), new(2.03f, 0.45f, 1f), new(2.6f, 0.35f, 0.8f),
        new(3.47f, 0.25f, 0.6f), new(4.1f, 0.18f, 0.45f),
    };

    public static void Kick(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        // Only the pitch the thump settles on follows the tuning; it starts from 170 Hz whatever
        // note is asked for.
        Fx.Thump(t, start, 170f, Tune(frequency, 48f), 0.035f, 0.13f, velocity);
        Fx.Click(t, start, 0.25f * velocity, start, 1500f);
    }

    public static void Snare(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        Fx.Thump(t, start, 260f, Tune(frequency, 185f), 0.02f, 0.05f, 0.5f * velocity);
        Fx.NoiseHit(t, start, FilterMode.Band, 3500f, 0.7f, 0.001f, 0.07f, 1.2f * velocity, start);
    }

    public static void Clap(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        // Several hands a few milliseconds apart.
        int spread = t.Samples(0.011f);
        // The hits fall at about 0, 11 and 22 ms. The first two decay quickly and the last rings
        // longer as the clap's tail; adding k to the seed gives each its own noise.
        for (int k = 0; k < 3; k++)
            Fx.NoiseHit(t, start + k * spread, FilterMode.Band, 1400f, 1.5f, 0.001f, k == 2 ? 0.08f : 0.012f, velocity, start + k);
    }

    public static void HiHat(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.NoiseHit(t, start, FilterMode.High, 8000f, 0.7f, 0.0005f, 0.022f, 0.6f * velocity, start);

    public static void OpenHat(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.NoiseHit(t, start, FilterMode.High, 7500f, 0.7f, 0.001f, 0.12f, 0.5f * velocity, start);

    public static void Shaker(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.NoiseHit(t, start, FilterMode.Band, 6000f, 1.2f, 0.008f, 0.035f, 0.7f * velocity, start);

    /// <summary>A hand drum: a short pitch drop with a slap on accents.</summary>
    public static void Conga(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        float f = Tune(frequency, 200f);
        Fx.Thump(t, start, f * 1.3f, f, 0.012f, 0.13f, velocity);
        // Velocity is squared so the slap fades faster than the thump: at 0.5 the thump halves,
        // but the slap drops to a quarter, 0.0875 instead of 0.35.
        Fx.NoiseHit(t, start, FilterMode.Band, 2500f, 1f, 0.0005f, 0.008f, 0.35f * velocity * velocity, start);
    }

    /// <summary>
    /// Tuning must be settled before the call, or a frequency of 0 would reach Conga and play at
    /// its 200 Hz.
    /// </summary>
    public static void Bongo(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Conga(t, start, Tune(frequency, 390f), gate, 0.8f * velocity);

    /// <summary>
    /// Both ends of the drop scale with the note, 176 to 110 Hz by default, so the interval stays
    /// the same.
    /// </summary>
    public static void Tom(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.Thump(t, start, Tune(frequency, 110f) * 1.6f, Tune(frequency, 110f), 0.05f, 0.2f, velocity);

    /// <summary>A big festival drum: a deep, slow thud with the skin's noise.</summary>
    public static void Taiko(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        Fx.Thump(t, start, 120f, Tune(frequency, 58f), 0.05f, 0.3f, velocity);
        Fx.NoiseHit(t, start, FilterMode.Low, 500f, 0.7f, 0.002f, 0.05f, 0.6f * velocity, start);
    }

    public static void Woodblock(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.Strike(t, start, Tune(frequency, 1100f), velocity, WoodPartials);

    public static void LogDrum(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.Strike(t, start, Tune(frequency, 180f), velocity, LogPartials);

    public static void Gong(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        Fx.Strike(t, start, Tune(frequency, 130f), velocity, GongPartials);
        Fx.NoiseHit(t, start, FilterMode.Low, 300f, 0.7f, 0.003f, 0.08f, 0.5f * velocity, start);
    }

    /// <summary>
    /// Negative and NaN frequencies also fail the comparison and take the natural tuning.
    /// </summary>
    private static float Tune(float frequency, float natural) => frequency > 0f ? frequency : natural;
}
