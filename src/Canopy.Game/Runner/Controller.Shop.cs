using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

public sealed partial class Controller
{
    // The shop character whose model the runner wears, and that model's rest rotation under the runner:
    // a new run in the same character keeps the model instead of copying it again (about a megabyte).
    [Runtime] private ShopWindowCharacterItem? _wornItem;
    [Runtime] private SceneObject? _wornModel;
    [Runtime] private Quaternion _wornRest = Quaternion.Identity;

    /// <summary>Every new run puts on the character chosen in the shop; without a shop or a choice the model stays.</summary>
    partial void SelectShopCharacter()
    {
        var shop = ShopWindow.Instance;
        if (!shop.IsAlive()) return;
        var item = shop!.getSelectedCharacter();
        if (item.IsAlive()) wearCharacter(item!);
    }

    /// <summary>
    /// Puts on the shop character's model. The model already worn is kept when it is that character's and
    /// still on the runner, set back to how it was put on; otherwise a fresh copy replaces it.
    /// </summary>
    public void wearCharacter(ShopWindowCharacterItem item)
    {
        var hub = GameGlobals.Instance;
        var worn = _wornModel;
        if (ReferenceEquals(item, _wornItem) && worn.IsAlive() && player != null
            && ReferenceEquals(worn!.transform.parent, player.transform)
            && (hub == null || ReferenceEquals(hub.playerController, worn)))
        {
            var t = worn.transform;
            t.localPosition = Vector3.Zero;
            t.localRotation = _wornRest;
            t.localScale = Vector3.One;
            worn.SetActive(true);
            if (playerAnimator != null)
            {
                playerAnimator.Rebind();
                Play(playerAnimator, "lookAround");
            }
            return;
        }
        setCharacter(item.getPlayerClone());
        _wornItem = item;
        _wornModel = hub?.playerController ?? player?.transform.Find("playerController")?.sceneObject;
        if (_wornModel.IsAlive()) _wornRest = _wornModel!.transform.localRotation;
    }
}
