using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>What the desktop host may ask of the game, decided here so the host needs no knowledge of the game's states.</summary>
public static class HostRequests
{
    /// <summary>
    /// The window lost focus: pauses a run in progress the way the back key does. Anywhere else
    /// (menus, an already paused run, game over) it leaves the game alone. Returns whether it paused.
    /// </summary>
    public static bool PauseForLostFocus()
    {
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive() || !hub!.isInGamePlay() || !hub.pauseGameState.IsAlive()) return false;
        hub.pauseGameState!.ExecuteAll();
        return true;
    }
}
