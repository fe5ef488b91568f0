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

        var set = SegmentLibrary.LoadEmbedded(new SegmentReaderOptions { knownPrefabs = DecorPrefabs.Names.ToArray() });
        // A bad segment file is left out with its message; the others still make a track.
        set.LogErrors();
        var builder = new SegmentTemplateBuilder { prefabs = DecorPrefabs.Resolve, placeholderSettings = PlaceholderSettings.Apply };
        foreach (var d in set.segments)
        {
            var template = builder.Build(d);
            PlaceholderSettings.LinkArcs(template, d);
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
        foreach (var t in TrackObjectTemplates.Build()) generator.trackObjects.Add(t);
    }
}
