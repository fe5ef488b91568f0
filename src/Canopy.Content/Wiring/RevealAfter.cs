using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Keeps a child hidden for a while each time its screen opens, then shows it. The game-over buttons
/// wait this way until the run's count has begun, so a quick tap cannot start the next run under a
/// count that is still to come.
/// </summary>
public sealed class RevealAfter : Behaviour
{
    public SceneObject? target;
    public float seconds = 3.2f;

    [Runtime] private float _showAt;

    protected override void OnEnable()
    {
        _showAt = GameTime.time + seconds;
        if (target.IsAlive()) target!.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (target.IsAlive() && !target!.activeSelf && GameTime.time >= _showAt) target.SetActive(true);
    }
}
