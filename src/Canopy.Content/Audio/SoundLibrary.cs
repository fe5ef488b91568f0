using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Every sound of the game, synthesized at start-up: the name the game plays it by, its group,
/// the volume and loop flag of its source, and how it is made.
/// </summary>
public static class SoundLibrary
{
    public const int DefaultSampleRate = 44100;

    // Clips are normalised to these peaks; the sources' volumes then set the balance of the mix.
    private const float EffectPeak = 0.9f;
    private const float LoopPeak = 0.8f;

    public static readonly IReadOnlyList<SoundDefinition> Definitions = BuildDefinitions();

    // Built without logging, so that a worker may build it; the first reader on the main thread reports.
    private static readonly Lazy<Built> Shared = new(() => BuildShared(Definitions, DefaultSampleRate, cacheFolder));
    private static int warming;

    /// <summary>
    /// Where the host keeps the sound cache (<see cref="SoundCache"/>); set before the boot scene loads.
    /// Without it every start makes the sounds afresh.
    /// </summary>
    public static string? cacheFolder;

    /// <summary>
    /// False for a host that plays no sound (headless, or no sound device): the shared sounds are then
    /// clips of their lengths only (<see cref="SoundLengths"/>), neither made nor read from the cache.
    /// Set before the boot scene loads; tests leave it on and hear real sounds.
    /// </summary>
    public static bool makeSounds = true;

    /// <summary>The caches' names in the data folder.</summary>
    public static IReadOnlyList<string> cacheFileNames => [SoundCache.FileName, RunningSounds.CacheFileName];

    /// <summary>False while another copy of the game holds the data folder: the caches there are read, never written.</summary>
    public static bool cacheWritable = true;

    private sealed class Built(IReadOnlyList<SoundEntry> entries, List<(LogLevel level, string text)> messages)
    {
        public readonly IReadOnlyList<SoundEntry> entries = entries;
        public List<(LogLevel level, string text)>? unreported = messages;

        /// <summary>Made by the synthesizer rather than read from the cache.</summary>
        public bool synthesized;

        public void Report()
        {
            var messages = unreported;
            unreported = null;
            if (messages == null) return;
            foreach (var (level, text) in messages)
            {
                if (level == LogLevel.Error) Log.Error(text);
                else if (level == LogLevel.Warning) Log.Warning(text);
                else Log.Info(text);
            }
        }
    }

    /// <summary>
    /// The sounds at the default rate, built once and shared. Read on the main thread: it waits for a
    /// build already under way on the worker (see <see cref="StartBuilding"/>) instead of starting another.
    /// </summary>
    public static IReadOnlyList<SoundEntry> Entries
    {
        get
        {
            var built = Shared.Value;
            built.Report();
            return built.entries;
        }
    }

    /// <summary>
    /// Starts building <see cref="Entries"/> on a worker, so that synthesis overlaps the boot screen
    /// instead of holding up the scene build. Only the first call starts anything.
    /// </summary>
    public static void StartBuilding()
    {
        if (Interlocked.Exchange(ref warming, 1) != 0 || Shared.IsValueCreated) return;
        Task.Run(() => _ = Shared.Value);
    }

    /// <summary>Freshly built clips of every sound, in the order of <see cref="Definitions"/>.</summary>
    public static IReadOnlyList<AudioClip> CreateAll(int sampleRate = DefaultSampleRate)
    {
        var entries = CreateEntries(sampleRate);
        var clips = new AudioClip[entries.Count];
        for (int i = 0; i < clips.Length; i++) clips[i] = entries[i].clip;
        return clips;
    }

    /// <summary>
    /// Builds every sound, a few at a time (<see cref="SoundWorkers"/>): they come out the same every
    /// time. A sound that fails to build is reported and left out; the rest of the game's sounds still work.
    /// </summary>
    public static IReadOnlyList<SoundEntry> CreateEntries(int sampleRate = DefaultSampleRate)
        => CreateEntries(Definitions, sampleRate);

    internal static IReadOnlyList<SoundEntry> CreateEntries(IReadOnlyList<SoundDefinition> definitions, int sampleRate)
    {
        var built = BuildAll(definitions, sampleRate);
        // The log is not thread-safe: report on this thread, in table order.
        built.Report();
        return built.entries;
    }

    /// <summary>
    /// The shared sounds: from the cache in <paramref name="folder"/> when it holds this build's sounds
    /// intact, else made afresh and, if all of them came out, cached for the next start.
    /// </summary>
    internal static IReadOnlyList<SoundEntry> CreateEntriesCached(IReadOnlyList<SoundDefinition> definitions, int sampleRate, string folder, Guid version)
    {
        var built = BuildCached(definitions, sampleRate, folder, version);
        built.Report();
        return built.entries;
    }

