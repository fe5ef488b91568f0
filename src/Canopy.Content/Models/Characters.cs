using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>The looks of the playable characters and of the two chasers.</summary>
public static class Characters
{
    public static readonly HumanoidLook Explorer = new("Explorer",
        skin: Hex(0xE8B98F), shirt: Hex(0xE8732C), trousers: Hex(0x3C5A8A), shoes: Hex(0x8B3A1E),
        hair: Hex(0x4A2C17), accent: Hex(0xFFD34E));

    public static readonly HumanoidLook Ranger = new("Ranger",
        skin: Hex(0xA7754E), shirt: Hex(0x2F9E8F), trousers: Hex(0x5B4B3A), shoes: Hex(0x2B2B2B),
        hair: Hex(0x161616), accent: Hex(0xF2F2F2), bandana: true);

    public static readonly HumanoidLook Ninja = new("Ninja",
        skin: Hex(0xF0C8A0), shirt: Hex(0x2A2A3A), trousers: Hex(0x2A2A3A), shoes: Hex(0x111111),
        hair: Hex(0x111111), accent: Hex(0xD93A3A), mask: true);

    public static readonly HumanoidLook ChaserBig = new("Brute",
        skin: Hex(0x7A9A5A), shirt: Hex(0x6A3E8E), trousers: Hex(0x3A3A3A), shoes: Hex(0x222222),
        hair: Hex(0x2A1A0A), accent: Hex(0xC9A227), bulk: 1.35f, height: 1.08f, bandana: true);

    public static readonly HumanoidLook ChaserSmall = new("Sneak",
        skin: Hex(0x8FAF6A), shirt: Hex(0x9E2F2F), trousers: Hex(0x44403A), shoes: Hex(0x222222),
        hair: Hex(0x111111), accent: Hex(0x222222), bulk: 1.1f, height: 0.95f, mask: true);

    public static readonly HumanoidLook[] Playable = { Explorer, Ranger, Ninja };
}
