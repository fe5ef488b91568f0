using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Switches the hub off while a window covers the game, so its back key does not pause or ask to quit
/// behind the window, and switches it on again afterwards. Only a hub this hold switched off is
/// switched back on.
/// </summary>
public sealed class HubHold
{
    private GameGlobals? _held;

    public bool isHeld => _held != null;

    public void Hold()
    {
        var hub = GameGlobals.Instance;
        if (_held != null || hub == null || !hub.IsAlive() || !hub.enabled) return;
        hub.enabled = false;
        _held = hub;
    }

    public void Release()
    {
        if (_held == null) return;
        if (_held.IsAlive()) _held.enabled = true;
        _held = null;
    }
}