    private static Built BuildShared(IReadOnlyList<SoundDefinition> definitions, int sampleRate, string? folder)
    {
        if (!makeSounds) return BuildSilent(definitions, sampleRate);
        var built = folder == null ? BuildAll(definitions, sampleRate) : BuildCached(definitions, sampleRate, folder, CacheVersion(definitions));
        // Synthesis leaves well over 100 MB of dead float buffers in the large-object heap, and nothing the
        // game allocates later would make the collector come back for them: the whole session would
        // carry them. Hand them back to the system once, now, while the boot screen shows (about 20 ms).
        if (built.synthesized) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return built;
    }

    /// <summary>The cache's key for these sounds: the synthesis version, and each sound's name and loop flag (a loop's edges and peak are its own).</summary>
    internal static Guid CacheVersion(IReadOnlyList<SoundDefinition> definitions)
    {
        var text = new System.Text.StringBuilder("library\n");
        foreach (var d in definitions) text.Append(d.name).Append(d.loop ? " loop\n" : " once\n");
        return SoundCache.VersionOf(text.ToString());
    }

    /// <summary>Clips of the sounds' lengths that hold no samples; a sound missing from the table of lengths is made, so its length is right.</summary>
    private static Built BuildSilent(IReadOnlyList<SoundDefinition> definitions, int sampleRate)
    {
        var entries = new List<SoundEntry>(definitions.Count);
        var messages = new List<(LogLevel, string)>();
        foreach (var d in definitions)
        {
            var clip = SilentClip(d.name, sampleRate);
            if (clip == null)
            {
                var made = BuildAll(new[] { d }, sampleRate);
                messages.AddRange(made.unreported!);
                if (made.entries.Count == 1) clip = made.entries[0].clip;
            }
            if (clip != null) entries.Add(new SoundEntry(d.name, d.group, d.defaultVolume, d.loop, clip));
        }
        return new Built(entries, messages);
    }

    /// <summary>A clip of the named sound's length that holds no samples; null if its length is not known at this rate.</summary>
    internal static AudioClip? SilentClip(string name, int sampleRate)
        => sampleRate == DefaultSampleRate && SoundLengths.AtDefaultRate.TryGetValue(name, out var length)
            ? AudioClip.Silent(name, length.frames, length.channels, sampleRate)
            : null;

    private static Built BuildCached(IReadOnlyList<SoundDefinition> definitions, int sampleRate, string folder, Guid version)
    {
        string path = Path.Combine(folder, SoundCache.FileName);
        var names = new string[definitions.Count];
        for (int i = 0; i < names.Length; i++) names[i] = definitions[i].name;
        var clips = SoundCache.TryRead(path, names, sampleRate, version, out string? problem);
        if (clips != null)
        {
            var entries = new SoundEntry[clips.Length];
            for (int i = 0; i < clips.Length; i++)
            {
                var d = definitions[i];
                entries[i] = new SoundEntry(d.name, d.group, d.defaultVolume, d.loop, clips[i]);
            }
            return new Built(entries, new List<(LogLevel, string)>());
        }
        var built = BuildAll(definitions, sampleRate);
        var messages = built.unreported!;
        if (problem != null)
            messages.Insert(0, (LogLevel.Warning, $"The sound cache '{path}' was not used ({problem}): the sounds were made again."));
        if (built.entries.Count == definitions.Count)
        {
            var made = new AudioClip[built.entries.Count];
            for (int i = 0; i < made.Length; i++) made[i] = built.entries[i].clip;
            string? failed = SoundCache.Write(path, made, sampleRate, version);
            if (failed != null) messages.Add((LogLevel.Warning, $"The sound cache '{path}' could not be written ({failed}): the next start makes the sounds again."));
        }
        return built;
    }

