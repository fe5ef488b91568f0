using Canopy.Engine;

namespace Canopy.Game;

public sealed partial class Controller
{
    /// <summary>Every new run puts on the character chosen in the shop; without a shop or a choice the model stays.</summary>
    partial void SelectShopCharacter()
    {
        var shop = ShopWindow.Instance;
        if (!shop.IsAlive()) return;
        var item = shop!.getSelectedCharacter();
        if (item.IsAlive()) setCharacter(item!.getPlayerClone());
    }
}
