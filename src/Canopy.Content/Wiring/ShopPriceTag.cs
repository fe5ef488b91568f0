using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// What a shop card says about its price: OWNED in its place once the character is bought, and while it
/// is not, a dimmed BUY with the coins still missing when the player cannot afford it. The button
/// still answers, with the notice of what is missing. Redrawn only when the coins or the ownership change.
/// </summary>
public sealed class ShopPriceTag : Behaviour
{
    public const string OwnedText = "OWNED";

    public ShopWindowCharacterItem? item;
    public Text? price;
    public SceneObject? coinIcon;
    public Image? buttonFace;
    public Text? buttonCaption;
    public Text? missing;
    public Color face = UIKit.Sun;
    public Color dimmedFace = new(0.45f, 0.42f, 0.3f, 1f);

    [Runtime] private bool _owned;
    [Runtime] private int _shownMissing = -1;

    protected override void OnFrame()
    {
        if (!item.IsAlive()) return;
        var i = item!;
        bool owned = i.unlocked && !i.freeCharacter;
        int shortBy = owned || i.freeCharacter ? 0 : Math.Max(0, i.characterPrice - ShopWindow.spendableCoins);
        if (owned == _owned && shortBy == _shownMissing) return;
        _owned = owned;
        _shownMissing = shortBy;

        if (owned)
        {
            if (price != null)
            {
                // Centred on the card, where the coin and the number stood side by side.
                price.text = OwnedText;
                price.alignment = TextAnchor.MiddleCenter;
                price.anchoredPosition = new Vector2(0f, price.anchoredPosition.Y);
                price.sizeDelta = new Vector2(MathF.Max(price.sizeDelta.X, 170f), price.sizeDelta.Y);
            }
            if (coinIcon.IsAlive()) coinIcon!.SetActive(false);
        }
        if (missing != null) missing.text = shortBy > 0 ? $"{NumberTexts.Of(shortBy)} MORE COINS" : "";
        // An owned character's button is the shop's (SELECT or SELECTED); a locked one's is this card's.
        if (owned || i.freeCharacter) return;
        if (buttonFace != null) buttonFace.color = shortBy > 0 ? dimmedFace : face;
        if (buttonCaption != null) buttonCaption.color = UIKit.Ink.WithAlpha(shortBy > 0 ? 0.55f : 1f);
    }
}