    private static Built BuildAll(IReadOnlyList<SoundDefinition> definitions, int sampleRate)
    {
        if (sampleRate < 8000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sounds need a sample rate of at least 8000 Hz.");
        var clips = SoundWorkers.Build(definitions, d => d.name, d => Build(d, sampleRate), out var errors);
        var entries = new List<SoundEntry>(clips.Length);
        var failures = new List<(LogLevel, string)>();
        for (int i = 0; i < clips.Length; i++)
        {
            var d = definitions[i];
            if (errors[i] != null) failures.Add((LogLevel.Error, errors[i]!));
            if (clips[i] is { } clip) entries.Add(new SoundEntry(d.name, d.group, d.defaultVolume, d.loop, clip));
        }
        return new Built(entries, failures) { synthesized = true };
    }

    /// <summary>The group a sound name belongs to, by its prefix.</summary>
    public static SoundGroup GroupOf(string name)
    {
        if (name.StartsWith("Music", StringComparison.Ordinal)) return SoundGroup.Music;
        if (name.StartsWith("Ambiance", StringComparison.Ordinal)) return SoundGroup.Ambience;
        if (name.StartsWith("Player", StringComparison.Ordinal)) return SoundGroup.PlayerEffects;
        if (name.StartsWith("Villain", StringComparison.Ordinal)) return SoundGroup.VillainEffects;
        if (name.StartsWith("Powerup", StringComparison.Ordinal)) return SoundGroup.Powerups;
        if (name.StartsWith("UI", StringComparison.Ordinal)) return SoundGroup.Interface;
        return SoundGroup.Shorts;
    }

    private static AudioClip Build(SoundDefinition d, int sampleRate)
    {
        var sound = d.render(sampleRate);
        var samples = sound.Samples;
        if (!d.loop) FadeEdges(samples, sound.Channels, sampleRate);
        Normalize(samples, d.loop ? LoopPeak : EffectPeak);
        // Kept in 16 bits: the float buffer the synthesizer drew into is dropped here.
        return new AudioClip(d.name, AudioClip.ToPcm16(samples), sound.Channels, sampleRate);
    }

    private static IReadOnlyList<SoundDefinition> BuildDefinitions()
    {
        var list = new List<SoundDefinition>();
        void Add(string name, float volume, bool loop, Func<int, SynthSound> render)
            => list.Add(new SoundDefinition(name, GroupOf(name), volume, loop, render));

        Add("AmbianceJungle", 0.5f, true, AmbienceSounds.Jungle);

        Add("MusicStart", 0.6f, true, JungleMusic.Start);
        Add("MusicGameLoop", 0.55f, true, JungleMusic.GameLoop);
        Add("MusicPause", 0.5f, true, JungleMusic.Pause);
        Add("MusicStumple", 0.55f, true, JungleMusic.Chase);
        Add("MusicKungfu", 0.55f, true, JungleMusic.Kungfu);
        // Played once: the score count waits while it plays.
        Add("MusicScore", 0.6f, false, JungleMusic.Score);

        Add("PlayerFootSteps", 0.35f, true, PlayerSounds.FootSteps);
        Add("PlayerJump", 0.7f, false, PlayerSounds.Jump);
        Add("PlayerDuck", 0.7f, false, PlayerSounds.Duck);
        Add("PlayerLeft", 0.6f, false, PlayerSounds.Left);
        Add("PlayerRight", 0.6f, false, PlayerSounds.Right);
        Add("PlayerLand", 0.7f, false, PlayerSounds.Land);
        Add("PlayerStumple", 0.8f, false, PlayerSounds.Stumble);
        for (int k = 1; k <= 4; k++)
        {
            int which = k;
            Add("PlayerOuch" + k, 0.8f, false, rate => PlayerSounds.Ouch(rate, which));
        }
        Add("PlayerDeath", 0.8f, false, PlayerSounds.Death);
        Add("PlayerKarateMulti", 0.8f, false, PlayerSounds.KarateMulti);
        for (int k = 1; k <= 4; k++)
        {
            int which = k;
            Add("PlayerKarateSingle" + k, 0.8f, false, rate => PlayerSounds.KarateSingle(rate, which));
        }

        for (int k = 1; k <= 4; k++)
        {
            int which = k;
            Add("VillainHit" + k, 0.8f, false, rate => VillainSounds.Hit(rate, which));
        }
        Add("VillainStumple", 0.6f, true, VillainSounds.Stumple);

        Add("PowerupCoin", 0.5f, false, PowerupSounds.Coin);
        Add("PowerupDefault", 0.5f, false, PowerupSounds.Default);
        Add("PowerupVacuumLoop", 0.45f, true, PowerupSounds.VacuumLoop);
        Add("PowerupVacuumEnd", 0.6f, false, PowerupSounds.VacuumEnd);
        Add("PowerupPoof", 0.6f, false, PowerupSounds.Poof);
        Add("PowerupCollectVacuum", 0.7f, false, PowerupSounds.CollectVacuum);
        Add("PowerupLetterStep", 0.6f, false, PowerupSounds.LetterStep);
        Add("PowerupLetterComplete", 0.7f, false, PowerupSounds.LetterComplete);
        Add("PowerupEat", 0.6f, false, PowerupSounds.Eat);

        Add("UIError", 0.6f, false, InterfaceSounds.Error);
        Add("UIQuestion", 0.6f, false, InterfaceSounds.Question);
        Add("UITap", 0.6f, false, InterfaceSounds.Tap);
        Add("UIWhistle", 0.6f, false, InterfaceSounds.Whistle);
        Add("UICharacterSelect", 0.6f, false, InterfaceSounds.CharacterSelect);
        Add("UICharacterUnlock", 0.7f, false, InterfaceSounds.CharacterUnlock);
        return list;
    }

    private static void FadeEdges(float[] samples, int channels, int sampleRate)
    {
        int frames = samples.Length / channels;
        int fadeIn = Math.Min(frames, sampleRate / 500);   // 2 ms
        int fadeOut = Math.Min(frames, sampleRate / 100);  // 10 ms
        for (int f = 0; f < fadeIn; f++)
            for (int c = 0; c < channels; c++) samples[f * channels + c] *= (float)f / fadeIn;
        for (int f = 0; f < fadeOut; f++)
            for (int c = 0; c < channels; c++) samples[(frames - 1 - f) * channels + c] *= (float)f / fadeOut;
    }

    private static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float x in samples) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-6f || float.IsNaN(max) || float.IsInfinity(max))
            throw new InvalidOperationException("it came out silent or with invalid samples.");
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
