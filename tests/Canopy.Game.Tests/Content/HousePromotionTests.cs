/*
 * Checks which house promotion is offered and how it is worded. The tests write coins, scores and
 * unlocks to the key-value store and, where needed, build a small shop window in the scene;
 * HousePromotion reads both when asked. Its turn number then picks among the promotions available,
 * so the order depends on whether the shop has something left to sell.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

public sealed class HousePromotionTests : GameTest
{
    /// <summary>A shop with these entries (name, price, free, bought), its store keys written as a save would hold them.</summary>
    private static void Shop(params (string name, int price, bool free, bool bought)[] entries)
    {
        var holder = new SceneObject("charactersContentHolder");
        // Holder and window stay inactive while they are filled, so no component comes alive with
        // unset fields. The holder is activated before the window that refers to it.
        holder.SetActive(false);
        for (int i = 0; i < entries.Length; i++)
        {
            var item = SceneObject.CreateChild(holder, entries[i].name).AddComponent<ShopWindowCharacterItem>();
            item.characterName = entries[i].name;
            item.characterPrice = entries[i].price;
            item.freeCharacter = entries[i].free;
            // The key goes by the entry's position, not its name, so the order of the entries
            // decides which character is unlocked.
            if (entries[i].bought) KeyValueStore.SetInt(StoredKeys.CharacterUnlocked(i), 1);
        }
        var o = new SceneObject("ShopWindow");
        o.SetActive(false);
        o.AddComponent<ShopWindow>().charactersContentHolder = holder;
        holder.SetActive(true);
        o.SetActive(true);
    }

    /// <summary>
    /// The shortfall is price minus coins: 1000 - 900 = 100. At exactly the price the wording
    /// changes to the offer to buy, and a negative balance counts as 0, leaving the full 1000 to
    /// go.
    /// </summary>
    [Theory]
    [InlineData(900, "ONLY 100 COINS TO GO", "Nia costs 1000 coins in the shop. You have 900: a run or two more!")]
    [InlineData(1000, "IN THE SHOP NOW", "Nia costs 1000 coins and you have 1000. The shop is waiting!")]
    [InlineData(-40, "ONLY 1000 COINS TO GO", "Nia costs 1000 coins in the shop. You have 0: a run or two more!")]
    public void The_shop_offer_is_the_cheapest_locked_character_measured_against_the_stored_coins(int coins, string kicker, string body)
    {
        KeyValueStore.SetInt(StoredKeys.TotalCoins, coins);
        // Kai is free and Bought is owned, so neither is offered though both are cheaper. Nia at
        // 1000 beats Tomas at 2500 despite coming later in the list.
        Shop(("Kai", 0, true, false), ("Bought", 200, false, true), ("Tomas", 2500, false, false), ("Nia", 1000, false, false));

        var offer = HousePromotion.Shop();
        Assert.NotNull(offer);
        Assert.Equal(new Promotion(HousePromotion.ShopKind, kicker, "NIA", body.Replace("Nia", "NIA", StringComparison.Ordinal), "N"), offer);
    }

    [Fact]
    public void Without_a_shop_or_with_everything_owned_there_is_no_shop_offer_and_the_turns_go_through_the_rest()
    {
        Assert.Null(HousePromotion.Shop());
        KeyValueStore.SetInt(StoredKeys.HighScore, 12500);
        // With no shop offer two promotions remain, so turns 0 to 3 alternate between them.
        var kinds = Enumerable.Range(0, 4).Select(t => HousePromotion.Pick(t).kind).ToArray();
        Assert.Equal(new[] { HousePromotion.RecordKind, HousePromotion.FightKind, HousePromotion.RecordKind, HousePromotion.FightKind }, kinds);
        Assert.Equal("BEAT 12500", HousePromotion.Pick(0).headline);

        // Kai has no unlock key: being free is enough to count as owned.
        Shop(("Kai", 0, true, false), ("Bought", 200, false, true));
        Assert.Null(HousePromotion.Shop());
    }

    [Fact]
    public void With_a_shop_its_offer_comes_first_then_the_others_in_turn()
    {
        // One locked character is enough to put the shop offer at turn 0 and move the record and
        // the fight to turns 1 and 2.
        Shop(("Nia", 1000, false, false));
        var kinds = Enumerable.Range(0, 3).Select(t => HousePromotion.Pick(t).kind).ToArray();
        Assert.Equal(new[] { HousePromotion.ShopKind, HousePromotion.RecordKind, HousePromotion.FightKind }, kinds);
        // No high score is stored in this test, so the headline invites a first record instead of
        // naming one to beat.
        Assert.Equal("SET A RECORD", HousePromotion.Record().headline);
    }
}
