using Canopy.Engine;

namespace Canopy.Game;

/// <summary>A track segment: its identifier, its length along z and when it may be chosen.</summary>
public class Track : Behaviour
{
    public string ID = "";
    public float zSize;

    /// <summary>On the track now; false while the copy waits in its pool.</summary>
    [Runtime] public bool positioned;

    public float spawnStartPos;
    public float spawnEndPos;
    public bool CanSpawnAtEveryWhere;
    public bool CanSpawnAtMaximum;
    public bool injectedTrack;

    /// <summary>Written by the player (the data folder's segments): never laid on the daily track, which is the same for everyone.</summary>
    public bool playerMade;

    protected override void OnCreate()
    {
        // A copy is named after its template plus "(Clone)", so its identifier becomes the template's name.
        if (string.IsNullOrEmpty(ID)) ID = name.Replace("(Clone)", "", StringComparison.Ordinal);
    }

    public void init()
    {
        if (CanSpawnAtMaximum) spawnEndPos = 1000000f;
    }
}
