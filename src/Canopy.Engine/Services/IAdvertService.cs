namespace Canopy.Engine;

/// <summary>
/// An advert service outside the game. How it finds, loads and shows its adverts is its own
/// business; the game only prepares it and asks for a full-screen advert now and then.
/// </summary>
public interface IAdvertService
{
    /// <summary>Readies the service (its networks, consent and loading).</summary>
    void Prepare();

    /// <summary>
    /// Shows a full-screen advert when the service allows adverts and has one ready; otherwise does
    /// nothing. <paramref name="onClosed"/> runs once the player has closed an advert that was shown.
    /// </summary>
    void ShowInterstitial(Action? onClosed = null);
}

/// <summary>The advert service's one shared instance, made on first use and kept for the application's life.</summary>
public static class AdvertService
{
    private static readonly SharedService<IAdvertService> Slot = new(() => new NoAdverts());

    public static IAdvertService Shared => Slot.instance;

    /// <summary>Whether a service has been provided (else <see cref="Shared"/> is one that shows nothing).</summary>
    public static bool isProvided => Slot.provided;

    /// <summary>Sets what <see cref="Shared"/> is made from; false, and nothing changes, once it has been made.</summary>
    public static bool Provide(Func<IAdvertService> factory) => Slot.Provide(factory);

    private sealed class NoAdverts : IAdvertService
    {
        public void Prepare() { }

        public void ShowInterstitial(Action? onClosed = null) { }
    }
}
