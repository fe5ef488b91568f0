using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The game-over card's sum, written as the run ends: the score, the coins' bonus and the run's total,
/// which is what the best is counted in, and a sentence that says how the total stands against the
/// best it raced. So the card alone tells why a run was a record or was not.
/// </summary>
public sealed class RunSumCard : Behaviour
{
    public Achievements? score;
    public Text? coinBonus;
    public Text? coinBonusSum;
    public Text? runTotal;
    public Text? verdict;

    /// <summary>Bound in the game-over state after the totals are saved, before the count rewrites the run's numbers.</summary>
    public void showRunSum()
    {
        if (!score.IsAlive()) return;
        var s = score!;
        int coins = s.currentCoins, total = s.runTotal, best = s.highScore;
        if (coinBonus != null) coinBonus.text = "+" + NumberTexts.Of(StoredKeys.AddToTotal(0, (long)coins * s.bonusCoins));
        if (coinBonusSum != null) coinBonusSum.text = $"{NumberTexts.Of(coins)} COINS x {NumberTexts.Of(s.bonusCoins)}";
        if (runTotal != null) runTotal.text = NumberTexts.Of(total);
        if (verdict != null) verdict.text = Verdict(s.highScoreRecordedPanelTrig, s.scoresLock, total, best);
    }

    /// <summary>How the run's total stands against the best it raced.</summary>
    public static string Verdict(bool recorded, bool locked, int total, int best)
    {
        if (recorded)
            return best <= 0 ? $"Your first best: {NumberTexts.Of(total)}. Beat it next run!"
                : $"A new best! {NumberTexts.Of(total)} beats your old best of {NumberTexts.Of(best)}.";
        if (locked || total > best) return "The tutorial's run sets no best.";
        if (total == best) return $"Level with your best of {NumberTexts.Of(best)}: one point more beats it.";
        return $"{NumberTexts.Of(best - total)} short of your best of {NumberTexts.Of(best)}.";
    }
}
