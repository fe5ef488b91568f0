namespace Canopy.Engine;

/// <summary>
/// A stretch of visible characters in one colour. <see cref="hasColor"/> is false where no markup
/// colours the text: there the text's own colour applies.
/// </summary>
public readonly record struct ColorRun(int start, int length, bool hasColor, Color color);
