using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The character shop: a window listing the character entries, where career coins buy characters and
/// an owned one is chosen to run with. Purchases and selections are asked through the dialog window
/// and kept in the store; the runner takes its model from the selected entry.
/// </summary>
public sealed class ShopWindow : Behaviour
{
    public const string NotEnoughCoinsMessage = "No enough coins to buy this character";
    public const string BuyQuestion = "Are you sure you want to buy this character ?";
    public const string SelectQuestion = "Are you sure you want to select this character ?";

    public static ShopWindow? instance;

    public static ShopWindow? Instance => instance;

    /// <summary>A fresh host has no shop until its scene makes one.</summary>
    internal static void ResetStatics() => instance = null;

    public SceneObject? shopWindowHolder;
    public SceneObject? charactersContentHolder;
    public Text? txtShopWindowCoinsTotal;
    /// <summary>The entries in the order found below <see cref="charactersContentHolder"/>.</summary>
    [Runtime] public List<ShopWindowCharacterItem>? characters;
    /// <summary>The entry of the purchase or selection question last asked.</summary>
    [Runtime] public ShopWindowCharacterItem? selectedCharacter;

    // The damaged stored selection already reported, so a reset per run does not repeat the warning.
    [Runtime] private int? reportedSelection;

    protected override void OnCreate()
    {
        instance = this;
        if (shopWindowHolder.IsAlive()) shopWindowHolder!.SetActive(false);
        if (!charactersContentHolder.IsAlive()) return;

        var found = charactersContentHolder!.GetComponentsInChildren<ShopWindowCharacterItem>(includeInactive: true);
        for (int i = 0; i < found.Length; i++)
        {
            var item = found[i];
            item.characterID = i;
            if (KeyValueStore.GetInt(StoredKeys.CharacterUnlocked(i), StoredKeys.CharacterUnlockedDefault) == 1) item.unlocked = true;
            addCharacter(item);
        }
        // Once the list is whole: a selection that names no entry is only known as such then.
        for (int i = 0; i < found.Length; i++) found[i].refreshButtonState();
    }

    // --- the window -----------------------------------------------------------------------------

    public void openShopWindow()
    {
        refreshScoreWindowCoins();
        if (shopWindowHolder.IsAlive()) shopWindowHolder!.SetActive(true);
    }

    public void refreshScoreWindowCoins()
    {
        if (txtShopWindowCoinsTotal != null) txtShopWindowCoinsTotal.text = storedCoins.ToString(CultureInfo.InvariantCulture);
    }

    // --- entries --------------------------------------------------------------------------------

    /// <summary>
    /// The entry of the playing character. A stored identifier that names no entry (a damaged or
    /// hand-edited save, a shop with fewer characters than before) plays the first character rather
    /// than leaving the runner without a choice.
    /// </summary>
    public ShopWindowCharacterItem? getSelectedCharacter()
    {
        int stored = KeyValueStore.GetInt(StoredKeys.SelectedCharacter, StoredKeys.SelectedCharacterDefault);
        var item = getCharacterItem(stored);
        if (item != null || characters == null || characters.Count == 0) return item;
        if (reportedSelection != stored)
        {
            reportedSelection = stored;
            Log.Warning($"The stored \"{StoredKeys.SelectedCharacter}\" ({stored}) names no character of the shop; the first character plays.", this);
        }
        return characters[0];
    }

    /// <summary>The identifier whose button reads "SELECTED": the stored one, or the first entry's when that names none.</summary>
    public int selectedCharacterID => getSelectedCharacter()?.characterID
        ?? KeyValueStore.GetInt(StoredKeys.SelectedCharacter, StoredKeys.SelectedCharacterDefault);

    public ShopWindowCharacterItem? getCharacterItem(int characterID)
    {
        if (characters == null) return null;
        for (int i = 0; i < characters.Count; i++)
            if (characters[i].IsAlive() && characters[i].characterID == characterID) return characters[i];
        return null;
    }

    public void addCharacter(ShopWindowCharacterItem character)
    {
        characters ??= new List<ShopWindowCharacterItem>();
        characters.Add(character);
    }

