namespace Canopy.Engine;

/// <summary>
/// The one instance of a service from outside the game: made by the provided factory the first time
/// it is asked for and kept from then on. Until something is provided, <paramref name="fallback"/>
/// makes a service that does nothing. A fresh host forgets both the factory and the instance, so
/// every test starts without the last one's service.
/// </summary>
internal sealed class SharedService<T> where T : class
{
    private readonly Func<T> _fallback;
    private Func<T>? _factory;
    private T? _instance;

    public SharedService(Func<T> fallback)
    {
        _fallback = fallback;
        EngineLoop.Register(new ResetHook(this));
    }

    public T instance => _instance ??= (_factory ?? _fallback)();

    public bool provided => _factory != null;

    /// <summary>False when the instance is already made: it stays the one in use.</summary>
    public bool Provide(Func<T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (_instance != null) return false;
        _factory = factory;
        return true;
    }

    private sealed class ResetHook(SharedService<T> owner) : IEngineSubsystem
    {
        public void Reset()
        {
            owner._factory = null;
            owner._instance = null;
        }
    }
}
