using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>
/// Tells the player on the opening screen, in plain words, when their save could not be used as it
/// was (what happened, what the game plays on instead, where the damaged file is kept), and when
/// another copy of the game holds the data folder so that nothing of this one is saved. The card
/// sits over the menu until it is read (OK); a copy that does not save keeps a line saying so.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string DamagedTitle = "YOUR SAVE WAS DAMAGED";
    public const string InUseTitle = "PLAYING WITHOUT SAVING";
    public const string NotSavingLine = "NOT SAVING - another copy of Canopy is using this data folder";

    /// <summary>The card and the sheet under it that keeps presses off the menu while it is up.</summary>
    public SceneObject? card;
    public Text? title;
    public Text? body;
    public Button? okButton;
    /// <summary>The lasting line on the menu of a copy that does not save.</summary>
    public SceneObject? notSavingBand;

    protected override void OnStart()
    {
        var store = KeyValueStore.Current;
        string? text = Compose(store.writesHeldBackBecause, store.recovery, store.Path);
        if (notSavingBand.IsAlive()) notSavingBand!.SetActive(store.writesHeldBackBecause != null);
        if (text == null) return;
        if (title.IsAlive()) title!.text = store.writesHeldBackBecause != null ? InUseTitle : DamagedTitle;
        if (body.IsAlive()) body!.text = text;
        if (card.IsAlive()) card!.SetActive(true);
        Log.Info("The opening screen tells the player: " + text.Replace('\n', ' '));
    }

    /// <summary>The OK button: the notice has been read.</summary>
    public void dismiss()
    {
        if (card.IsAlive()) card!.SetActive(false);
    }

    /// <summary>What the player is told, or null when the save was found as it was left.</summary>
    internal static string? Compose(string? heldBack, StoreRecovery? recovery, string? savePath)
    {
        if (heldBack == null && recovery == null) return null;
        var lines = new List<string>();
        if (heldBack != null)
        {
            string folder = savePath == null ? "" : " " + (Path.GetDirectoryName(savePath) ?? "");
            lines.Add($"Another copy of Canopy is using the data folder{folder}. You can play here, but nothing you earn in this window is saved: close the other copy to keep your progress.");
        }
        if (recovery != null)
        {
            lines.Add(recovery.restoredPrevious
                ? $"Your save could not be used: {recovery.problem}. Your progress from the save before it was restored, so the last few changes may be missing."
                : $"Your save could not be used: {recovery.problem}, and no earlier whole copy was found, so the game starts from the beginning.");
            lines.Add(recovery.damagedCopy == null
                ? "The damaged file was left where it is."
                : $"The damaged file is kept as {Path.GetFileName(recovery.damagedCopy)}\nin {Path.GetDirectoryName(recovery.damagedCopy)}");
        }
        return string.Join("\n", lines);
    }

    /// <summary>Builds the notice as the last child of the menu, so that it draws over every part of it.</summary>
    public static SaveNotice Build(SceneObject canvas, SceneObject menu)
    {
        var notice = SceneObject.CreateChild(canvas, "SaveNoticeWiring").AddComponent<SaveNotice>();
        // Above PLAY, under the card.
        var band = Box(menu, "NotSavingBand", anchor: new Vector2(0.5f, 0.32f), size: new Vector2(820, 44), offset: Vector2.Zero, color: Bark, corner: 22).sceneObject;
        Label(band, "label", NotSavingLine, anchor: Middle, size: new Vector2(800, 40), offset: Vector2.Zero, fontSize: 24, color: Cream);
        band.SetActive(false);
        notice.notSavingBand = band;

        var sheet = Panel(menu, "SaveNotice", new Color(0f, 0f, 0f, 0.6f));
        // Solid: a press meant for the card never reaches PLAY under it.
        sheet.raycastTarget = true;
        var box = Box(sheet.sceneObject, "card", anchor: Middle, size: new Vector2(1040, 420), offset: Vector2.Zero, color: Cream, corner: 24);
        notice.title = Label(box.sceneObject, "title", DamagedTitle, anchor: new Vector2(0.5f, 1f), size: new Vector2(980, 60), offset: new Vector2(0, -46), fontSize: 40, color: Bark);
        notice.body = Label(box.sceneObject, "body", "", anchor: new Vector2(0.5f, 0.52f), size: new Vector2(980, 230), offset: Vector2.Zero, fontSize: 24, color: Ink);
        notice.okButton = Button(box.sceneObject, "SaveNoticeOk", "OK", anchor: new Vector2(0.5f, 0f), size: new Vector2(200, 70), offset: new Vector2(0, 56),
            face: Leaf, captionColor: Cream, fontSize: 34);
        notice.okButton.onClick.storedListeners.Add(new StoredListener(notice, nameof(dismiss)));
        notice.card = sheet.sceneObject;
        sheet.sceneObject.SetActive(false);

        return notice;
    }
}
