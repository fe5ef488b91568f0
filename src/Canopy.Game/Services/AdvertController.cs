using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Decides when a full-screen advert is asked of the advert service: it prepares the service, and
/// counts the calls made on the main menu and at game over, asking for an advert on every N-th call
/// of each. The counters start at 1 and go to 0 just before the step that follows a shown advert, so
/// the first advert comes on the N-th call. The game states' bindings call it; no code does.
/// </summary>
public class AdvertController : Behaviour
{
    public const string MainMenuLine = "ADVERT SHOWING ON MAIN MENU";
    public const string GameOverLine = "ADVERT SHOWING ON GAME OVER";

    /// <summary>Switches every operation of this component off (the counters stand still too).</summary>
    public bool disableAdverts;
    public bool showAdsOnMainMenu;
    public int adsOnMainMenuInterval;
    [Runtime] public int adsOnMainMenuIntervalCounter;
    public bool showAdsOnGameOver;
    public int adsOnGameOverInterval;
    [Runtime] public int adsOnGameOverIntervalCounter;

    /// <summary>An interface layer shown together with an advert; hidden at creation, never hidden again here.</summary>
    public SceneObject? advertGuiContainer;
    public bool useAdvertGuiContainer;

    /// <summary>Called when the service is prepared.</summary>
    public EventList? onAdvertRequested;

    /// <summary>Called just before an advert is asked for.</summary>
    public EventList? onAdvertShowed;

    protected override void OnCreate()
    {
        if (advertGuiContainer.IsAlive()) advertGuiContainer!.SetActive(false);
        adsOnMainMenuIntervalCounter = 1;
        adsOnGameOverIntervalCounter = 1;
    }

    public void requestAdvert()
    {
        if (disableAdverts) return;
        onAdvertRequested?.Invoke();
        try { AdvertService.Shared.Prepare(); }
        catch (Exception e) { ReportServiceFault("prepare", e); }
    }

    public void showAdvertOnMainMenu()
    {
        if (disableAdverts) return;
        if (showAdsOnMainMenu && adsOnMainMenuInterval == adsOnMainMenuIntervalCounter)
        {
            adsOnMainMenuIntervalCounter = 0;
            showAdvert(MainMenuLine);
        }
        adsOnMainMenuIntervalCounter++;
    }

    public void showAdvertOnGameOver()
    {
        if (disableAdverts) return;
        if (showAdsOnGameOver && adsOnGameOverInterval == adsOnGameOverIntervalCounter)
        {
            adsOnGameOverIntervalCounter = 0;
            showAdvert(GameOverLine);
        }
        adsOnGameOverIntervalCounter++;
    }

    private void showAdvert(string line)
    {
        Log.Info(line);
        if (useAdvertGuiContainer && advertGuiContainer.IsAlive()) advertGuiContainer!.SetActive(true);
        onAdvertShowed?.Invoke();
        // The service is outside the game: whatever goes wrong in it must not stop the counting.
        try { AdvertService.Shared.ShowInterstitial(); }
        catch (Exception e) { ReportServiceFault("show an advert", e); }
    }

    private void ReportServiceFault(string what, Exception e)
        => Log.Error($"The advert service failed to {what}: {e.GetType().Name}: {e.Message}", this);
}
