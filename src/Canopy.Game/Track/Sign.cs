using Canopy.Engine;

namespace Canopy.Game;

/// <summary>A sign board showing one of its signs, picked at random at creation and at every new run.</summary>
public class Sign : Behaviour
{
    /// <summary>Every sign board created, in creation order; it only grows.</summary>
    public static readonly List<Sign> activeSignBoards = new();

    /// <summary>The list only grows within a host: a fresh host starts it empty.</summary>
    internal static void ResetStatics() => activeSignBoards.Clear();

    /// <summary>The board's direct children that draw something: the signs to choose from.</summary>
    [Runtime] public List<SceneObject> signs = new();

    protected override void OnCreate()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).sceneObject;
            if (child.GetComponent<MeshRenderer>() != null) signs.Add(child);
        }
        activeSignBoards.Add(this);
        ShuffleSings();
    }

    /// <summary>Every board shows one random sign; a board without signs shows nothing.</summary>
    public static void ShuffleSings()
    {
        for (int i = 0; i < activeSignBoards.Count; i++)
        {
            var board = activeSignBoards[i];
            if (!board.IsAlive() || !board.sceneObject.IsAlive()) continue;
            var signs = board.signs;
            for (int k = 0; k < signs.Count; k++)
                if (signs[k].IsAlive()) signs[k].SetActive(false);
            if (signs.Count == 0) continue;
            var pick = signs[GameRandom.Range(0, signs.Count)];
            if (pick.IsAlive()) pick.SetActive(true);
        }
    }
}
