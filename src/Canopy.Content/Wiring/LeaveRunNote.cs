using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The line under MENU on the pause screen: what giving the run up keeps (the coins picked up, which
/// go into the total) and what it does not (the score, and so any record). Written as the screen opens.
/// </summary>
public sealed class LeaveRunNote : Behaviour
{
    public Achievements? score;
    public Text? label;

    protected override void OnEnable()
    {
        if (label == null || !score.IsAlive()) return;
        label.text = Note(score!.currentCoins);
    }

    public static string Note(int coins) => coins switch
    {
        <= 0 => "MENU ends the run; its score is not counted.",
        1 => "MENU keeps the run's 1 coin, not its score.",
        _ => $"MENU keeps the run's {NumberTexts.Of(coins)} coins, not its score.",
    };
}
