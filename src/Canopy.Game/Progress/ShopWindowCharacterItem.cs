using System.Globalization;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// One character of the shop: its name and price, its model playing an idle animation, and the one
/// button that buys the character while it is locked and selects it once it is owned.
/// </summary>
public sealed class ShopWindowCharacterItem : Behaviour
{
    public const string SelectedCaption = "SELECTED";
    public const string SelectCaption = "SELECT";
    public static readonly Color32 SelectedColor = new(14, 188, 22, 255);
    public static readonly Color32 SelectColor = new(192, 193, 193, 255);

    public Text? characterNameTextField;
    public Text? characterPriceTextField;
    public Image? buySelectButtonImage;
    public Text? buySelectButtonText;
    /// <summary>The model shown in the shop, and the source of the runner's model.</summary>
    public SceneObject? characterMesh;
    /// <summary>The entry's position in the shop, from 0; given by the shop at its creation.</summary>
    [Runtime] public int characterID;
    [Runtime] public bool unlocked;
    public string characterName = "";
    public int characterPrice;
    public string storeIdleAnimation = "";
    public string storeSelectedAnimation = "";
    /// <summary>Costs nothing and is always selectable.</summary>
    public bool freeCharacter;

    protected override void OnStart()
    {
        if (characterNameTextField != null) characterNameTextField.text = characterName;
        if (characterPriceTextField != null)
        {
            if (freeCharacter)
            {
                characterPriceTextField.text = "FREE";
                unlocked = true;
            }
            else characterPriceTextField.text = characterPrice.ToString(CultureInfo.InvariantCulture);
        }
        var animator = modelAnimator;
        if (animator != null) animator.Play(storeIdleAnimation);
    }

    /// <summary>Caption and colour of the button; a locked entry keeps the look the scene gave it.</summary>
    public void refreshButtonState()
    {
        if (!freeCharacter && !unlocked) return;
        var shop = ShopWindow.Instance;
        int selected = shop.IsAlive()
            ? shop!.selectedCharacterID
            : KeyValueStore.GetInt(StoredKeys.SelectedCharacter, StoredKeys.SelectedCharacterDefault);
        bool isSelected = selected == characterID;
        if (buySelectButtonText != null) buySelectButtonText.text = isSelected ? SelectedCaption : SelectCaption;
        if (buySelectButtonImage != null) buySelectButtonImage.color = isSelected ? SelectedColor : SelectColor;
    }

    public void onAdded() => refreshButtonState();

    /// <summary>The entry's button: select an owned character, buy a locked one.</summary>
    public void doBuy()
    {
        var shop = ShopWindow.Instance;
        if (!shop.IsAlive()) return;
        if (unlocked) shop!.selectCharacter(characterID);
        else shop!.buyCharacter(characterID);
    }

    public void playAnimation(string animationName)
    {
        var animator = modelAnimator;
        if (animator != null) animator.Play(animationName, 0, 0f);
    }

    /// <summary>
    /// A new copy of the model for the runner, placed where the shop's model stands, without a parent,
    /// at scale 1 and on the default layer. The caller owns it.
    /// </summary>
    public SceneObject? getPlayerClone()
    {
        if (!characterMesh.IsAlive()) return null;
        var source = characterMesh!;
        var animator = modelAnimator;
        // A copy's animator takes the pose it is copied in as its rest pose: the shop's model goes back
        // to rest for the copy, or the runner would keep whatever twist the idle had reached, then carries on.
        var playing = animator != null ? animator.GetCurrentAnimatorStateInfo(0) : default;
        animator?.Rebind();
        var copy = SceneObject.Instantiate(source, source.transform.position, source.transform.rotation);
        if (animator != null && playing.name != null) animator.Play(playing.name, 0, playing.normalizedTime);
        copy.transform.localScale = Vector3.One;
        SetLayerRecursively(copy, 0);
        return copy;
    }

    /// <summary>Puts <paramref name="go"/> and everything below it, inactive objects included, on a layer.</summary>
    public void SetLayerRecursively(SceneObject? go, int layerNumber)
    {
        if (go == null) return;
        go.layer = layerNumber;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursively(t.GetChild(i).sceneObject, layerNumber);
    }

    private Animator? modelAnimator
    {
        get
        {
            if (!characterMesh.IsAlive()) return null;
            var animator = characterMesh!.GetComponent<Animator>();
            return animator.IsAlive() ? animator : null;
        }
    }
}
