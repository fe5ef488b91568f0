using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A window of the interface onto a 3D model: the host draws the shapes of <see cref="target"/> and its
/// subtree (and nothing else of the scene) from a camera aimed at the target, into this element's
/// rectangle, at this element's place in the drawing order, so what the interface draws later covers
/// it. The background stays clear: whatever the interface drew beneath shows around the model.
/// The camera is set in the target's own frame (its position, rotation and scale): it looks at
/// <see cref="focus"/> from <see cref="distance"/> away, turned <see cref="yaw"/> degrees about the
/// target's up axis from its front (+z) and raised <see cref="pitch"/> degrees. The light comes from
/// over the camera's shoulder, so a model turning in front of it stays lit from the front.
/// Keep the shown model out of the world's view with a layer the world's camera does not draw.
/// </summary>
public sealed class ModelView : Graphic
{
    public SceneObject? target;

    /// <summary>The point looked at, in the target's local units.</summary>
    public Vector3 focus = new(0f, 2f, 0f);

    /// <summary>From the focus to the camera, in the target's local units.</summary>
    public float distance = 12f;

    /// <summary>Degrees about the target's up axis; 0 looks at its front.</summary>
    public float yaw;

    /// <summary>Degrees above the focus; positive looks down on the model.</summary>
    public float pitch = 8f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 30f;

    /// <summary>Turns the camera about the model, in degrees per second of real time; 0 stands still.</summary>
    public float spinSpeed;

    public ModelView()
    {
        // A view shows, it does not catch the pointer: the button or card around it does.
        raycastTarget = false;
    }

    protected internal override void OnFrame()
    {
        if (spinSpeed == 0f) return;
        yaw = (yaw + spinSpeed * GameTime.unscaledDeltaTime) % 360f;
    }

    /// <summary>
    /// The camera in world space: where it is, the point it looks at and its up direction. False when
    /// there is nothing to show (no target, or a destroyed one).
    /// </summary>
    public bool TryGetView(out Vector3 eye, out Vector3 lookAt, out Vector3 up)
    {
        if (!target.IsAlive())
        {
            eye = lookAt = up = default;
            return false;
        }
        var t = target!.transform;
        float yawRad = yaw * MathX.Deg2Rad, pitchRad = pitch * MathX.Deg2Rad;
        var offset = new Vector3(MathF.Sin(yawRad) * MathF.Cos(pitchRad), MathF.Sin(pitchRad), MathF.Cos(yawRad) * MathF.Cos(pitchRad)) * distance;
        lookAt = t.TransformPoint(focus);
        eye = t.TransformPoint(focus + offset);
        up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, t.rotation));
        return true;
    }
}
