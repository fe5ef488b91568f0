using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>A character of the shop: its look, its price in coins, and whether it comes free.</summary>
public sealed record PlayableCharacter(HumanoidLook look, int price, bool free = false)
{
    public string name => look.name;
}

/// <summary>The looks of the playable characters and of the two chasers.</summary>
public static class Characters
{
    public static readonly HumanoidLook Explorer = new("Explorer",
        skin: Hex(0xE8B98F), shirt: Hex(0xE8732C), trousers: Hex(0x3C5A8A), shoes: Hex(0x8B3A1E),
        hair: Hex(0x4A2C17), accent: Hex(0xFFD34E)) { dress = CharacterGear.Explorer };

    public static readonly HumanoidLook Ranger = new("Ranger",
        skin: Hex(0xA7754E), shirt: Hex(0x2F9E8F), trousers: Hex(0x5B4B3A), shoes: Hex(0x2B2B2B),
        hair: Hex(0x161616), accent: Hex(0xF2F2F2), bulk: 0.95f, height: 1.08f, backpack: false) { dress = CharacterGear.Ranger };

    public static readonly HumanoidLook Ninja = new("Ninja",
        skin: Hex(0xF0C8A0), shirt: Hex(0x2A2A3A), trousers: Hex(0x2A2A3A), shoes: Hex(0x111111),
        hair: Hex(0x111111), accent: Hex(0xD93A3A), bulk: 0.88f, height: 0.96f, backpack: false) { dress = CharacterGear.Ninja };

    /// <summary>Broad and bare-chested under a crown of feathers.</summary>
    public static readonly HumanoidLook Chief = new("Chief",
        skin: Hex(0x9C6B43), shirt: Hex(0x9C6B43), trousers: Hex(0x6B4A2B), shoes: Hex(0x5A3A1E),
        hair: Hex(0x1E1410), accent: Hex(0xE3B23C), bulk: 1.3f, height: 1.02f, backpack: false) { dress = CharacterGear.Chief };

    /// <summary>Small and furry, long arms and a big head.</summary>
    public static readonly HumanoidLook Monkey = new("Bongo",
        skin: Hex(0x7A5230), shirt: Hex(0x7A5230), trousers: Hex(0x6E4829), shoes: Hex(0x5C3B22),
        hair: Hex(0x6A4426), accent: Hex(0xE9C9A0), bulk: 1.05f, height: 0.86f, headSize: 1.18f, armLength: 1.3f,
        backpack: false, hairCap: false) { dress = CharacterGear.Monkey };

    /// <summary>Tall, broad and golden, with a square stone-set head.</summary>
    public static readonly HumanoidLook Idol = new("Golden Idol",
        skin: Hex(0xE0A83A), shirt: Hex(0xD19A2E), trousers: Hex(0xB8832A), shoes: Hex(0x7D6A55),
        hair: Hex(0x8C7B68), accent: Hex(0x2BE37A), bulk: 1.18f, height: 1.1f, blockHead: true,
        backpack: false, hairCap: false) { dress = CharacterGear.Idol };

    public static readonly HumanoidLook ChaserBig = new("Brute",
        skin: Hex(0x7A9A5A), shirt: Hex(0x6A3E8E), trousers: Hex(0x3A3A3A), shoes: Hex(0x222222),
        hair: Hex(0x2A1A0A), accent: Hex(0xC9A227), bulk: 1.35f, height: 1.08f, bandana: true);

    public static readonly HumanoidLook ChaserSmall = new("Sneak",
        skin: Hex(0x8FAF6A), shirt: Hex(0x9E2F2F), trousers: Hex(0x44403A), shoes: Hex(0x222222),
        hair: Hex(0x111111), accent: Hex(0x222222), bulk: 1.1f, height: 0.95f, mask: true);

    /// <summary>
    /// The shop's line-up in shop order (the first is the one a new player runs with). A run picks up
    /// about 20 to 150 coins from the track, and a completed word or fruit set adds 500 each: the first
    /// purchase comes within a few runs even without a completion, each further one costs about twice
    /// the last, and the whole line-up takes some twenty good runs; the idol is the long goal.
    /// </summary>
    public static readonly PlayableCharacter[] Playable =
    {
        new(Explorer, 0, free: true),
        new(Ranger, 250),
        new(Ninja, 600),
        new(Chief, 1500),
        new(Monkey, 3000),
        new(Idol, 6000),
    };
}
