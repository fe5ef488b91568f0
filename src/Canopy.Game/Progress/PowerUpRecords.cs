using Canopy.Engine;

namespace Canopy.Game;

/// <summary>The kind of a pick-up's spawn record, each standing for one pick-up object type.</summary>
public enum powerUpTypes
{
    /// <summary>A letter of the run's word (<see cref="TrackObject.ObjectType.PickableLetter"/>).</summary>
    Letter = 0,
    /// <summary>The coin magnet (<see cref="TrackObject.ObjectType.PowerupVacuum"/>).</summary>
    Vacuum = 1,
    /// <summary>A piece of fruit (<see cref="TrackObject.ObjectType.PickableFruit"/>).</summary>
    Fruit = 2,
    /// <summary>A bomb (<see cref="TrackObject.ObjectType.PowerupBomb"/>); it only puffs.</summary>
    Bomb = 3,
}

/// <summary>The two kinds of pick-up; nothing takes it, it names them for the scene.</summary>
public enum powerUpMode
{
    Pickable = 0,
    PowerUp = 1,
}

/// <summary>
/// How often one kind of pick-up is let onto the track: after each draw of <see cref="spawnAt"/> it
/// refuses that many candidate spots, grants the next one, and refuses one more while it draws again,
/// so one spot in every <see cref="spawnAt"/> + 2 is filled.
/// </summary>
[Storable]
public sealed class PowerUp
{
    public powerUpTypes powerUpType;

    /// <summary>Seconds the effect lasts (10 for the magnet and the bomb, 0 for the others).</summary>
    public float duration;

    /// <summary>Lowest skip count drawn (inclusive).</summary>
    public int minSpawn;

    /// <summary>Upper bound of the skip count drawn (exclusive).</summary>
    public int maxSpawn;

    /// <summary>Candidate spots refused before one is granted.</summary>
    public int spawnAt;

    /// <summary>Candidate spots seen since the last draw.</summary>
    public int counter;

    /// <summary>The answer for the candidate spot just seen.</summary>
    public bool canSpawn;

    /// <summary>The effect of this kind is running (only the magnet sets it in play).</summary>
    public bool active;

    public PowerUp() { }

    public PowerUp(powerUpTypes powerUpType, float duration, int minSpawn, int maxSpawn)
    {
        this.powerUpType = powerUpType;
        this.duration = duration;
        this.minSpawn = minSpawn;
        this.maxSpawn = maxSpawn;
    }

    /// <summary>Counts one candidate spot of this kind and sets <see cref="canSpawn"/> for it.</summary>
    public void peak()
    {
        if (counter == spawnAt)
        {
            canSpawn = true;
            counter++;
        }
        else if (counter > spawnAt)
        {
            canSpawn = false;
            spawnAt = draw();
            counter = 0;
        }
        else
        {
            canSpawn = false;
            counter++;
        }
    }

    /// <summary>A fresh skip count from [<see cref="minSpawn"/>, <see cref="maxSpawn"/>).</summary>
    internal int draw() => GameRandom.Range(minSpawn, maxSpawn);
}
