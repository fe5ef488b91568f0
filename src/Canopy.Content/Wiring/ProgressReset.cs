using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The menu's "start over" button: asks first, then clears the stored totals and shows the cleared
/// numbers at once on the menu and on the score board in the clearing.
/// </summary>
public sealed class ProgressReset : Behaviour
{
    public const string Question = "Start over? Your total coins and score go back to 0.";

    public Achievements? achievements;
    public ScoreBoard? scoreBoard;

    public void askToReset()
    {
        var dialog = DialogWindow.Instance;
        if (dialog.IsAlive()) dialog!.showDialog(DialogType.YesNo, Question, onAnswer);
    }

    public void onAnswer(DialogResult result)
    {
        if (result != DialogResult.Yes || !achievements.IsAlive()) return;
        achievements!.resetScoresAndAchievements();
        // The labels keep their numbers until the next reset: refresh them now.
        achievements.Reset();
        if (scoreBoard.IsAlive()) scoreBoard!.RefreshScore();
    }
}
