using System.Numerics;

namespace Canopy.Engine;

/// <summary>What a camera shows behind the world.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings"/>: top colour blending to the horizon colour.</summary>
    Sky,
    SolidColor,
}

/// <summary>
/// A perspective view from its object's transform (looking along +z). The renderer draws through
/// <see cref="main"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    private static readonly List<Camera> Enabled = new();

    static Camera() => RenderingState.EnsureRegistered();

    /// <summary>Vertical field of view in degrees.</summary>
    [Stored] private float _fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Sky;

    /// <summary>The colour behind everything when <see cref="clearFlags"/> is SolidColor.</summary>
    public Color backgroundColor = new(0.49f, 0.74f, 0.93f);

    /// <summary>Layers drawn by this camera, one bit per layer; all by default.</summary>
    public int cullingMask = -1;

    /// <summary>Between several cameras the one with the highest depth is drawn last (on top).</summary>
    public float depth;

    public float fieldOfView
    {
        get => _fieldOfView;
        // The engine keeps the angle in the range a projection can use.
        set => _fieldOfView = float.IsNaN(value) ? 60f : MathX.Clamp(value, 1e-5f, 179f);
    }

    public float fov { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>
    /// The enabled camera on the object tagged "MainCamera", else on the object named "Main Camera";
    /// none when neither exists.
    /// </summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < Enabled.Count; i++)
                if (Enabled[i].sceneObject.CompareTag(MainCameraTag)) return Enabled[i];
            for (int i = 0; i < Enabled.Count; i++)
                if (Enabled[i].sceneObject.name == MainCameraName) return Enabled[i];
            return null;
        }
    }

    public static int allCamerasCount => Enabled.Count;
    public static Camera GetCamera(int index) => Enabled[index];

    public bool IsDrawn(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World position to a point in pixels (y up); z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        float depthAlong = local.Z;
        float h = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        float aspect = Input.screenWidth / (float)Input.screenHeight;
        if (MathF.Abs(depthAlong) < 1e-6f) depthAlong = 1e-6f;
        float nx = local.X / (depthAlong * h * aspect);
        float ny = local.Y / (depthAlong * h);
        return new Vector3((nx * 0.5f + 0.5f) * Input.screenWidth, (ny * 0.5f + 0.5f) * Input.screenHeight, depthAlong);
    }

    protected internal override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    protected internal override void OnDestroy() => Enabled.Remove(this);

    internal static void ResetAll() => Enabled.Clear();
}