    public void refreshAllCharacterButtonStates()
    {
        if (characters == null) return;
        for (int i = 0; i < characters.Count; i++)
            if (characters[i].IsAlive()) characters[i].refreshButtonState();
    }

    // --- purchase -------------------------------------------------------------------------------

    public void buyCharacter(int characterID)
    {
        var item = getCharacterItem(characterID);
        if (item == null) return;
        selectedCharacter = item;
        if (spendableCoins < item.characterPrice)
        {
            refuse(item);
            return;
        }
        showDialog(DialogType.YesNo, Asking(BuyQuestion, item), buyCharacterDialogResult);
    }

    public void buyCharacterDialogResult(DialogResult result)
    {
        var item = selectedCharacter;
        if (result != DialogResult.Yes || !item.IsAlive()) return;
        // A second YES (a double click while the dialog scales out) must not charge twice.
        if (item!.unlocked) return;
        // The total is read again: it is what gets lowered, and it must never go below zero.
        int coins = storedCoins;
        if (coins < item.characterPrice)
        {
            refuse(item);
            return;
        }

        KeyValueStore.SetInt(StoredKeys.CharacterUnlocked(item.characterID), 1);
        KeyValueStore.SetInt(StoredKeys.TotalCoins, coins - item.characterPrice);
        refreshScoreWindowCoins();
        // The score keeper's totals and the menu's labels follow at once.
        var achievements = GameGlobals.Instance?.achievements;
        if (achievements.IsAlive()) achievements!.Reset();
        playSound("PowerupLetterStep");
        item.unlocked = true;
        refreshAllCharacterButtonStates();
    }

    // --- selection ------------------------------------------------------------------------------

    public void selectCharacter(int characterID)
    {
        var item = getCharacterItem(characterID);
        if (item == null) return;
        selectedCharacter = item;
        showDialog(DialogType.YesNo, Asking(SelectQuestion, item), selectharacterDialogResult);
    }

    public void selectharacterDialogResult(DialogResult result)
    {
        var item = selectedCharacter;
        if (result != DialogResult.Yes || !item.IsAlive()) return;
        KeyValueStore.SetInt(StoredKeys.SelectedCharacter, item!.characterID);
        item.playAnimation(item.storeSelectedAnimation);
        playSound("UICharacterUnlock");
        refreshAllCharacterButtonStates();
        var runner = GameGlobals.Instance?.controller;
        if (runner.IsAlive()) runner!.wearCharacter(item);
    }

    // --- helpers --------------------------------------------------------------------------------

    private static int storedCoins => KeyValueStore.GetInt(StoredKeys.TotalCoins, StoredKeys.TotalCoinsDefault);

    /// <summary>
    /// The score keeper's total as read at its last reset, and never more than the store holds: after
    /// anything cleared the store since, a purchase must not be offered on coins that are gone.
    /// </summary>
    public static int spendableCoins
    {
        get
        {
            var achievements = GameGlobals.Instance?.achievements;
            int stored = storedCoins;
            return achievements.IsAlive() ? Math.Min(achievements!.totalCoins, stored) : stored;
        }
    }

    private static void refuse(ShopWindowCharacterItem item)
    {
        int missing = Math.Max(0, item.characterPrice - spendableCoins);
        showDialog(DialogType.OkOnly, $"{NotEnoughCoinsMessage}\n{Priced(item)}: {missing.ToString(CultureInfo.InvariantCulture)} more to go", null);
        playSound("UIError");
    }

    /// <summary>A question's own sentence, and beneath it which character it is about and what it costs.</summary>
    public static string Asking(string question, ShopWindowCharacterItem item) => question + "\n" + Priced(item);

    private static string Priced(ShopWindowCharacterItem item)
        => item.freeCharacter || item.characterPrice <= 0
            ? item.characterName + ", free"
            : $"{item.characterName}, {item.characterPrice.ToString(CultureInfo.InvariantCulture)} coins";

    private static void showDialog(DialogType type, string message, DialogCallback? callback)
    {
        var dialog = DialogWindow.Instance;
        if (dialog.IsAlive()) dialog!.showDialog(type, message, callback);
    }

    private static void playSound(string name)
    {
        var audio = GameGlobals.Instance?.audioController;
        if (audio.IsAlive()) audio!.playSound(name, false);
    }
}
