using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The menu's "start over" button: asks first, then clears the stored totals and shows the cleared
/// numbers at once on the menu and on the score board in the clearing. It sits on the menu, and shows
/// the button only while there are totals to clear: a new player has nothing to start over.
/// </summary>
public sealed class ProgressReset : Behaviour
{
    public const string Question = "Start over? Your total coins and score go back to 0.";

    public Achievements? achievements;
    public ScoreBoard? scoreBoard;
    public SceneObject? button;

    protected override void OnFrame()
    {
        if (!button.IsAlive() || !achievements.IsAlive()) return;
        bool progress = achievements!.totalCoins > 0 || achievements.totalScore > 0;
        if (button!.activeSelf != progress) button.SetActive(progress);
    }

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
