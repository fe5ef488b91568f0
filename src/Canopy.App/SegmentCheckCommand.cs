using Canopy.Content;

namespace Canopy.App;

/// <summary>The command line's way to a player's segment: --check-segment (with --picture) proves and exits, --segment plays it.</summary>
internal static class SegmentCheckCommand
{
    /// <summary>Prints "FILE: passable" or "FILE:LINE: why", draws the picture when asked, and returns the exit code.</summary>
    public static int Check(AppOptions options)
    {
        var result = PlayerSegments.CheckFile(options.CheckSegmentPath!, trace: options.PicturePath != null);
        (result.exitCode == SegmentCheckResult.Passable ? Console.Out : Console.Error).WriteLine(result.message);
        if (options.PicturePath != null && result.proof != null)
        {
            try
            {
                SegmentPicture.Draw(result.proof).Save(options.PicturePath);
                Console.WriteLine($"Picture saved to '{options.PicturePath}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"canopy: the picture could not be written to '{options.PicturePath}': {e.Message}");
                if (result.exitCode == SegmentCheckResult.Passable) return 1;
            }
        }
        return result.exitCode;
    }

    /// <summary>The segment --segment names, proven like any of the player's; none and an exit code when it may not be laid.</summary>
    public static int? TryOut(AppOptions options)
    {
        var result = PlayerSegments.CheckFile(options.SegmentPath!);
        if (result.exitCode != SegmentCheckResult.Passable)
        {
            Console.Error.WriteLine(result.message);
            return result.exitCode;
        }
        PlayerSegments.tryOut = result.proof!.segment;
        return null;
    }
}
