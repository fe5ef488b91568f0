namespace Canopy.Engine;

/// <summary>
/// The mesh of a graphic under construction: vertices and the triangles over them. A text lays out
/// one quad per visible glyph, its four vertices in the order bottom-left, top-left, top-right,
/// bottom-right, as the triangles (0, 1, 2) and (2, 3, 0). Mesh modifiers read and rewrite vertices
/// through it before the graphic is drawn. Its lists are reused: rebuilding allocates nothing once
/// they have grown to the text's length.
/// </summary>
public sealed class UIVertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    public UIVertex GetUIVertex(int i) => _vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad of four vertices (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(UIVertex bottomLeft, UIVertex topLeft, UIVertex topRight, UIVertex bottomRight)
    {
        int start = _vertices.Count;
        _vertices.Add(bottomLeft);
        _vertices.Add(topLeft);
        _vertices.Add(topRight);
        _vertices.Add(bottomRight);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Fills <paramref name="stream"/> with the mesh's vertices in triangle order (three per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < _indices.Count; i++) stream.Add(_vertices[_indices[i]]);
    }

    /// <summary>The vertices, for the renderer; valid until the mesh changes.</summary>
    public ReadOnlySpan<UIVertex> vertices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<int> indices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices);
}
