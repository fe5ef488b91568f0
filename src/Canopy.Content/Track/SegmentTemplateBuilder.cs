using System.Globalization;
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Turns a <see cref="SegmentDefinition"/> into a segment template for the track generator: a root
/// named after the segment's ID with its <see cref="Track"/>, the pieces, a "trackObjects" node with
/// one placeholder per spot, and the decor. Models named as prefabs come from <see cref="prefabs"/>.
/// </summary>
public sealed class SegmentTemplateBuilder
{
    /// <summary>Builds the named model as a child of the given parent and returns it; none for an unknown name.</summary>
    public Func<string, SceneObject, SceneObject?>? prefabs;

    /// <summary>
    /// Puts the formation settings on a placeholder that this builder does not know how to carry
    /// (coin lines, arcs, moving coins, enemies); called for every placeholder after its TrackObject.
    /// </summary>
    public Action<PlaceholderDefinition, SceneObject, SegmentDefinition>? placeholderSettings;

    /// <summary>Name of the node holding one ground box's lane markings, followed by the box's piece index.</summary>
    public const string LaneMarkingsName = "lanes";

    private SegmentDefinition? _building;

    public SceneObject Build(SegmentDefinition d)
    {
        _building = d;
        var root = SceneObject.CreateTemplate(d.ID);
        var track = root.AddComponent<Track>();
        track.ID = d.ID;
        track.zSize = d.zSize;
        track.spawnStartPos = d.spawnStartPos;
        track.spawnEndPos = d.spawnEndPos;
        track.CanSpawnAtEveryWhere = d.CanSpawnAtEveryWhere;
        track.CanSpawnAtMaximum = d.CanSpawnAtMaximum;
        track.injectedTrack = d.injectedTrack;

        for (int i = 0; i < d.pieces.Count; i++) BuildPiece(root, d.pieces[i], i);
        BuildLaneMarkings(root, d);

        var node = SceneObject.CreateChild(root, "trackObjects");
        foreach (var p in d.placeholders) BuildPlaceholder(node, p, d);

        for (int i = 0; i < d.decor.Count; i++) BuildDecor(root, d.decor[i], d, i);
        BuildTriggers(root, d);
        _building = null;
        return root;
    }

    private void BuildPiece(SceneObject root, PieceDefinition p, int index)
    {
        string name = (p.role == PieceRole.Ground ? "ground" : "scenery") + index.ToString(CultureInfo.InvariantCulture);
        SceneObject? piece;
        if (p.prefab != null)
        {
            piece = Prefab(p.prefab, root, p.line);
            if (piece == null) return;
        }
        else
        {
            piece = SceneObject.CreateChild(root, name);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.shape = p.shape;
            renderer.color = p.colour;
        }
        piece.transform.localPosition = p.position;
        piece.transform.localRotation = MathX.Euler(p.rotation);
        piece.transform.localScale = p.size;
        if (p.role == PieceRole.Ground) piece.tag = "ground";
        if (p.solid && piece.GetComponent<Collider>() == null) piece.AddComponent<BoxCollider>().size = Vector3.One;
    }

    /// <summary>
    /// Every ground box that carries the lanes gets the lane markings along its whole length, so a
    /// new segment file has them without a word about them.
    /// </summary>
    private static void BuildLaneMarkings(SceneObject root, SegmentDefinition d)
    {
        for (int i = 0; i < d.pieces.Count; i++)
        {
            var p = d.pieces[i];
            if (!CarriesLanes(p)) continue;
            // The lanes are at fixed x whatever the box's own centre.
            var top = new Vector3(0f, p.position.Y + p.size.Y * 0.5f, p.position.Z);
            JungleKit.LaneMarkings(root, LaneMarkingsName + i.ToString(CultureInfo.InvariantCulture), top, p.size.Z);
        }
    }

    /// <summary>An upright ground cube wide enough for all three lanes; anything else (a prefab, a tilted slab) is left bare.</summary>
    private static bool CarriesLanes(PieceDefinition p)
    {
        const float outerEdge = RunnerReach.LaneWidth * 1.5f;
        return p.role == PieceRole.Ground && p.prefab == null && p.shape == PrimitiveShape.Cube && p.rotation == Vector3.Zero
               && p.position.X - p.size.X * 0.5f <= -outerEdge && p.position.X + p.size.X * 0.5f >= outerEdge;
    }

