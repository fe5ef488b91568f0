namespace Canopy.Engine;

/// <summary>
/// A fresh host drops its scenes without disabling them one by one, so the class-wide rendering
/// state (renderers, cameras, lights, settings) is forgotten here instead.
/// </summary>
internal static class RenderingState
{
    private static bool _registered;

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        EngineLoop.Register(new Hook());
    }

    private sealed class Hook : IEngineSubsystem
    {
        public void Reset()
        {
            RenderList.Clear();
            Camera.ResetAll();
            Light.ResetAll();
            RenderSettings.Reset();
        }
    }
}
