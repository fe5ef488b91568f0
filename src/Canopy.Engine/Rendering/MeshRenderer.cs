namespace Canopy.Engine;

/// <summary>
/// Draws one primitive shape in its object's colour at the object's transform. While enabled and
/// active it sits in <see cref="RenderList"/>, which is all the renderer walks.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Color color = Color.white;

    /// <summary>Drawn at full colour, without light or shade (glowing pick-ups, effects, the sky's sun).</summary>
    public bool unlit;

    /// <summary>Fog fades the shape into the distance unless switched off (a sky dome must not fog).</summary>
    public bool receiveFog = true;

    /// <summary>Gets a dark outline while <see cref="RenderSettings.outlines"/> is on: what the runner must get past.</summary>
    public bool outlined;

    [Runtime] internal int renderSlot = -1;
    /// <summary>Where the world's batch keeps this shape's stored corners, if it does.</summary>
    [Runtime] internal int batchSlot = -1;

    public bool isVisible => renderSlot >= 0;

    protected internal override void OnEnable() => RenderList.Add(this);

    protected internal override void OnDisable() => RenderList.Remove(this);

    protected internal override void OnDestroy() => RenderList.Remove(this);
}
