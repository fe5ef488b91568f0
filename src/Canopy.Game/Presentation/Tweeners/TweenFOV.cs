/*
 * Blends a camera's field of view between two angles: the base tweener advances and shapes the
 * factor, then calls OnUpdate, which writes the blend through value and fov to the camera.
 */
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Animates the field of view of the camera on its own object.</summary>
public sealed class TweenFOV : TalvoTweener
{
    public float from = 45f;
    public float to = 45f;

    [Runtime] private Camera? mCam;

    private Camera? cachedCamera
    {
        get
        {
            // Looked up again whenever the kept camera is missing or no longer alive, so one added
            // later is still found.
            if (!mCam.IsAlive()) mCam = GetComponent<Camera>();
            return mCam;
        }
    }

    public float fov
    {
        get => cachedCamera is { } cam ? cam.fieldOfView : 0f;
        set
        {
            if (cachedCamera is { } cam) cam.fieldOfView = value;
        }
    }

    public float value { get => fov; set => fov = value; }

    // The view does not pulse with reduced motion: it keeps its starting field of view.
    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (Accessibility.reduceMotion) factor = 0f;
        value = from * (1f - factor) + to * factor;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenFOV? Begin(SceneObject go, float duration, float to)
    {
        var comp = Begin<TweenFOV>(go, duration, 0f);
        if (comp == null) return null;
        // The fade starts from the present view, or from 0 when there is no camera to read.
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f)
        {
            // Sample writes at once without going through Finish, so onFinished is not delivered.
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }
}
