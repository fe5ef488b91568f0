using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The player's advert switch: house adverts off or on, kept in the store under
/// <see cref="DisableAdvertsKey"/> (1 = off). It switches the advert pacing off entirely, so with
/// adverts off not even the counters move, and switching them on again prepares the advert service,
/// as the scene's start would have. An advert pacing the scene itself has switched off stays off.
/// </summary>
public sealed class AdvertSwitch : Behaviour
{
    public const string DisableAdvertsKey = "disableAdverts";

    public AdvertController? controller;

    [Runtime] private bool _offInScene;

    // Read at creation, before the scene's first state asks for adverts, whatever order the starts run in.
    protected override void OnCreate()
    {
        if (!controller.IsAlive()) return;
        _offInScene = controller!.disableAdverts;
        Apply(KeyValueStore.GetInt(DisableAdvertsKey, 0) == 1);
    }

    /// <summary>The switch's "on" side: adverts off.</summary>
    public void advertsOff() => Apply(true);

    public void advertsOn() => Apply(false);

    private void Apply(bool off)
    {
        if (!controller.IsAlive()) return;
        bool wasOff = controller!.disableAdverts;
        controller.disableAdverts = _offInScene || off;
        // Switched off, the scene's start did not prepare the service: switching on does it now.
        if (wasOff && !controller.disableAdverts) controller.requestAdvert();
    }
}
