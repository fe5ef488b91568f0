using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// A window opened from the opening screen over the menu (the career, the player's segments): filled
/// afresh each time it opens, shown with its backdrop, and closed by its X or the back key. While it is
/// open the hub is held, so the back key that closes the window neither pauses nor asks to quit; the
/// hub comes back once that key is let go.
/// </summary>
public abstract class MenuWindowBehaviour : Behaviour
{
    /// <summary>The backdrop and the window: shown while the window is open.</summary>
    public SceneObject? holder;

    [Runtime] private bool _open;
    [Runtime] private readonly HubHold _hub = new();

    public bool isOpen => _open;

    protected override void OnDisable() => _hub.Release();

    public void open()
    {
        if (_open) return;
        _open = true;
        Fill();
        if (holder.IsAlive()) holder!.SetActive(true);
        Shown();
        _hub.Hold();
    }

    public void close()
    {
        if (!_open) return;
        _open = false;
        if (holder.IsAlive()) holder!.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!_open)
        {
            if (_hub.isHeld && !Input.GetKey(Key.Escape)) _hub.Release();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) close();
    }

    /// <summary>Writes what the window shows, just before it is shown.</summary>
    protected abstract void Fill();

    /// <summary>Called once the window is on screen (to start its entrance, say).</summary>
    protected virtual void Shown() { }
}
