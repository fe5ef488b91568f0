using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>How one moving obstacle's running loop is made, and how loud it is when it reaches the runner.</summary>
public sealed record RunningSoundDefinition(string name, float level, Func<int, SynthSound> render);

/// <summary>
/// The running sounds of the charging animals and the bale trails, synthesized once at start-up and
/// shared by every copy of their templates. A moving obstacle sets its source's volume itself (silent
/// 100 units away, full where it meets the runner), so each clip's peak is its level at that point.
/// </summary>
public static class RunningSounds
{
    public const string Bales = "RunningBales";

    /// <summary>The running sounds' own file in the data folder, beside the library's (<see cref="SoundCache"/>).</summary>
    public const string CacheFileName = "canopy-running-sounds.cache";

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Shared = new(() =>
        !SoundLibrary.makeSounds ? CreateSilent(SoundLibrary.DefaultSampleRate)
        : SoundLibrary.cacheFolder is { } folder ? CreateCached(SoundLibrary.DefaultSampleRate, folder, CacheVersion())
        : Create(SoundLibrary.DefaultSampleRate));

    // The music peaks near 0.45, the footsteps near 0.3: a charging elephant is heard clearly over
    // both; lighter feet less so. Several obstacles can near at once, so none runs into the limiter alone.
    public static readonly IReadOnlyList<RunningSoundDefinition> Definitions = new RunningSoundDefinition[]
    {
        new("RunningElephant", 0.75f, AnimalSounds.Elephant),
        new("RunningGazelle", 0.55f, AnimalSounds.Gazelle),
        new("RunningGiraffe", 0.6f, AnimalSounds.Giraffe),
        new("RunningHippo", 0.55f, AnimalSounds.Hippo),
        new("RunningLion", 0.55f, AnimalSounds.Lion),
        new("RunningRhino", 0.6f, AnimalSounds.Rhino),
        new("RunningTiger", 0.55f, AnimalSounds.Tiger),
        new("RunningZebra", 0.6f, AnimalSounds.Zebra),
        new(Bales, 0.55f, BaleSounds.Rolling),
    };

    /// <summary>The clips at the default rate by name, built on first use.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => Shared.Value;

    /// <summary>The name of a moving obstacle type's running sound; none for other types.</summary>
    public static string? NameOf(ObjectType type) => type switch
    {
        ObjectType.MovingElephant => "RunningElephant",
        ObjectType.MovingGazelle => "RunningGazelle",
        ObjectType.MovingGireffe => "RunningGiraffe",
        ObjectType.MovingHippo => "RunningHippo",
        ObjectType.MovingLion => "RunningLion",
        ObjectType.MovingRhino => "RunningRhino",
        ObjectType.MovingTiger => "RunningTiger",
        ObjectType.MovingZebra => "RunningZebra",
        >= ObjectType.TrailYellow3 and <= ObjectType.TrailGray5 => Bales,
        _ => null,
    };

    /// <summary>The shared clip of a type's running sound; none for other types, or if it failed to build.</summary>
    public static AudioClip? For(ObjectType type)
        => NameOf(type) is { } name && Clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>
    /// Freshly built clips of every running sound, a few at a time (<see cref="SoundWorkers"/>). One that
    /// fails is reported and left out: its obstacle runs silent.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Create(int sampleRate) => Create(sampleRate, Definitions);

    private static Dictionary<string, AudioClip> Create(int sampleRate, IReadOnlyList<RunningSoundDefinition> definitions)
    {
        if (sampleRate < 8000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sounds need a sample rate of at least 8000 Hz.");
        var built = SoundWorkers.Build(definitions, d => d.name, d => Build(d, sampleRate), out var errors);
        var clips = new Dictionary<string, AudioClip>(definitions.Count, StringComparer.Ordinal);
        for (int i = 0; i < built.Length; i++)
        {
            // The log is not thread-safe: report here, in table order.
            if (errors[i] != null) Log.Error(errors[i]!);
            if (built[i] != null) clips[definitions[i].name] = built[i]!;
        }
        return clips;
    }

    /// <summary>
    /// The clips from the cache in <paramref name="folder"/> when it holds this build's sounds intact,
    /// else made afresh and, if all of them came out, cached for the next start. Logs on the calling thread.
    /// </summary>
    internal static IReadOnlyDictionary<string, AudioClip> CreateCached(int sampleRate, string folder, Guid version)
    {
        string path = Path.Combine(folder, CacheFileName);
        var names = new string[Definitions.Count];
        for (int i = 0; i < names.Length; i++) names[i] = Definitions[i].name;
        var read = SoundCache.TryRead(path, names, sampleRate, version, out string? problem);
        if (read != null)
        {
            var cached = new Dictionary<string, AudioClip>(read.Length, StringComparer.Ordinal);
            foreach (var clip in read) cached[clip.name] = clip;
            return cached;
        }
        if (problem != null) Log.Warning($"The sound cache '{path}' was not used ({problem}): the sounds were made again.");
        var clips = Create(sampleRate);
        if (clips.Count == names.Length)
        {
            var inOrder = new AudioClip[names.Length];
            for (int i = 0; i < inOrder.Length; i++) inOrder[i] = clips[names[i]];
            string? failed = SoundCache.Write(path, inOrder, sampleRate, version);
            if (failed != null) Log.Warning($"The sound cache '{path}' could not be written ({failed}): the next start makes the sounds again.");
        }
        return clips;
    }

    /// <summary>Clips of the running sounds' lengths that hold no samples, for a host that plays none (see <see cref="SoundLibrary.makeSounds"/>).</summary>
    private static IReadOnlyDictionary<string, AudioClip> CreateSilent(int sampleRate)
    {
        var clips = new Dictionary<string, AudioClip>(Definitions.Count, StringComparer.Ordinal);
        foreach (var d in Definitions)
        {
            // A sound whose length is not in the table is made, so that its length is right.
            var clip = SoundLibrary.SilentClip(d.name, sampleRate) ?? Create(sampleRate, new[] { d }).GetValueOrDefault(d.name);
            if (clip != null) clips[d.name] = clip;
        }
        return clips;
    }

    /// <summary>The cache's key for the running sounds: the synthesis version, and each one's name and level.</summary>
    internal static Guid CacheVersion()
    {
        var text = new System.Text.StringBuilder("running\n");
        foreach (var d in Definitions) text.Append(d.name).Append(' ').Append(d.level.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return SoundCache.VersionOf(text.ToString());
    }

    private static AudioClip Build(RunningSoundDefinition d, int sampleRate)
    {
        var sound = d.render(sampleRate);
        var samples = sound.Samples;
        float max = 0f;
        foreach (float x in samples) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-6f || float.IsNaN(max) || float.IsInfinity(max))
            throw new InvalidOperationException("it came out silent or with invalid samples.");
        float gain = d.level / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return new AudioClip(d.name, AudioClip.ToPcm16(samples), sound.Channels, sampleRate);
    }
}
