using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>What a house advert promotes: a line above, a headline, a sentence, and the mark on its badge.</summary>
public readonly record struct Promotion(string kind, string kicker, string headline, string body, string badge);

/// <summary>
/// Picks what the house advert promotes from what the game offers right now: the shop's cheapest
/// character still locked (the one the player is nearest to affording) while the scene has a shop,
/// the word game while it has one, and always the record to beat and the fight with the warriors.
/// Successive adverts take turns through what is on offer, the shop first.
/// </summary>
public static class HousePromotion
{
    public const string ShopKind = "shop";
    public const string WordKind = "word";
    public const string RecordKind = "record";
    public const string FightKind = "fight";

    /// <summary>The <paramref name="turn"/>-th advert's promotion.</summary>
    public static Promotion Pick(int turn)
    {
        var available = new List<Promotion>(4);
        if (Shop() is { } shop) available.Add(shop);
        if (Words() is { } words) available.Add(words);
        available.Add(Record());
        available.Add(Fight());
        return available[(int)((uint)turn % (uint)available.Count)];
    }

    /// <summary>The cheapest character on sale that is still locked, measured against the stored coins; none without a shop or when all are owned.</summary>
    public static Promotion? Shop()
    {
        var characters = ShopWindow.Instance is { } shop && shop.IsAlive() ? shop.characters : null;
        if (characters == null) return null;
        ShopWindowCharacterItem? next = null;
        foreach (var c in characters)
        {
            if (!c.IsAlive() || c.unlocked || c.freeCharacter || c.characterPrice <= 0) continue;
            if (next == null || c.characterPrice < next.characterPrice) next = c;
        }
        if (next == null) return null;

        int coins = Math.Max(0, KeyValueStore.GetInt(StoredKeys.TotalCoins, StoredKeys.TotalCoinsDefault));
        string name = string.IsNullOrWhiteSpace(next.characterName) ? "A NEW RUNNER" : next.characterName.Trim().ToUpperInvariant();
        string price = Number(next.characterPrice);
        string badge = name[..1];
        if (coins >= next.characterPrice)
            return new Promotion(ShopKind, "IN THE SHOP NOW", name,
                $"{name} costs {price} coins and you have {Number(coins)}. The shop is waiting!", badge);
        return new Promotion(ShopKind, $"ONLY {Number(next.characterPrice - coins)} COINS TO GO", name,
            $"{name} costs {price} coins in the shop. You have {Number(coins)}: a run or two more!", badge);
    }

    /// <summary>The letters of the animal's name; none while the scene has no word game.</summary>
    public static Promotion? Words()
    {
        var pickups = SceneObject.FindObjectOfType<PowerupController>();
        if (pickups == null || pickups.words.Count == 0) return null;
        return new Promotion(WordKind, "LETTERS ON THE TRACK", "SPELL AN ANIMAL",
            "Collect the letters of the run's animal, one after another. Finish the word for 500 bonus coins.", "ABC");
    }

    public static Promotion Record()
    {
        int best = KeyValueStore.GetInt(StoredKeys.HighScore, StoredKeys.HighScoreDefault);
        if (best <= 0)
            return new Promotion(RecordKind, "ONE MORE RUN?", "SET A RECORD",
                "Your next run sets the score to beat. Every coin adds 2 points when the run ends.", "#1");
        string points = Number(best);
        return new Promotion(RecordKind, "ONE MORE RUN?", "BEAT " + points,
            $"Your best run scored {points}. Every coin you pick up adds 2 points when the run ends.", "#1");
    }

    public static Promotion Fight()
        => new(FightKind, "FURTHER IN THE JUNGLE", "KARATE TIME",
            "Warriors block the track. Roll into one, or tap the screen as you reach it, to knock it out.", "!");

    // Written as every other number of the game is: no thousands separator.
    private static string Number(int n) => NumberTexts.Of(n);
}
