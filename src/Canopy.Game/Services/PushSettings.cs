using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The game's push-notification settings: the application identifier the push service knows the
/// game by, 36 characters in the 8-4-4-4-12 hexadecimal form.
/// </summary>
public static class PushSettings
{
    public const string DefaultApplicationId = "6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f68";

    private static readonly int[] Dashes = { 8, 13, 18, 23 };

    public static string applicationId = DefaultApplicationId;

    // A fresh host starts with the game's own identifier again.
    static PushSettings() => EngineLoop.Register(new ResetHook());

    /// <summary>True for exactly 8-4-4-4-12 hexadecimal digits (either case) joined by hyphens.</summary>
    public static bool IsValidApplicationId(string? id)
    {
        if (id == null || id.Length != 36) return false;
        int dash = 0;
        for (int i = 0; i < id.Length; i++)
        {
            if (dash < Dashes.Length && i == Dashes[dash])
            {
                if (id[i] != '-') return false;
                dash++;
            }
            else if (!char.IsAsciiHexDigit(id[i])) return false;
        }
        return true;
    }

    private sealed class ResetHook : IEngineSubsystem
    {
        public void Reset() => applicationId = DefaultApplicationId;
    }
}
