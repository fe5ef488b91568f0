using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Rocks a pick-up's model to and fro about the vertical axis and bobs it a little, on the game clock,
/// so that it looks alive while its face stays toward the runner. Every copy moves in step: a letter
/// and its token, built as two swaying parts, stay together.
/// </summary>
public sealed class PickupSway : Behaviour
{
    /// <summary>Degrees either side of facing the runner.</summary>
    public float angle = 28f;
    /// <summary>Seconds of one rock to and fro.</summary>
    public float period = 1.6f;
    /// <summary>Units up and down.</summary>
    public float bob = 0.25f;

    [Runtime] private float _baseY = float.NaN;

    protected override void OnFrame()
    {
        var t = transform;
        var p = t.localPosition;
        if (float.IsNaN(_baseY)) _baseY = p.Y;
        float phase = (float)(GameTime.timeExact % period / period) * MathF.Tau;
        t.localRotation = MathX.Euler(0f, angle * MathF.Sin(phase), 0f);
        t.localPosition = new System.Numerics.Vector3(p.X, _baseY + bob * MathF.Sin(phase * 2f), p.Z);
    }
}
