using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The roots the track lives under and the generator's templates: the segments read from their
/// files and the templates of every object that can stand on the track.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Hook for the object templates; set by the content that builds them.</summary>
    public static Func<IEnumerable<SceneObject>>? objectTemplates;

    /// <summary>Hook resolving prefab names used by segment files.</summary>
    public static Func<string, SceneObject, SceneObject?>? prefabs;

    public static void Build(TrackGenerator generator)
    {
        new SceneObject("TracksRoot");
        new SceneObject("TrackObjectsRoot");
        new SceneObject("EffetcsRoot");
        new SceneObject("PoolAudit").AddComponent<PoolAudit>();

        var set = SegmentLibrary.LoadEmbedded();
        // A bad segment file is left out with its message; the others still make a track.
        set.LogErrors();
        var builder = new SegmentTemplateBuilder { prefabs = prefabs };
        foreach (var d in set.segments)
        {
            var template = builder.Build(d);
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
        if (objectTemplates != null)
            foreach (var t in objectTemplates()) generator.trackObjects.Add(t);
    }
}
