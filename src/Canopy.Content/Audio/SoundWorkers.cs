using System.Collections.Concurrent;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Makes a table of sounds side by side, a few at a time. A sound being drawn holds tens of megabytes
/// of float buffers (a piece of music its stereo mix and a part) until it is kept as 16 bits, so the
/// number made at once, not the number of cores, sets the start's peak memory.
/// </summary>
internal static class SoundWorkers
{
    // Measured on a first start (15 cores): one at a time peaks at 99 MB and takes 1.0 s, two at
    // 99 MB and 0.7 s, three at 134 MB, four or more at 149 MB for no faster a start.
    private const int MaxAtOnce = 2;

    /// <summary>How many sounds are made at once on this machine.</summary>
    public static int atOnce => Math.Clamp(Environment.ProcessorCount - 1, 1, MaxAtOnce);

    /// <summary>
    /// The clip of every definition, in table order (the long ones first: they start first). Each sound
    /// seeds its own noise, so the clips come out the same however they are spread. One that fails is
    /// null, with its message in <paramref name="errors"/>: a fault in one sound must not cost the others.
    /// </summary>
    public static AudioClip?[] Build<T>(IReadOnlyList<T> definitions, Func<T, string> nameOf, Func<T, AudioClip> build, out string?[] errors)
    {
        var clips = new AudioClip?[definitions.Count];
        var failed = new string?[definitions.Count];
        var items = Partitioner.Create(0, definitions.Count, 1);
        Parallel.ForEach(items, new ParallelOptions { MaxDegreeOfParallelism = atOnce }, range =>
        {
            var d = definitions[range.Item1];
            try { clips[range.Item1] = build(d); }
            catch (Exception e)
            {
                failed[range.Item1] = $"Sound '{nameOf(d)}' could not be built: {e.GetType().Name}: {e.Message}";
            }
        });
        errors = failed;
        return clips;
    }
}
