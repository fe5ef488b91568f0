using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Colours a label's glyphs with a vertical gradient, from <see cref="bottomColor"/> at the mesh's
/// lowest vertex to <see cref="topColor"/> at its highest, in place of the label's own colours. The
/// label calls it each time it rebuilds its mesh; after changing a colour, call the label's
/// <see cref="Text.SetVerticesDirty"/>.
/// </summary>
public class GraidentTextEffect : Behaviour, ITextMeshModifier
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    /// <summary>
    /// Where every vertex lies at one height there is no span to blend over; such a mesh takes the
    /// blend halfway, the colour the gradient has on average over any span it is squeezed into.
    /// </summary>
    public const float FlatMeshBlend = 0.5f;

    // Reused between rebuilds: a label's mesh is rebuilt only when its text or layout changes.
    private readonly List<UIVertex> _stream = new();

    public void ModifyMesh(UIVertexHelper helper)
    {
        if (!isActiveAndEnabled || helper.currentVertCount == 0) return;

        helper.GetUIVertexStream(_stream);
        if (_stream.Count == 0) return;
        float lowest = _stream[0].position.Y, highest = lowest;
        for (int i = 1; i < _stream.Count; i++)
        {
            float y = _stream[i].position.Y;
            if (y > highest) highest = y;
            else if (y < lowest) lowest = y;
        }
        _stream.Clear();

        float span = highest - lowest;
        for (int i = 0; i < helper.currentVertCount; i++)
        {
            var v = helper.GetUIVertex(i);
            float t = span > 0f ? (v.position.Y - lowest) / span : FlatMeshBlend;
            v.color = Color32.Lerp(bottomColor, topColor, t);
            helper.SetUIVertex(v, i);
        }
    }
}
