using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>The opening screen's two ways into a run: PLAY lays the seed's track, DAILY the day's.</summary>
public sealed class DailyChoice : Behaviour
{
    public void chooseDaily() => DailyJungle.chooseDaily();

    public void choosePlain() => DailyJungle.choosePlain();
}
