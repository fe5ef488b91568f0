using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// Where the track ahead of the runner lands on screen this frame: the three lanes, from where the
/// eye reads the next obstacle to where the fog swallows the track, up to the top of the tallest
/// obstacle, projected through the game's camera and bent the way the world's shader bends it. Laid
/// out as boxes in pixels (y up), each holding one short stretch of the track.
/// </summary>
public static class TrackAhead
{
    /// <summary>Lane centres are 6 apart and a lane is 6 wide: the outer lanes end 9 out.</summary>
    public const float HalfWidth = 9f;

    /// <summary>The top of the wall the runner rolls under, the tallest thing a move is read from.</summary>
    public const float Height = TrackObjectCatalog.HighBarrierTop;

    /// <summary>A second ahead at the top speed: an obstacle nearer than that has had its move made already.</summary>
    public const float ReadFrom = RunnerReach.MaxSpeed;

    public static List<Rect> Band()
    {
        var camera = Camera.main ?? throw new InvalidOperationException("There is no camera.");
        var eye = camera.transform.position;
        var runner = ScenePlayer.Named("Player").transform.position;
        float near = runner.Z + ReadFrom;
        float far = eye.Z + (RenderSettings.fog ? RenderSettings.fogEndDistance : camera.farClipPlane);
        var bend = WorldBend.Current();
        float offset = WorldBend.CurrentOffset();

        var boxes = new List<Rect>();
        Rect? last = null;
        // Finer near the runner, where a stretch of track covers more of the screen.
        for (float z = near; z <= far; z += z - near < 60f ? 2f : 6f)
        {
            var section = Section(camera, eye, bend, offset, z);
            if (last is { } previous) boxes.Add(Union(previous, section));
            last = section;
        }
        return boxes;
    }

    // The bounding box on screen of the track's cross-section at z: both outer lane edges, ground and top.
    private static Rect Section(Camera camera, Vector3 eye, Vector4 bend, float offset, float z)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (float x in stackalloc[] { -HalfWidth, HalfWidth })
            foreach (float y in stackalloc[] { 0f, Height })
            {
                var p = camera.WorldToScreenPoint(WorldBend.Bent(new Vector3(x, y, z), eye, bend, offset));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        return Rect.MinMax(min, max);
    }

    private static Rect Union(Rect a, Rect b) => Rect.MinMax(Vector2.Min(a.min, b.min), Vector2.Max(a.max, b.max));

    /// <summary>The first drawn graphic of the interface that lies over the band, with the box it meets; null when none does.</summary>
    public static (Graphic graphic, Rect box)? FirstOver(List<Rect> band)
    {
        foreach (var g in UISystem.graphics)
        {
            if (!Screen.IsDrawn(g)) continue;
            var r = g.screenRect;
            foreach (var box in band)
                if (r.xMin < box.xMax && r.xMax > box.xMin && r.yMin < box.yMax && r.yMax > box.yMin) return (g, box);
        }
        return null;
    }
}
