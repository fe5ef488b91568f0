using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The moment a run beats the record: this banner pops up for a while in the countdown panel's place,
/// which goes at once rather than sliding away under it, so the player sees what just happened. A
/// first run, with no record to beat, gets no banner (its countdown slides away).
/// </summary>
public sealed class RecordBanner : Behaviour
{
    public SceneObject? banner;
    public TalvoTweener? popTween;
    public SceneObject? countdownPanel;
    public float showSeconds = 2.5f;

    [Runtime] private bool _seen;
    [Runtime] private float _hideAt;

    protected override void OnFrame()
    {
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || !banner.IsAlive()) return;
        if (!hub!.isHighScoreRecorded)
        {
            // A new run has started: the next record gets its banner again.
            _seen = false;
            if (banner!.activeSelf) banner.SetActive(false);
            return;
        }
        if (!_seen)
        {
            _seen = true;
            var score = hub.achievements;
            if (score.IsAlive() && score!.highScore <= 0) return;
            banner!.SetActive(true);
            if (countdownPanel.IsAlive()) countdownPanel!.SetActive(false);
            if (popTween.IsAlive())
            {
                popTween!.ResetToBeginning();
                popTween.PlayForward();
            }
            _hideAt = GameTime.time + showSeconds;
        }
        else if (banner!.activeSelf && GameTime.time >= _hideAt) banner.SetActive(false);
    }
}
