namespace Canopy.Engine;

/// <summary>
/// The scene's sun: while enabled, the renderer lights the world from this object's forward
/// direction with its colour, in place of <see cref="RenderSettings.sunDirection"/>.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> Enabled = new();

    static Light() => RenderingState.EnsureRegistered();

    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;

    /// <summary>The last enabled light, or none.</summary>
    public static Light? sun => Enabled.Count > 0 ? Enabled[^1] : null;

    protected internal override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    protected internal override void OnDestroy() => Enabled.Remove(this);

    internal static void ResetAll() => Enabled.Clear();
}
