using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The game's own advert service: no network, no tracking. Once prepared it always has an advert
/// ready: a card of the scene's <see cref="HouseAdvert"/> promoting something the game offers.
/// </summary>
public sealed class HouseAdvertService : IAdvertService
{
    private bool _prepared;
    private int _shown;

    public bool prepared => _prepared;

    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        Log.Info("House adverts ready (drawn by the game, no network).");
    }

    public void ShowInterstitial(Action? onClosed = null)
    {
        if (!_prepared)
        {
            Log.Info("House advert: the service has not been prepared; nothing shown.");
            return;
        }
        var card = SceneObject.FindObjectOfType<HouseAdvert>();
        if (card == null)
        {
            Log.Warning("House advert: this scene has no advert card; nothing shown.");
            return;
        }
        if (card.Open(HousePromotion.Pick(_shown), onClosed)) _shown++;
    }
}
