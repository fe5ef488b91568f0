using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Writes a model view's model into a <see cref="ShapeBatch"/>: every visible shape of the target's
/// subtree, small ones (as seen by the view's camera) with coarser meshes. Parts that stand still
/// keep their transformed corners from frame to frame through the batch's cache, so a batch used
/// this way must draw these shapes only (a renderer holds one cache slot).
/// </summary>
public sealed class ModelViewShapes
{
    private readonly ShapeBatch _batch;
    private readonly ShapeMesh[] _meshes, _coarseMeshes;
    private readonly float _coarseBelowPixels;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnitAtOne;
    private Color _tint;

    public ModelViewShapes(ShapeBatch batch, ShapeMesh[] meshes, ShapeMesh[] coarseMeshes, float coarseBelowPixels)
    {
        _batch = batch;
        _meshes = meshes;
        _coarseMeshes = coarseMeshes;
        _coarseBelowPixels = coarseBelowPixels;
    }

    /// <summary>Off: every corner is transformed every frame, as without the cache (for comparison).</summary>
    public bool keepCorners = true;

    /// <summary>Shapes written since <see cref="BeginFrame"/>.</summary>
    public int submitted { get; private set; }

    /// <summary>Once a frame, before the first view: corners kept for shapes not drawn last frame are given back.</summary>
    public void BeginFrame()
    {
        _batch.BeginFrame();
        submitted = 0;
    }

    /// <summary>
    /// Writes the shapes under <paramref name="root"/> as seen from <paramref name="eye"/> looking
    /// along <paramref name="forward"/>, where a unit at distance one spans <paramref name="pixelsPerUnitAtOne"/>
    /// pixels; <paramref name="tint"/> multiplies every colour.
    /// </summary>
    public void Submit(Transform root, Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne, Color tint)
    {
        _eye = eye;
        _forward = forward;
        _pixelsPerUnitAtOne = pixelsPerUnitAtOne;
        _tint = tint;
        SubmitTree(root);
    }

    private void SubmitTree(Transform t)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        var r = o.GetComponent<MeshRenderer>();
        if (r != null && r.isVisible)
        {
            var m = t.localToWorldMatrix;
            var mesh = IsSmall(r.shape, m) ? _coarseMeshes[(int)r.shape] : _meshes[(int)r.shape];
            var c = r.color;
            var color = new Color(c.r * _tint.r, c.g * _tint.g, c.b * _tint.b, c.a * _tint.a);
            if (keepCorners) _batch.AddCached(r, mesh, m, color);
            else _batch.Add(mesh, m, color, r.unlit);
            submitted++;
        }
        for (int i = 0; i < t.childCount; i++) SubmitTree(t.GetChild(i));
    }

    private bool IsSmall(PrimitiveShape shape, in Matrix4x4 m)
    {
        float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
        float depth = MathF.Max(0.01f, Vector3.Dot(m.Translation - _eye, _forward));
        return PrimitiveShapes.BoundingRadius(shape) * scale * _pixelsPerUnitAtOne / depth < _coarseBelowPixels;
    }
}
