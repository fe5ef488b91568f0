/*
 * Checks the character shop from the stored coins through to the model the runner wears, by
 * driving the components through simulated frames. A typical test calls Rig, which fills the
 * key-value store, builds the scene and then creates the dialog and the shop; the store comes
 * first because the later objects read it as they start. The test then shows the window with Open,
 * presses an entry with doBuy, answers through closeDialog, and looks at the store, the labels,
 * the sounds and the hub's player model. The store and ShopWindow.Instance are static and so
 * outlive a single object, while the fields here belong to one test case, since xUnit creates a
 * new instance of the class for each.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game.Tests.Runner;

namespace Canopy.Game.Tests.Progress;

/// <summary>
/// The shop on a small rig: the runner's scene, a score keeper, the dialog window and a shop of four
/// entries (a free one, two priced ones, and a priced one built switched off), each with labels, a
/// button in the scene's "locked" look and a model whose idle turns its head.
/// </summary>
public sealed class ShopWindowTests : RunnerTest
{
    /// <summary>
    /// Differs from both SelectedColor and SelectColor, so a button still showing it proves that
    /// the shop left the button alone.
    /// </summary>
    private static readonly Color32 LockedLook = new(250, 200, 60, 255);
    /// <summary>
    /// Must stay the same turn as the idle clip sets on the head, 40 degrees in the second angle;
    /// the two are written separately.
    /// </summary>
    private static readonly Quaternion IdleTurn = MathX.Euler(0f, 40f, 0f);

    /// <summary>
    /// These four are null until Rig has run. The score keeper and the sounds are filled in by the
    /// callback that Build receives, so they exist only once Build has invoked it.
    /// </summary>
    private Achievements score = null!;
    private Dictionary<string, AudioSource> sounds = null!;
    private DialogWindow dialog = null!;
    private ShopWindow shop = null!;
    /// <summary>
    /// Filled by MakeShop in the order of its arguments, so entries[i] is expected to be the entry
    /// whose characterID is i.
    /// </summary>
    private readonly List<ShopWindowCharacterItem> entries = new();
    private readonly AnimatorController modelClips = new("shopModel");

    public ShopWindowTests()
    {
        // Both clips ignore the time and set a constant turn on the head, so one frame of playing
        // is enough to reach the expected pose and no test depends on how far a clip has run.
        modelClips.AddState("idle", new AnimationClip("idle", 1f, true, new[] { "head" }, static (p, _) => p.SetEuler(0, 0f, 40f, 0f)));
        modelClips.AddState("cheer", new AnimationClip("cheer", 1f, true, new[] { "head" }, static (p, _) => p.SetEuler(0, -30f, 0f, 0f)));
    }

    /// <summary>
    /// Stored values have to be passed in here rather than set afterwards: the shop reads purchases
    /// when it is created and the score keeper reads its totals in the frame run at the end. With
    /// no arguments it gives zero coins and no stored purchase or selection.
    /// </summary>
    private void Rig(int storedCoins = 0, params (string key, int value)[] stored)
    {
        KeyValueStore.SetInt(StoredKeys.TotalCoins, storedCoins);
        foreach (var (key, value) in stored) KeyValueStore.SetInt(key, value);
        Build(hubExtras: o =>
        {
            score = o.AddComponent<Achievements>();
            score.lblMainMenuTotalCoins = Label(o, "menuCoins");
            sounds = AddSounds(o, "UIError", "UIQuestion", "UITap", "PowerupLetterStep", "UICharacterUnlock");
        });
        // The dialog is made before the shop, and both after Build, so the hub and its score
        // keeper already exist when the shop wakes.
        dialog = MakeDialog();
        shop = MakeShop(("Scout", 0, true, true), ("Ranger", 250, false, true), ("Ninja", 600, false, true), ("Chief", 1200, false, false));
        // The score keeper reads the totals at its first frame.
        Frames(1);
    }

    private static Text Label(SceneObject parent, string name) => SceneObject.CreateChild(parent, name).AddComponent<Text>();

    private static DialogWindow MakeDialog()
    {
        var go = new SceneObject("DialogWindow");
        // Kept inactive while the fields are wired, so that the component finds its panel, buttons
        // and text in place when the object is switched on.
        go.SetActive(false);
        var panel = SceneObject.CreateChild(go, "dialogPanel");
        var window = go.AddComponent<DialogWindow>();
        window.dialogPanel = panel;
        window.okButton = SceneObject.CreateChild(panel, "ok");
        window.yesButton = SceneObject.CreateChild(panel, "yes");
        window.noButton = SceneObject.CreateChild(panel, "no");
        window.messageText = Label(panel, "message");
        go.SetActive(true);
        return window;
    }

    /// <summary>
    /// Builds the entries under a holder inside the window, and their models under a separate root.
    /// Each tuple gives the name, the price, whether the character is free and whether the entry
    /// object stays switched on. The position in the argument list decides the identifier the shop
    /// gives the entry.
    /// </summary>
    private ShopWindow MakeShop(params (string name, int price, bool free, bool active)[] line)
    {
        var go = new SceneObject("Shop");
        go.SetActive(false);
        var window = go.AddComponent<ShopWindow>();
        var holder = SceneObject.CreateChild(go, "window");
        var content = SceneObject.CreateChild(holder, "characters");
        // The models hang from their own root and not from the window, so hiding the shop's holder
        // does not switch them off. Being far from the origin, a model's position is also clearly
        // different from the runner's.
        var stage = new SceneObject("stage");
        stage.transform.position = new Vector3(0f, -1000f, 0f);
        for (int i = 0; i < line.Length; i++)
        {
            var (name, price, free, active) = line[i];
            var entry = SceneObject.CreateChild(content, name);
            var item = entry.AddComponent<ShopWindowCharacterItem>();
            item.characterName = name;
            item.characterPrice = price;
            item.freeCharacter = free;
            item.characterNameTextField = Label(entry, "name");
            item.characterPriceTextField = Label(entry, "price");
            var button = SceneObject.CreateChild(entry, "button");
            item.buySelectButtonImage = button.AddComponent<Image>();
            item.buySelectButtonImage.color = LockedLook;
            item.buySelectButtonText = Label(button, "caption");
            item.buySelectButtonText.text = "BUY";
            item.storeIdleAnimation = "idle";
            item.storeSelectedAnimation = "cheer";

            // Models stand 12 units apart, so the one for entry 1 is at (12, -1000, 0) in the
            // world and a copy taken from the wrong entry would show in its position.
            var model = SceneObject.CreateChild(stage, name + "Model", new Vector3(i * 12f, 0f, 0f));
            model.layer = 8;
            // Half scale and layer 8 are deliberately unlike the scale of one and layer 0 expected
            // of the runner's copy; with equal values the copy test could not tell whether they
            // were reset.
            model.transform.localScale = new Vector3(0.5f);
            var head = SceneObject.CreateChild(model, "head", new Vector3(0f, 4f, 0f));
            head.layer = 8;
            // A switched-off grandchild, used in two ways: finding head/hat under the runner shows
            // that a shop model is being worn, and its layer shows that the layer change reaches
            // inactive and nested objects.
            var hat = SceneObject.CreateChild(head, "hat");
            hat.layer = 8;
            hat.SetActive(false);
            model.AddComponent<Animator>().runtimeAnimatorController = modelClips;
            item.characterMesh = model;
            // Switched off only after it is fully wired, and still added to the list, so that the
            // indexes of entries keep matching the shop's own numbering.
            if (!active) entry.SetActive(false);
            entries.Add(item);
        }
        window.shopWindowHolder = holder;
        window.charactersContentHolder = content;
        window.txtShopWindowCoinsTotal = Label(go, "coins");
        // Waking the shop is what numbers the entries and reads their purchases, so every entry
        // must be in place before this call.
        go.SetActive(true);
        return window;
    }

    private void Open()
    {
        // The frame after opening matters: entries sit under the hidden holder until now, and
        // their names, prices and idle appear only once they have started.
        shop.openShopWindow();
        Frames(1);
    }

    private static Color32 ButtonColour(ShopWindowCharacterItem item) => item.buySelectButtonImage!.color;

    private static string Caption(ShopWindowCharacterItem item) => item.buySelectButtonText!.text;

    // The dialog's own sentence, on its first line; the character it is about is named beneath.
    private bool Asked(string message) => dialog.dialogPanel!.activeSelf && dialog.messageText!.text.Split('\n')[0] == message;

    // --- creation and entry start ---------------------------------------------------------------

    [Fact]
    public void Creation_numbers_every_entry_by_position_reads_its_purchase_and_sets_the_buttons()
    {
        Rig(0, (StoredKeys.CharacterUnlocked(2), 1));

        Assert.Same(shop, ShopWindow.Instance);
        Assert.False(shop.shopWindowHolder!.activeSelf);
        // The switched-off entry is counted too, in its place.
        Assert.Equal(new[] { 0, 1, 2, 3 }, shop.characters!.Select(c => c.characterID));
        // Entry 0 is free but not yet unlocked here, because a free character is unlocked when its
        // entry starts, which needs the window to be opened. Only the stored purchase of entry 2
        // counts at creation.
        Assert.Equal(new[] { false, false, true, false }, shop.characters!.Select(c => c.unlocked));

        // Identifier 0 is the selection of a fresh store; an owned one offers SELECT; a locked one keeps the scene's look.
        Assert.Equal(("SELECTED", ShopWindowCharacterItem.SelectedColor), (Caption(entries[0]), ButtonColour(entries[0])));
        Assert.Equal(("SELECT", ShopWindowCharacterItem.SelectColor), (Caption(entries[2]), ButtonColour(entries[2])));
        Assert.Equal(("BUY", LockedLook), (Caption(entries[1]), ButtonColour(entries[1])));
        Assert.Equal(new Color32(14, 188, 22, 255), ShopWindowCharacterItem.SelectedColor);
        Assert.Equal(new Color32(192, 193, 193, 255), ShopWindowCharacterItem.SelectColor);
    }

    [Fact]
    public void Opening_shows_the_stored_coins_and_each_entry_starts_with_its_name_price_and_idle()
    {
        Rig(storedCoins: 730);
        // Still empty because the entry sits under the hidden holder and has not started; this
        // makes the later check prove that opening filled it in.
        Assert.Equal("", entries[0].characterNameTextField!.text);

        Open();

        Assert.True(shop.shopWindowHolder!.activeSelf);
        Assert.Equal("730", shop.txtShopWindowCoinsTotal!.text);
        Assert.Equal(("Scout", "FREE"), (entries[0].characterNameTextField!.text, entries[0].characterPriceTextField!.text));
        Assert.True(entries[0].unlocked);
        Assert.Equal(("Ranger", "250"), (entries[1].characterNameTextField!.text, entries[1].characterPriceTextField!.text));
        Assert.False(entries[1].unlocked);
        Assert.Equal("idle", entries[1].characterMesh!.GetComponent<Animator>()!.currentStateName);
    }

    // --- purchase ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    [InlineData(900, true)]
    [InlineData(-40, false)]
    public void A_purchase_is_offered_only_on_at_least_the_price(int coins, bool offered)
    {
        // Entry 1 costs 250, so 249 is one coin short and 250 is exactly enough, which pins the
        // comparison as "at least" and not "more than".
        Rig(storedCoins: coins);
        Open();
        // A negative total is damage the score keeper may already have put right: what counts is what it left.
        int before = KeyValueStore.GetInt(StoredKeys.TotalCoins, 0);

        entries[1].doBuy();

        // The pressed entry becomes selectedCharacter even when the purchase is refused, so this
        // field alone does not mean that a character was bought or chosen.
        Assert.Same(entries[1], shop.selectedCharacter);
        Assert.Equal(offered, Asked(ShopWindow.BuyQuestion));
        Assert.Equal(!offered, Asked(ShopWindow.NotEnoughCoinsMessage));
        Assert.Equal(!offered, sounds["UIError"].isPlaying);
        // The YES button tells a question from a notice, since both use the same panel and message
        // text.
        Assert.Equal(offered, dialog.yesButton!.activeSelf);
        if (!offered)
        {
            // The notice is an OK with nothing behind it: answering it changes nothing.
            dialog.closeDialog("ok");
            Assert.Equal(before, KeyValueStore.GetInt(StoredKeys.TotalCoins, 0));
            Assert.False(KeyValueStore.HasKey(StoredKeys.CharacterUnlocked(1)));
        }
    }

    [Fact]
    public void A_confirmed_purchase_lowers_the_coins_everywhere_at_once_unlocks_and_does_not_select()
    {
        Rig(storedCoins: 700);
        Open();
        entries[1].doBuy();

        dialog.closeDialog("yes");

        // 700 coins less the price of 250. The store, the shop's label, the score keeper's field
        // and the menu label must all agree without another frame being run.
        Assert.Equal(450, KeyValueStore.GetInt(StoredKeys.TotalCoins, 0));
        Assert.Equal(1, KeyValueStore.GetInt(StoredKeys.CharacterUnlocked(1), 0));
        Assert.Equal("450", shop.txtShopWindowCoinsTotal!.text);
        Assert.Equal((450, "450"), (score.totalCoins, score.lblMainMenuTotalCoins!.text));
        Assert.True(sounds["PowerupLetterStep"].isPlaying);
        Assert.True(entries[1].unlocked);
        // Buying leaves the selection at 0, so entry 1 turns to SELECT and entry 0 keeps SELECTED.
        Assert.Equal(0, KeyValueStore.GetInt(StoredKeys.SelectedCharacter, 0));
        Assert.Equal(("SELECT", ShopWindowCharacterItem.SelectColor), (Caption(entries[1]), ButtonColour(entries[1])));
        Assert.Equal("SELECTED", Caption(entries[0]));

        // A second YES before the dialog has gone (a double click) charges nothing more.
        dialog.closeDialog("yes");
        Assert.Equal(450, KeyValueStore.GetInt(StoredKeys.TotalCoins, 0));
    }

    [Fact]
    public void No_or_a_stray_answer_changes_nothing()
    {
        Rig(storedCoins: 700);
        Open();
        entries[1].doBuy();

        dialog.closeDialog("no");
        dialog.closeDialog("close");
        // Calls the handler directly with an OK, which must not count as a YES even though a
        // purchase was asked about.
        shop.buyCharacterDialogResult(DialogResult.Ok);

        Assert.Equal(700, KeyValueStore.GetInt(StoredKeys.TotalCoins, 0));
        Assert.False(entries[1].unlocked);
        Assert.False(KeyValueStore.HasKey(StoredKeys.CharacterUnlocked(1)));
    }

    [Fact]
    public void Coins_gone_since_the_last_count_are_not_spent_and_the_total_never_goes_below_zero()
    {
        Rig(storedCoins: 700);
        Open();

        // Cleared behind the score keeper's back: its total still says 700.
        KeyValueStore.SetInt(StoredKeys.TotalCoins, 100);
        // The price is checked against the store and not the score keeper's total: 100 is below
        // 250, while the stale 700 would have passed.
        entries[1].doBuy();
        Assert.True(Asked(ShopWindow.NotEnoughCoinsMessage));

        // Asked while the coins were there, gone by the answer.
        KeyValueStore.SetInt(StoredKeys.TotalCoins, 700);
        score.Reset();
        entries[1].doBuy();
        KeyValueStore.SetInt(StoredKeys.TotalCoins, 200);
        dialog.closeDialog("yes");

        // The balance is checked again at the answer. Taking 250 from the 200 left would give -50,
        // so the purchase is refused, the coins stay and the notice replaces the question.
        Assert.Equal(200, KeyValueStore.GetInt(StoredKeys.TotalCoins, 0));
        Assert.False(entries[1].unlocked);
        Assert.True(Asked(ShopWindow.NotEnoughCoinsMessage));
    }

    // --- selection --------------------------------------------------------------------------------

    [Fact]
    public void A_confirmed_selection_is_stored_moves_SELECTED_and_dresses_the_runner_at_once()
    {
        Rig(0, (StoredKeys.CharacterUnlocked(2), 1));
        Open();
        var oldModel = hub.playerController;

        // The same press that offers a purchase on a locked entry asks about selecting on an owned
        // one, and no coins are needed: this store holds none.
        entries[2].doBuy();
        Assert.True(Asked(ShopWindow.SelectQuestion));
        dialog.closeDialog("yes");

        Assert.Equal(2, KeyValueStore.GetInt(StoredKeys.SelectedCharacter, 0));
        Assert.Equal("cheer", entries[2].characterMesh!.GetComponent<Animator>()!.currentStateName);
        Assert.True(sounds["UICharacterUnlock"].isPlaying);
        Assert.Equal(("SELECTED", ShopWindowCharacterItem.SelectedColor), (Caption(entries[2]), ButtonColour(entries[2])));
        Assert.Equal(("SELECT", ShopWindowCharacterItem.SelectColor), (Caption(entries[0]), ButtonColour(entries[0])));

        // The replaced model is looked at only after a frame, which gives its removal time to take
        // effect.
        Frames(1);
        Assert.False(oldModel.IsAlive());
        var worn = player.transform.Find("playerController")!;
        Assert.Same(worn.sceneObject, hub.playerController);
        Assert.NotNull(worn.Find("head/hat"));
        // The model is worn at rest, not in whatever turn the shop's idle had reached.
        AssertTurn(Quaternion.Identity, worn.Find("head")!.localRotation);
        Assert.Equal(0, worn.sceneObject.layer);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_press_for_an_entry_that_does_not_exist_does_nothing(int characterID)
    {
        // Plenty of coins, so that a refusal can only come from the identifier. Valid ones run
        // from 0 to 3; the two cases lie above and below that range.
        Rig(storedCoins: 5000);

        shop.buyCharacter(characterID);
        shop.selectCharacter(characterID);

        Assert.Null(shop.selectedCharacter);
        Assert.False(dialog.dialogPanel!.activeSelf);
    }

    /// <summary>
    /// With four entries, 3 is the last valid value and is accepted although its entry is switched
    /// off, while 4 is the first one past the end. Nothing stored means the first character without
    /// a warning; a value out of range also gives the first, but with one.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 0, true)]
    [InlineData(-2, 0, true)]
    public void The_stored_selection_names_the_playing_character_and_one_past_the_list_plays_the_first(int? stored, int playing, bool warned)
    {
        if (stored.HasValue) Rig(0, (StoredKeys.SelectedCharacter, stored.Value));
        else Rig();

        Assert.Equal(playing, shop.getSelectedCharacter()!.characterID);
        Assert.Equal(playing, shop.selectedCharacterID);
        // Expects exactly one warning naming the key, although the selection is asked for twice
        // above, so repeated reads must not repeat it. The joined messages are only the text shown
        // on failure.
        Assert.True((warned ? 1 : 0) == log.Warnings.Count(w => w.Message.Contains(StoredKeys.SelectedCharacter, StringComparison.Ordinal)), string.Join("\n", log.Warnings.Select(w => w.Message)));
        // The damaged value is kept as it is: nothing is lost by reading it.
        if (stored.HasValue) Assert.Equal(stored.Value, KeyValueStore.GetInt(StoredKeys.SelectedCharacter, 0));
    }

    // --- the runner's model -------------------------------------------------------------------------

    [Fact]
    public void The_runners_copy_stands_where_the_model_stands_at_scale_one_on_the_default_layer_and_at_rest()
    {
        Rig();
        // Opening starts the idle, so the source's head is already turned when the copy is made;
        // otherwise the check for a copy at rest would prove nothing.
        Open();
        var source = entries[1].characterMesh!;
        AssertTurn(IdleTurn, source.transform.Find("head")!.localRotation);

        var copy = entries[1].getPlayerClone()!;

        Assert.Null(copy.transform.parent);
        Assert.Equal(source.transform.position, copy.transform.position);
        Assert.Equal(Vector3.One, copy.transform.localScale);
        Assert.Equal(new[] { 0, 0, 0 }, new[] { copy, copy.transform.Find("head")!.sceneObject, copy.transform.Find("head/hat")!.sceneObject }.Select(o => o.layer));
        // The source keeps its own layer: the changes belong to the copy alone.
        Assert.Equal(8, source.layer);
        AssertTurn(Quaternion.Identity, copy.transform.Find("head")!.localRotation);

        // The shop's model carries on with its idle.
        Frames(1);
        Assert.Equal("idle", source.GetComponent<Animator>()!.currentStateName);
        AssertTurn(IdleTurn, source.transform.Find("head")!.localRotation);
    }

    /// <summary>
    /// A quaternion and its negative describe the same turn, hence the absolute value of the dot
    /// product. The limit of 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertTurn(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected the turn {expected}, found {actual}");

    [Fact]
    public void Every_runner_reset_puts_on_the_selected_character()
    {
        Rig(0, (StoredKeys.SelectedCharacter, 1));
        var before = hub.playerController;

        runner.Reset();
        Frames(1);

        Assert.False(before.IsAlive());
        var worn = player.transform.Find("playerController")!.sceneObject;
        Assert.Same(worn, hub.playerController);
        Assert.Equal(Vector3.Zero, worn.transform.localPosition);
        Assert.NotNull(worn.transform.Find("head/hat"));
        // The runner must animate the new model; an animator kept from the replaced one would
        // belong to a destroyed object.
        Assert.Same(worn.GetComponent<Animator>(), runner.playerAnimator);
    }

    [Fact]
    public void Without_a_shop_a_reset_keeps_the_model_and_a_fresh_host_forgets_the_shop()
    {
        // Build without Rig gives a scene with no shop, so the reset has no character to put on
        // and must leave the present model alive.
        Build();
        var before = hub.playerController;
        runner.Reset();
        Frames(1);
        Assert.Same(before, hub.playerController);
        Assert.True(before.IsAlive());

        // A bare component with nothing wired is enough to register itself as the instance, which
        // lets the host reset be shown to clear the static reference.
        _ = new SceneObject("shop").AddComponent<ShopWindow>();
        Assert.NotNull(ShopWindow.Instance);
        EngineHost.Reset();
        Assert.Null(ShopWindow.Instance);
    }
}
