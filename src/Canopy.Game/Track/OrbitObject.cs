using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Sends a few objects round a closed path through its own child points (taken by name order, once,
/// in world space, when it starts); each object looks ahead along the path.
/// </summary>
public class OrbitObject : Behaviour
{
    /// <summary>Path parameter gained per physics step: a lap takes 2000 steps.</summary>
    private const float StepPerPhysicsStep = 0.0005f;
    private const float LookAhead = 0.05f;

    public SceneObject?[] orbitedObjects = Array.Empty<SceneObject?>();
    [Runtime] public float[] pathPercents = Array.Empty<float>();
    [Runtime] public List<Vector3> circlePath = new();

    protected override void OnStart()
    {
        var points = new List<Transform>(transform.childCount);
        for (int i = 0; i < transform.childCount; i++) points.Add(transform.GetChild(i));
        points.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        circlePath.Clear();
        for (int i = 0; i < points.Count; i++) circlePath.Add(points[i].position);

        pathPercents = new float[orbitedObjects.Length];
        float share = orbitedObjects.Length > 0 ? 1f / orbitedObjects.Length : 0f;
        float t = 0f;
        for (int i = 0; i < pathPercents.Length; i++)
        {
            pathPercents[i] = t;
            t += share;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (circlePath.Count == 0) return;
        int n = Math.Min(orbitedObjects.Length, pathPercents.Length);
        for (int i = 0; i < n; i++)
        {
            var obj = orbitedObjects[i];
            if (!obj.IsAlive()) continue;
            float t = pathPercents[i];
            if (t >= 1f) t = 0f;
            // The travellers are decor that only the picture shows; with nothing drawn they keep their
            // place on the path but are not moved.
            if (Application.isDrawing)
            {
                obj!.transform.position = PathInterpolation.PointAt(circlePath, t);
                obj.transform.LookAt(PathInterpolation.PointAt(circlePath, t + LookAhead));
            }
            pathPercents[i] = t + StepPerPhysicsStep;
        }
    }
}
