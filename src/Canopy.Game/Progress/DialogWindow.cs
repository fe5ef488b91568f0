using Canopy.Engine;

namespace Canopy.Game;

public enum DialogType
{
    OkOnly = 0,
    YesNo = 1,
}

public enum DialogResult
{
    Yes = 0,
    No = 1,
    Ok = 2,
}

/// <summary>Receives the button the player pressed in a dialog.</summary>
public delegate void DialogCallback(DialogResult result);

/// <summary>
/// The game's one modal dialog: a message with Yes and No, or a single Ok, scaled in when shown and out
/// when closed; the pressed button goes to the caller's callback.
/// </summary>
public sealed class DialogWindow : Behaviour
{
    private const float HideDelay = 0.3f;

    // A close has asked for the panel to be hidden and no dialog has been shown since.
    [Runtime] private bool hidePending;

    public static DialogWindow? instance;

    public static DialogWindow? Instance => instance;

    /// <summary>A fresh host has no dialog window until its scene makes one.</summary>
    internal static void ResetStatics() => instance = null;

    public SceneObject? dialogPanel;
    public SceneObject? okButton;
    public SceneObject? yesButton;
    public SceneObject? noButton;
    public Text? messageText;
    public TweenScale? scaleTween;
    /// <summary>The callback of the dialog last shown.</summary>
    [Runtime] public DialogCallback? callback;

    protected override void OnCreate()
    {
        // One dialog window: a second one removes itself and leaves the registered one in place.
        if (instance.IsAlive() && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        if (dialogPanel.IsAlive()) dialogPanel!.SetActive(false);
    }

    public void showDialog(DialogType dialogType, string message, DialogCallback? callback)
    {
        // A dialog opened again before the last one's hide came must not be taken away by it.
        hidePending = false;
        playSound("UIQuestion");
        if (dialogPanel.IsAlive()) dialogPanel!.SetActive(true);
        this.callback = callback;
        bool yesNo = dialogType == DialogType.YesNo;
        if (yesButton.IsAlive()) yesButton!.SetActive(yesNo);
        if (noButton.IsAlive()) noButton!.SetActive(yesNo);
        if (okButton.IsAlive()) okButton!.SetActive(!yesNo);
        if (messageText != null) messageText.text = message;
        if (scaleTween.IsAlive()) scaleTween!.PlayForward();
    }

    /// <summary>Bound to the buttons, which pass "yes", "no" or "ok". The stored callback is kept.</summary>
    public void closeDialog(string? buttonID)
    {
        playSound("UITap");
        if (scaleTween.IsAlive()) scaleTween!.PlayReverse();
        hidePending = true;
        InvokeLater(nameof(hideAfterClose), HideDelay);

        if (buttonID == null) return;
        DialogResult result;
        switch (buttonID)
        {
            case "yes": result = DialogResult.Yes; break;
            case "no": result = DialogResult.No; break;
            case "ok": result = DialogResult.Ok; break;
            default: return;
        }
        callback?.Invoke(result);
    }

    private void hideAfterClose()
    {
        if (!hidePending) return;
        hidePending = false;
        hideDialogPanel();
    }

    public void hideDialogPanel()
    {
        if (dialogPanel.IsAlive()) dialogPanel!.SetActive(false);
    }

    private static void playSound(string name)
    {
        var audio = GameGlobals.Instance?.audioController;
        if (audio.IsAlive()) audio!.playSound(name, false);
    }
}
