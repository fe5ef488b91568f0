using System.Text;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The window that shows the player's own segments: which were laid and which refused, with the
/// reason, and where the folder is. Filled from <see cref="PlayerSegments.report"/> each time it
/// opens. While it is open the hub is held (its back key would ask to quit); Escape closes it.
/// </summary>
public sealed class PlayerSegmentsWindow : Behaviour
{
    /// <summary>Files listed at most; the log names every one.</summary>
    public const int ListedFiles = 6;
    /// <summary>Characters of a reason shown; the log and --check-segment give it whole.</summary>
    public const int ReasonLength = 420;

    public const string NoneYet = "No segments of your own yet. Put .seg files in this folder and start the game again: each is proven passable before it is laid.";

    /// <summary>The backdrop and the window: shown while the window is open.</summary>
    public SceneObject? holder;
    public Text? folderText;
    public Text? listText;

    [Runtime] private bool _open;
    private readonly HubHold _hub = new();

    public bool isOpen => _open;

    public void open()
    {
        if (_open) return;
        _open = true;
        var report = PlayerSegments.report;
        if (folderText.IsAlive()) folderText!.text = "FOLDER  " + (report.folder.Length > 0 ? report.folder : PlayerSegments.folder ?? "(none: the game runs without a data folder)");
        if (listText.IsAlive()) listText!.text = Listing(report);
        if (holder.IsAlive()) holder!.SetActive(true);
        _hub.Hold();
    }

    public void close()
    {
        if (!_open) return;
        _open = false;
        if (holder.IsAlive()) holder!.SetActive(false);
        // The hub comes back once the back key that closed the window is let go.
    }

    protected override void OnFrame()
    {
        if (!_open)
        {
            if (_hub.isHeld && !Input.GetKey(Key.Escape)) _hub.Release();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) close();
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
