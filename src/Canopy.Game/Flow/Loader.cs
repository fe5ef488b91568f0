using System.Collections;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game;

/// <summary>
/// The boot scene's component: shows a black panel, runs its bindings after a delay and, when asked,
/// loads the main scene behind a progress bar.
/// </summary>
public class Loader : Behaviour
{
    // The load in progress, kept for inspection; the routine works from its own handle.
    [Runtime] internal SceneLoadOperation? operation;

    public SceneObject? blackPanel;
    public Image? progressBar;
    public TalvoEventList? loaderState;
    public float loaderDelay;

    protected override void OnStart()
    {
        if (blackPanel.IsAlive()) blackPanel!.SetActive(true);
        InvokeLater(nameof(executeLoaderStateEcents), loaderDelay);
    }

    /// <summary>Starts loading the main scene.</summary>
    public void loadGame() => StartRoutine(loadLevel("Main"));

    private void executeLoaderStateEcents() => TalvoEvent.Execute(loaderState?.List);

    private IEnumerator loadLevel(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        operation = op;
        if (op == null) yield break;
        // Building ends at 0.9; activation is what remains, so 0.9 already shows a full bar. The scene
        // is let in once the full bar has been on screen for a frame, so the bar never jumps to the menu.
        op.allowSceneActivation = false;
        while (op.progress < 0.9f && !op.isDone)
        {
            if (progressBar.IsAlive()) progressBar!.fillAmount = op.progress / 0.9f;
            yield return null;
        }
        if (progressBar.IsAlive()) progressBar!.fillAmount = 1f;
        yield return null;
        op.allowSceneActivation = true;
        while (!op.isDone) yield return null;
    }
}
