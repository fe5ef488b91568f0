using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Fills the boot bar while the main scene is built ahead of the loader's call, so the loader's
/// minimum time is spent building and the bar shows that work as it happens. Once the loader asks
/// for the scene it reports the same operation's progress itself.
/// </summary>
public sealed class BootProgress : Behaviour
{
    public Image? bar;
    [Runtime] public SceneLoadOperation? operation;

    protected override void OnFrame()
    {
        // The same reading as the loader's: building ends at 0.9, which already shows a full bar.
        if (operation is { isDone: false } && bar.IsAlive()) bar!.fillAmount = operation.progress / 0.9f;
    }
}
