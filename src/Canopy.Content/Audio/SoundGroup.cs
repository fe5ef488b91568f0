namespace Canopy.Content;

/// <summary>The seven groups the audio controller collects its sources from, in its order.</summary>
public enum SoundGroup
{
    Ambience,
    Music,
    Shorts,
    PlayerEffects,
    VillainEffects,
    Powerups,
    Interface,
}
