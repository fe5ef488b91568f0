using System.Text;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The window that shows the player's own segments: which were laid and which refused, with the
/// reason, and where the folder is. Filled from <see cref="PlayerSegments.report"/> each time it
/// opens; Escape closes it.
/// </summary>
public sealed class PlayerSegmentsWindow : MenuWindowBehaviour
{
    /// <summary>Files listed at most; the log names every one.</summary>
    public const int ListedFiles = 6;
    /// <summary>Characters of a reason shown; the log and --check-segment give it whole.</summary>
    public const int ReasonLength = 420;

    public const string NoneYet = "No segments of your own yet. Put .seg files in this folder and start the game again: each is proven passable before it is laid.";

    public Text? folderText;
    public Text? listText;

    protected override void Fill()
    {
        var report = PlayerSegments.report;
        if (folderText.IsAlive()) folderText!.text = "FOLDER  " + (report.folder.Length > 0 ? report.folder : PlayerSegments.folder ?? "(none: the game runs without a data folder)");
        if (listText.IsAlive()) listText!.text = Listing(report);
    }

    /// <summary>One entry a file: LAID, or REFUSED with the reason; a count of the rest past <see cref="ListedFiles"/>.</summary>
    public static string Listing(PlayerSegmentReport report)
    {
        if (report.entries.Count == 0) return NoneYet;
        var text = new StringBuilder();
        text.Append($"{report.loaded} laid, {report.refused} refused\n");
        for (int i = 0; i < report.entries.Count && i < ListedFiles; i++)
        {
            var e = report.entries[i];
            if (e.laid) text.Append($"<color=#7CF08A>LAID</color>  {e.file}\n");
            else
            {
                string reason = e.reason.Length > ReasonLength ? e.reason[..ReasonLength] + " ..." : e.reason;
                text.Append($"<color=#FF8A7A>REFUSED</color>  {reason}\n");
            }
        }
        if (report.entries.Count > ListedFiles) text.Append($"... and {report.entries.Count - ListedFiles} more: the log names every one.\n");
        return text.ToString().TrimEnd('\n');
    }
}
