namespace Canopy.Engine;

/// <summary>
/// A component on a text's object that changes the text's mesh (a gradient, for example). The text
/// calls it each time it rebuilds its mesh — when its content, size, colour or layout changes, or
/// when <see cref="Text.SetVerticesDirty"/> is called — never per frame otherwise. A modifier that
/// is a switched-off behaviour is skipped.
/// </summary>
public interface ITextMeshModifier
{
    void ModifyMesh(UIVertexHelper helper);
}
