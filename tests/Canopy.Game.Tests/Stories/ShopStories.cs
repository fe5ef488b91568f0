/*
 * Plays the character shop end to end in a booted game, with clicks and key presses as the only
 * way in and labels, drawn colours, the runner's model and the save on disk as the evidence.
 * Nearly every story starts from one helper that writes a save, boots and opens the shop; the
 * window-shape story boots by itself because it resizes the screen first. A click is usually
 * followed by a short run of frames, so that windows and dialogs have settled before they are
 * read; checks placed straight after a click demand an immediate effect. Each story owns its game,
 * disposes it and ends by expecting no logged errors.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The character shop as a player meets it: opened from the menu, browsed, a purchase refused or
/// paid for, a character chosen and worn in the next run and after a restart, and the ways out.
/// Which character the runner wears shows in a piece only that character has.
/// </summary>
public class ShopStories
{
    /// <summary>
    /// Matched exactly against object names in the models. If a piece were renamed, the checks that
    /// expect it would fail, but a check that it is absent would pass for the wrong reason, so the
    /// stories pair the two.
    /// </summary>
    private const string ExplorersHelmet = "helmet";
    private const string RangersHat = "hatCrown";

    /// <summary>
    /// Takes the save as key and value pairs; with none, only the returning player's own state
    /// applies. The caller receives a running game and has to dispose it.
    /// </summary>
    private static ScenePlayer InTheShop(params (string key, int value)[] save)
    {
        // The save is set up before Boot, so the game starts from it instead of having it changed
        // underneath.
        var game = new ScenePlayer().AsReturningPlayer().WithSave(save);
        game.Boot();
        game.Run(0.5f);
        game.Click(ShopBuilder.ShopButtonName);
        game.Run(0.3f);
        // The state alone would not show a panel lying over the window, so both are required
        // before a story goes on.
        game.Expect(game.State == ShopBuilder.OpenStateName && game.IsOnTop("ShopWindow"), "the shop open, on top of everything");
        return game;
    }

    /// <summary>The runner's model carries a piece of this name (the model on the runner, wherever it stands).</summary>
    private static bool Wears(ScenePlayer game, string piece)
    {
        // A missing or destroyed model counts as wearing nothing: the test short-circuits before
        // the transform is touched.
        var model = game.Hub.playerController;
        return model.IsAlive() && FindBelow(model!.transform, piece);

        static bool FindBelow(Transform t, string name)
        {
            // Depth first, starting with the model's root itself, and done at the first match.
            if (t.sceneObject.name == name) return true;
            for (int i = 0; i < t.childCount; i++)
                if (FindBelow(t.GetChild(i), name)) return true;
            return false;
        }
    }

    /// <summary>
    /// The caption tells the character's standing: BUY when not owned, SELECT when owned but not
    /// worn, SELECTED when worn.
    /// </summary>
    private static void ExpectButton(ScenePlayer game, string character, string caption)
        => game.Expect(game.Label(character + "/BuyButton") == caption, $"{character}'s button to read {caption}");

    [Fact]
    public void The_shop_lists_every_character_with_its_price_and_its_own_turning_model_over_the_menu()
    {
        using var game = InTheShop((StoredKeys.TotalCoins, 420));
        game.Expect(game.Label("ShopCoins") == "420", "the shop to show the 420 coins in the save");
        game.Expect(!game.IsShown("PlayButton"), "the menu put away behind the shop");
        foreach (var character in Characters.Playable)
        {
            game.Expect(game.Label(character.name + "/name") == character.name, $"{character.name}'s card to carry its name");
            // A free character has to read FREE whatever its price field holds. The invariant
            // culture keeps the expected digits independent of the machine's settings.
            game.Expect(game.Label(character.name + "/price") == (character.free ? "FREE" : character.price.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                $"{character.name}'s price");
            game.Expect(game.IsFullyInView(character.name + "/model") && game.IsFullyInView(character.name + "/BuyButton"), $"{character.name}'s model and button wholly on screen");
        }
        // The save holds coins only, so this also pins the defaults: the explorer is chosen
        // without a stored choice, and the ranger is not owned.
        ExpectButton(game, "Explorer", "SELECTED");
        ExpectButton(game, "Ranger", "BUY");

        var view = Screen.Find("Ranger/model")!.GetComponent<ModelView>()!;
        // Read before the second passes, to have a value the later yaw must differ from.
        float yaw = view.yaw;
        var idle = view.target!.GetComponent<Animator>()!;
        game.Run(1f);
        game.Expect(view.yaw != yaw && idle.currentStateName == "lookAround", "the ranger turning and looking around in its card");
        // The models stand in the same scene as the world, so the main camera has to leave their
        // layer out or they would appear in the menu's view too.
        game.Expect(!Camera.main!.IsDrawn(view.target.layer), "the shop's models kept out of the world's picture");

        // Browsing is steady play: the turning, the idles and the layout allocate nothing a frame.
        long allocated = game.FewestBytesOver(60);
        // The figure comes from the quietest stretch, so one stray allocation need not fail the
        // story, while one made every frame does.
        game.Expect(allocated == 0, $"no allocation while the shop is open ({allocated} bytes in the quietest 60 frames)");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Width over height runs from about 0.69 (500x720) through 1.25 to about 3.56 (2560x720), so
    /// both the narrow and the wide extremes of the layout are tried.
    /// </summary>
    [Theory]
    [InlineData(500, 720)]
    [InlineData(2560, 720)]
    [InlineData(1280, 1024)]
    public void The_shop_and_its_button_fit_a_window_of_any_shape(int width, int height)
    {
        using var game = new ScenePlayer().AsReturningPlayer();
        game.Boot();
        // Resized while the menu is up, so the menu is checked at the new size first and the shop
        // then opens into it.
        Input.SetScreenSize(width, height);
        game.Run(0.5f);
        game.Expect(game.IsFullyInView(ShopBuilder.ShopButtonName) && game.IsOnTop(ShopBuilder.ShopButtonName), $"SHOP wholly on a {width}x{height} screen, clear of the rest of the menu");
        var shop = game.RectOf(ShopBuilder.ShopButtonName);
        game.Expect(shop.xMin > game.RectOf("PlayButton").xMax, "SHOP beside PLAY, not on it");
        game.Click(ShopBuilder.ShopButtonName);
        game.Run(0.3f);
        foreach (var piece in new[] { "ShopWindow/window", ShopBuilder.CloseButtonName, "coinBox", "Golden Idol/BuyButton", "Explorer/model" })
            game.Expect(game.IsFullyInView(piece), $"{piece} wholly on a {width}x{height} screen (it is at {game.RectOf(piece)})");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_character_out_of_reach_shows_a_dimmed_buy_with_the_coins_missing_and_a_bought_one_says_it_is_owned()
    {
        // 700 coins split the four prices: 250 and 600 are within reach, 1500 and 6000 are not.
        using var game = InTheShop((StoredKeys.TotalCoins, 700));
        // The reference for an undimmed button, taken while the ranger is affordable; it is used
        // again after the purchase has dimmed that same button.
        var bright = Face(game, "Ranger");
        foreach (var (name, price) in new[] { ("Ranger", 250), ("Ninja", 600), ("Chief", 1500), ("Golden Idol", 6000) })
        {
            bool outOfReach = price > 700;
            // For the chief, 1500 - 700 gives "800 MORE COINS"; for the ranger the label has to be
            // empty.
            game.Expect(game.Label(name + "/missing") == (outOfReach ? $"{price - 700} MORE COINS" : ""), $"{name}'s card to say {(outOfReach ? $"{price - 700} coins are missing" : "nothing is missing")}");
            // Dimmed means the red channel is below 70% of the reference. Comparing with
            // outOfReach checks both directions, so an affordable button that is dimmed fails as
            // well. The caption stays BUY either way.
            game.Expect((Face(game, name).r < bright.r * 0.7f) == outOfReach && game.Label(name + "/BuyButton") == "BUY", $"{name}'s BUY {(outOfReach ? "dimmed" : "bright")}");
        }

        game.Click("Ninja/BuyButton");
        game.Run(0.3f);
        game.Expect(game.Label("DialogPanel/box/message") == ShopWindow.BuyQuestion + "\nNinja, 600 coins", "the question naming the ninja and its price");
        game.Click("yes");
        game.Run(0.5f);
        game.Expect(game.Label("Ninja/price") == ShopPriceTag.OwnedText && !game.IsShown("Ninja/coinIcon") && game.Label("Ninja/missing") == "",
            "the ninja's card to say OWNED instead of its price");
        // The ninja took 600 of the 700, so the ranger lacks 250 - 100 = 150. Its card has to
        // change while the shop stays open.
        game.Expect(game.Label("Ranger/missing") == "150 MORE COINS" && Face(game, "Ranger").r < bright.r * 0.7f, "the ranger now out of reach of the 100 coins left");
        game.Expect(game.Label("Ranger/price") == "250", "a character not bought still showing its price");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Reads the colour the button's face is drawn with, which is where the dimming shows. The
    /// button has to exist, or the lookup throws.
    /// </summary>
    private static Color Face(ScenePlayer game, string character)
        => Screen.Find(character + "/BuyButton/face")!.GetComponent<Image>()!.drawColor;

    [Fact]
    public void A_purchase_with_too_few_coins_shows_the_notice_and_changes_nothing()
    {
        using var game = InTheShop((StoredKeys.TotalCoins, 100));

        game.Click("Ranger/BuyButton");
        game.Run(0.3f);
        game.Expect(game.IsOnTop("DialogPanel") && game.Label("DialogPanel/box/message") == ShopWindow.NotEnoughCoinsMessage + "\nRanger, 250 coins: 150 more to go",
            "the notice over the shop, with what the ranger costs and what is missing");
        game.Expect(game.IsShown("ok") && !game.IsShown("yes"), "only OK to answer it with");
        game.Expect(game.IsPlaying("UIError"), "the error sound");

        game.Click("ok");
        game.Run(0.5f);
        game.Expect(!game.IsShown("DialogPanel") && game.IsShown("ShopWindow"), "back in the shop");
        // Null means the ranger's key is absent from the save, which is stricter than finding a 0
        // there. Index 1 is the ranger.
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 100 && game.StoredOnDisk(StoredKeys.CharacterUnlocked(1)) == null, "the coins and the ranger as they were");
        game.Expect(game.Label("ShopCoins") == "100", "the shop's coins unchanged");
        ExpectButton(game, "Ranger", "BUY");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_purchase_with_enough_coins_lowers_them_at_once_on_the_menu_and_does_not_select()
    {
        using var game = InTheShop((StoredKeys.TotalCoins, 1000));

        game.Click("Ranger/BuyButton");
        game.Run(0.3f);
        game.Expect(game.Label("DialogPanel/box/message") == ShopWindow.BuyQuestion + "\nRanger, 250 coins" && game.IsOnTop("DialogPanel"),
            "the shop to ask first, naming the ranger and its price");
        game.Click("yes");
        // No frames are run between the click and these reads, so the purchase has to reach the
        // disk with the answer itself: 1000 - 250 = 750.
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 750 && game.StoredOnDisk(StoredKeys.CharacterUnlocked(1)) == 1,
            "750 coins left and the ranger owned, on disk");
        game.Expect(game.Label("ShopCoins") == "750" && game.Label("ScoreBoard/coins") == "750", "the shop and the menu board to show 750 at once");
        game.Run(0.5f);
        ExpectButton(game, "Ranger", "SELECT");
        ExpectButton(game, "Explorer", "SELECTED");
        // A save without a stored choice counts as 0, the explorer, so an absent key and an
        // explicit 0 both pass.
        game.Expect((game.StoredOnDisk(StoredKeys.SelectedCharacter) ?? 0) == 0 && Wears(game, ExplorersHelmet), "the explorer still the one who runs");

        game.Click(ShopBuilder.CloseButtonName);
        game.Run(0.3f);
        game.Expect(game.IsShown("PlayButton") && game.Label("ScoreBoard/coins") == "750", "the menu again, with 750 coins");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_selected_character_is_worn_at_once_in_the_next_run_and_after_a_restart()
    {
        // The ranger is owned but no choice is stored, so the story begins with the explorer worn
        // and needs no purchase.
        using var game = InTheShop((StoredKeys.CharacterUnlocked(1), 1));
        game.Expect(Wears(game, ExplorersHelmet), "the explorer on the runner at first");
        ExpectButton(game, "Ranger", "SELECT");

        game.Click("Ranger/BuyButton");
        game.Run(0.3f);
        game.Expect(game.Label("DialogPanel/box/message") == ShopWindow.SelectQuestion + "\nRanger, 250 coins", "the shop to ask before it changes the runner, naming the ranger");
        game.Click("yes");
        game.Run(0.5f);
        game.Expect(game.StoredOnDisk(StoredKeys.SelectedCharacter) == 1, "the choice saved");
        // The helmet must be gone as well as the hat present; otherwise both models could be on
        // the runner at once.
        game.Expect(Wears(game, RangersHat) && !Wears(game, ExplorersHelmet), "the ranger on the runner at once");
        ExpectButton(game, "Ranger", "SELECTED");
        ExpectButton(game, "Explorer", "SELECT");

        game.Click(ShopBuilder.CloseButtonName);
        game.Run(0.3f);
        game.Click("PlayButton");
        new Pilot(game).PlayUntil(() => game.Runner.Z > 60f, 10f, "the run to get going");
        // The path is looked up by name from the player down, so a swapped-in model has to sit
        // under the same object name and have the same bones.
        game.Expect(Wears(game, RangersHat) && game.Hub.player!.transform.Find("playerController/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1") != null,
            "the ranger running, with the spine the magnet hangs on");
        game.Expect(game.Hub.controller!.playerAnimator!.currentStateName == "run", "the ranger running the runner's run");

        game.Restart();
        game.Run(0.5f);
        // Checked before the shop is opened, so the model can only come from the stored choice and
        // not from opening the shop.
        game.Expect(Wears(game, RangersHat), "the ranger on the runner after a restart, already on the menu");
        game.Click(ShopBuilder.ShopButtonName);
        game.Run(0.3f);
        ExpectButton(game, "Ranger", "SELECTED");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_new_run_in_the_same_character_keeps_its_model_and_another_character_brings_its_own()
    {
        using var game = InTheShop((StoredKeys.CharacterUnlocked(1), 1));
        game.Click(ShopBuilder.CloseButtonName);
        game.Run(0.3f);
        // Kept to compare by reference later: a fresh copy of the explorer would pass the helmet
        // check but not this one.
        var first = game.Hub.playerController;

        // The second run starts after a return to the menu, so the model has to survive that trip
        // as well as the start of a run.
        for (int run = 1; run <= 2; run++)
        {
            game.Click("PlayButton");
            new Pilot(game).PlayUntil(() => game.Runner.Z > 60f, 10f, $"run {run} to get going");
            game.Expect(ReferenceEquals(game.Hub.playerController, first) && Wears(game, ExplorersHelmet),
                $"run {run} in the explorer's own model, not a new copy");
            game.Expect(game.Hub.controller!.playerAnimator!.currentStateName == "run", $"the explorer running in run {run}");
            game.Click("PauseButton");
            game.Click("MenuButton");
            game.Run(0.5f);
        }
        // Back on the menu the kept model has to hang directly under the player with no offset, or
        // it would stand beside the spot the runner occupies.
        game.Expect(ReferenceEquals(game.Hub.playerController!.transform.parent, game.Hub.player!.transform)
                    && game.Hub.playerController.transform.localPosition == System.Numerics.Vector3.Zero, "the kept model back on the runner");

        game.Click(ShopBuilder.ShopButtonName);
        game.Run(0.3f);
        game.Click("Ranger/BuyButton");
        game.Run(0.3f);
        game.Click("yes");
        game.Run(0.5f);
        var ranger = game.Hub.playerController;
        // The variable still refers to the old model, so its being destroyed has to be asked for
        // explicitly.
        game.Expect(!ReferenceEquals(ranger, first) && Wears(game, RangersHat) && !first.IsAlive(), "the ranger's own model, the explorer's gone");
        game.Click(ShopBuilder.CloseButtonName);
        game.Run(0.3f);
        game.Click("PlayButton");
        new Pilot(game).PlayUntil(() => game.Runner.Z > 60f, 10f, "the ranger's run to get going");
        // Starting the run must take over the model put on in the shop, not build the ranger a
        // second time.
        game.Expect(ReferenceEquals(game.Hub.playerController, ranger), "the ranger's run in the model the shop put on");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// An index beyond the list falls back to 0 for both the runner and the shop's cards, with one
    /// warning between them and without overwriting the save.
    /// </summary>
    [Fact]
    public void A_stored_choice_past_the_list_plays_the_first_character()
    {
        using var game = InTheShop((StoredKeys.SelectedCharacter, 17));
        game.Expect(Wears(game, ExplorersHelmet), "the explorer on the runner");
        ExpectButton(game, "Explorer", "SELECTED");
        game.Expect(game.Log.Warnings.Count(w => w.Message.Contains(StoredKeys.SelectedCharacter, StringComparison.Ordinal)) == 1, "the damaged choice reported once");
        game.Expect(game.StoredOnDisk(StoredKeys.SelectedCharacter) == 17, "the stored value kept as it was");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Escape_closes_the_shop_without_also_asking_to_quit_and_answers_a_question_first()
    {
        using var game = InTheShop((StoredKeys.TotalCoins, 5000));
        // Compared in full, so the space before the question mark counts.
        const string quitQuestion = "Are you sure you want to quit the game ?";

        game.Press(Key.Escape);
        game.Expect(!game.IsShown("ShopWindow") && game.IsShown("PlayButton") && game.State == GameGlobals.OpeningSceneStateName, "Escape to close the shop");
        // Gives a quit question time to appear, should the press that closed the shop have been
        // passed on to the menu.
        game.Run(0.5f);
        game.Expect(!game.IsShown("DialogPanel") && !game.QuitRequested, "the same press not also taken as a wish to quit");
        // The press was the back key's: the next one is taken once its 51 frames have passed.
        game.Run(0.5f);
        game.Press(Key.Escape);
        game.Run(0.3f);
        game.Expect(game.IsShown("DialogPanel") && game.Label("DialogPanel/box/message") == quitQuestion, "the next Escape on the menu to ask about quitting");
        game.Click("no");
        game.Run(0.5f);

        game.Click(ShopBuilder.ShopButtonName);
        game.Run(0.3f);
        game.Click("Ninja/BuyButton");
        game.Run(0.3f);
        game.Press(Key.Escape);
        game.Run(0.5f);
        game.Expect(!game.IsShown("DialogPanel") && game.IsShown("ShopWindow"), "Escape to answer the purchase question, leaving the shop open");
        // 5000 coins would have covered the ninja's 600, so only the Escape can have stopped the
        // purchase. Index 2 is the ninja.
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 5000 && game.StoredOnDisk(StoredKeys.CharacterUnlocked(2)) == null, "nothing bought");
        game.Press(Key.Escape);
        game.Expect(!game.IsShown("ShopWindow") && game.IsShown("PlayButton"), "the next Escape to close the shop");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_close_button_brings_the_menu_back_where_escape_asks_to_quit()
    {
        using var game = InTheShop();

        game.Click(ShopBuilder.CloseButtonName);
        game.Run(0.3f);
        game.Expect(!game.IsShown("ShopWindow") && game.IsOnTop("PlayButton") && game.State == GameGlobals.OpeningSceneStateName, "the menu again");
        // The shop was closed by a click, so no earlier Escape is still being waited out and the
        // first press has to count.
        game.Press(Key.Escape);
        game.Run(0.3f);
        game.Expect(game.IsShown("DialogPanel") && game.Label("DialogPanel/box/message") == "Are you sure you want to quit the game ?", "Escape on the menu to ask about quitting at once");
        game.ExpectNoErrors();
    }
}
