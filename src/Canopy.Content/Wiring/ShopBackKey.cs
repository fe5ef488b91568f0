using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The back key while the shop is open: a question over the shop is answered "no" (a notice is
/// simply closed), otherwise the shop closes. The shop has a game state of its own, so the hub's
/// back key, which would ask to quit on the opening screen, does nothing while it is open; the close
/// waits until every component has had the frame, so the hub still sees the shop's state in the frame
/// of the press and cannot take the same press as a request to quit. A held key acts once; the hub's
/// own rule (once every 51 frames) takes over when the opening screen is back.
/// </summary>
public sealed class ShopBackKey : Behaviour
{
    public SceneObject? shopWindow;
    public GameState? closeState;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape) || !shopWindow.IsAlive() || !shopWindow!.activeInHierarchy) return;
        var dialog = DialogWindow.Instance;
        if (dialog.IsAlive() && dialog!.dialogPanel.IsAlive() && dialog.dialogPanel!.activeSelf && isShowing(dialog))
        {
            bool question = dialog.yesButton.IsAlive() && dialog.yesButton!.activeSelf;
            dialog.closeDialog(question ? "no" : "ok");
            return;
        }
        InvokeLater(nameof(closeShop), 0f);
    }

    // A dialog scaling out after its answer is on its way: the press is for the shop behind it.
    private static bool isShowing(DialogWindow dialog) => !dialog.scaleTween.IsAlive() || dialog.scaleTween!.amountPerDelta > 0f;

    private void closeShop()
    {
        if (shopWindow.IsAlive() && shopWindow!.activeInHierarchy && closeState.IsAlive()) closeState!.ExecuteAll();
    }
}