    private void BuildPlaceholder(SceneObject node, PlaceholderDefinition p, SegmentDefinition d)
    {
        var spot = SceneObject.CreateChild(node, p.name, p.position);
        var t = spot.AddComponent<TrackObject>();
        t.placeHolder = true;
        t.objectType = p.type;
        t.objectGroup = p.group;
        t.disableShuffle = p.disableShuffle;
        t.ID = p.type.ToString();
        if (p.speed is float speed && p.group is TrackObject.ObjectGroup.MovingObstaclesSingle
                or TrackObject.ObjectGroup.MovingObstaclesTrail3 or TrackObject.ObjectGroup.MovingObstaclesTrail5)
            spot.AddComponent<MovingObstacle>().speed = speed;
        placeholderSettings?.Invoke(p, spot, d);
    }

    private void BuildDecor(SceneObject root, DecorDefinition d, SegmentDefinition segment, int index)
    {
        if (d.kind == DecorKind.Orbit)
        {
            BuildOrbit(root, d, index);
            return;
        }
        var model = Prefab(d.prefab, root, d.line);
        if (model == null) return;
        model.transform.localPosition = d.position;
        model.transform.localRotation = MathX.Euler(d.rotation);
        model.transform.localScale = d.scale;
        switch (d.kind)
        {
            case DecorKind.Animated:
                var decor = model.AddComponent<DecorAnimation>();
                decor.trackID = segment.ID;
                decor.animName = d.animName;
                break;
            case DecorKind.Sign:
                model.AddComponent<Sign>();
                break;
            case DecorKind.Spin:
                var rotator = model.AddComponent<Rotator>();
                rotator.Rotate_X = d.rates.X;
                rotator.Rotate_Y = d.rates.Y;
                rotator.Rotate_Z = d.rates.Z;
                // A spinning decor piece that carries no collider is only looked at.
                rotator.cosmetic = model.GetComponentInChildren<Collider>(includeInactive: true) == null;
                break;
        }
    }

    /// <summary>
    /// A circle of points named in path order (the last repeats the first, closing the path) and the
    /// travelling copies beside it: a child of the orbit would count as a point of its path.
    /// </summary>
    private void BuildOrbit(SceneObject root, DecorDefinition d, int index)
    {
        // The reader keeps these in range; a definition made in code is held to the same limits.
        if (d.count < 1 || d.count > SegmentLimits.OrbitCount || d.points < SegmentLimits.OrbitPointsMin || d.points > SegmentLimits.OrbitPoints)
        {
            Log.Error($"{_building?.source}:{d.line}: an orbit of {d.count} copies on {d.points} points is out of range (1 to {SegmentLimits.OrbitCount} copies, "
                      + $"{SegmentLimits.OrbitPointsMin} to {SegmentLimits.OrbitPoints} points); segment '{_building?.ID}' is built without it.");
            return;
        }
        var orbitObject = SceneObject.CreateChild(root, "orbit" + index.ToString(CultureInfo.InvariantCulture), d.position);
        // The orbit takes its points in name order: the numbers are padded to one width so that p100 comes after p99.
        string digits = new('0', Math.Max(2, d.points.ToString(CultureInfo.InvariantCulture).Length));
        for (int k = 0; k <= d.points; k++)
        {
            float angle = MathF.Tau * (k % d.points) / d.points;
            var at = new Vector3(MathF.Cos(angle) * d.radius, 0f, MathF.Sin(angle) * d.radius);
            SceneObject.CreateChild(orbitObject, "p" + k.ToString(digits, CultureInfo.InvariantCulture), at);
        }
        var travellers = new SceneObject?[d.count];
        for (int i = 0; i < d.count; i++)
        {
            travellers[i] = Prefab(d.prefab, root, d.line);
            travellers[i]?.transform.SetParent(root.transform, false);
            if (travellers[i] != null) travellers[i]!.transform.localPosition = d.position;
        }
        orbitObject.AddComponent<OrbitObject>().orbitedObjects = travellers;
    }

    /// <summary>
    /// The trigger volumes go under "tutorialTriggers", where the tutorial looks for them; the tutorial
    /// segment also carries the controller that runs a step for each volume the runner passes.
    /// </summary>
    private static void BuildTriggers(SceneObject root, SegmentDefinition d)
    {
        if (d.kind == SegmentKind.Tutorial && root.GetComponent<TutorialController>() == null) root.AddComponent<TutorialController>();
        if (d.triggers.Count == 0) return;
        var node = SceneObject.CreateChild(root, "tutorialTriggers");
        foreach (var t in d.triggers)
        {
            var volume = SceneObject.CreateChild(node, t.name, t.position);
            var box = volume.AddComponent<BoxCollider>();
            box.size = t.size;
            box.isTrigger = true;
            volume.AddComponent<TutorialTrigger>();
        }
    }

    private SceneObject? Prefab(string name, SceneObject parent, int line)
    {
        var model = prefabs?.Invoke(name, parent);
        if (model == null) Log.Warning($"{_building?.source}:{line}: the prefab '{name}' is not known; segment '{_building?.ID}' is built without it.");
        return model;
    }
}
