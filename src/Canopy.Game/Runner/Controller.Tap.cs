namespace Canopy.Game;

// A tap or primary click: meant for the enemies on the track, which decide whether the runner is near one.
public sealed partial class Controller
{
    partial void OnTap()
    {
        if (player != null) CharacterObstacle.onClick(player.transform.position);
    }
}
