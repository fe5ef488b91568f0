using System.Reflection;

namespace Canopy.Game.Tests.Support;

/// <summary>
/// The checkout the tests were built from. Its path is written into the test assembly at build time,
/// so that the tests find the source files even when the build output lives outside the checkout.
/// </summary>
internal static class SourceTree
{
    public static string Root { get; } = FindRoot();

    /// <summary>The segment files the game embeds, as they are in the source tree.</summary>
    public static string SegmentsFolder => Path.Combine(Root, "src", "Canopy.Content", "Track", "Segments");

    private static string FindRoot()
    {
        foreach (var meta in typeof(SourceTree).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == "SourceRoot" && meta.Value != null && File.Exists(Path.Combine(meta.Value, "Canopy.slnx")))
                return meta.Value;
        throw new DirectoryNotFoundException("the checkout's root (Canopy.slnx) recorded at build time was not found");
    }
}
