using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// A day's track in sixteen hex digits: its first segments from the start segment on and the
/// template that fills each of their placeholders (with a moving obstacle's speed), worked out by a
/// plan of its own on a stream of its own, so nothing is laid and the run's stream is not touched.
/// What follows play (whether a power-up or pickable appears) is drawn but not counted.
/// </summary>
public sealed class TrackDigest
{
    public required string date { get; init; }
    public required ulong value { get; init; }
    /// <summary>The segments in the order they are laid.</summary>
    public required IReadOnlyList<string> segments { get; init; }

    public string Line() => $"daily {date}: track {value.ToString("x16", CultureInfo.InvariantCulture)}";

    internal static TrackDigest Of(string date, long seed, TrackGenerator generator, int count)
    {
        var stream = new RandomStream(seed);
        // The lists this run's plan chooses from: for a daily run, the game's own segments only.
        var starts = generator.startTracksOfRun;
        var regulars = generator.regularTracksOfRun;
        var plan = new TrackPlan(stream, generator.trackRenderDistance, TrackGenerator.ClearDistance, starts, regulars, ownAccount: true);
        plan.SetCatalog(generator.poolObjects);
        var fallback = generator.fixTrack.IsAlive() ? generator.fixTrack!.GetComponent<Track>() : null;

        ulong hash = 14695981039346656037UL;
        var names = new List<string>(count);
        float z = 0f;
        for (int k = 0; k < count; k++)
        {
            int index = k == 0 ? plan.ChooseStart(z) : plan.ChooseRegular(z);
            var track = index < 0 ? fallback : k == 0 ? starts[index] : regulars[index];
            if (track == null) break;
            names.Add(track.ID);
            hash = Mix(hash, track.ID);
            var node = track.transform.Find("trackObjects");
            for (int i = 0; node != null && i < node.childCount; i++)
            {
                var p = node.GetChild(i).GetComponent<TrackObject>();
                if (p == null || !p.placeHolder) continue;
                int copy = plan.NextPick(p, out float speed);
                if (TrackPlan.FollowsPlay(p)) continue;
                hash = Mix(hash, i.ToString(CultureInfo.InvariantCulture));
                hash = Mix(hash, copy < 0 ? "-" : generator.templateNameOf(copy));
                if (TrackPlan.IsMoving(p.objectGroup)) hash = Mix(hash, BitConverter.SingleToInt32Bits(speed).ToString(CultureInfo.InvariantCulture));
            }
            if (track.zSize <= 0f) break;
            z += track.zSize;
        }
        return new TrackDigest { date = date, value = hash, segments = names };
    }

    // FNV-1a over the text and a separator.
    private static ulong Mix(ulong hash, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            hash ^= text[i];
            hash *= 1099511628211UL;
        }
        hash ^= 0x1F;
        return hash * 1099511628211UL;
    }
}
