using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The roots the track lives under and the generator's templates: the segments read from their
/// files and the templates of every object that can stand on the track.
/// </summary>
public static class TrackBuilder
{
    public static void Build(TrackGenerator generator)
    {
        new SceneObject("TracksRoot");
        new SceneObject("TrackObjectsRoot");
        new SceneObject("EffetcsRoot");
        new SceneObject("PoolAudit").AddComponent<PoolAudit>();

        var set = SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions);
        // A bad segment file is left out with its message; the others still make a track.
        set.LogErrors();
        var builder = new SegmentTemplateBuilder { prefabs = DecorPrefabs.Resolve, placeholderSettings = PlaceholderSettings.Apply };
        foreach (var d in set.segments)
        {
            var template = Template(builder, d);
            switch (d.kind)
            {
                case SegmentKind.Start: generator.startTracks.Add(template); break;
                case SegmentKind.Regular: generator.tracks.Add(template); break;
                case SegmentKind.Tutorial: generator.tutorialTrack = template; break;
                case SegmentKind.Fallback: generator.fixTrack = template; break;
                case SegmentKind.Test: generator.testTrack = template; break;
                default: generator.trackInjections.Add(template); break;
            }
        }
        // The built-in segments are proven by the tests, not at every start; the player's are proven here.
        foreach (var entry in PlayerSegments.Finish(set).entries)
            if (entry.laid)
            {
                var own = Template(builder, entry.segment!);
                if (own.GetComponent<Track>() is { } track) track.playerMade = true;
                generator.tracks.Add(own);
            }
        if (PlayerSegments.tryOut is { } tried) TryOut(generator, Template(builder, tried));
        foreach (var t in TrackObjectTemplates.Build()) generator.trackObjects.Add(t);
    }

    private static SceneObject Template(SegmentTemplateBuilder builder, SegmentDefinition d)
    {
        var template = builder.Build(d);
        PlaceholderSettings.LinkArcs(template, d);
        return template;
    }

    /// <summary>
    /// The generator's test mode lays a start segment and the one tried out in turn, a new copy each
    /// time, so a player meets what they wrote again and again.
    /// </summary>
    private static void TryOut(TrackGenerator generator, SceneObject template)
    {
        generator.testMode = true;
        generator.testTrack = template;
        if (generator.startTracks.Count > 0) generator.fixTrack = generator.startTracks[0];
    }
}
