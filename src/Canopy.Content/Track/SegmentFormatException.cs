namespace Canopy.Content;

/// <summary>A segment file that cannot be read, with the file and the line at fault.</summary>
public sealed class SegmentFormatException : Exception
{
    public SegmentFormatException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    /// <summary>The message without the place.</summary>
    public string Problem { get; }
}
