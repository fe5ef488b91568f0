using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// SKIP TUTORIAL on the pause screen: shown each time the screen opens while the tutorial is not yet
/// done. Skipping stores the tutorial as done, as its last step would, and lets the run score again;
/// the flow then starts a run on the real track.
/// </summary>
public sealed class TutorialSkip : Behaviour
{
    public SceneObject? button;

    public static bool tutorialPending => KeyValueStore.GetInt(StoredKeys.Tutorial, StoredKeys.TutorialDefault) == 0;

    protected override void OnEnable()
    {
        if (button.IsAlive()) button!.SetActive(tutorialPending);
    }

    public void skipTutorial()
    {
        KeyValueStore.SetInt(StoredKeys.Tutorial, 1);
        // The tutorial held the run's score and coins back until its last step, which will not come now.
        var score = GameGlobals.Instance?.achievements;
        if (score.IsAlive()) score!.scoresLock = false;
        if (button.IsAlive()) button!.SetActive(false);
    }
}
