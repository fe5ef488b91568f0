using Canopy.Engine;

namespace Canopy.Engine.Tests;

/// <summary>Base for tests that need a fresh engine and a log capture.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly LogCapture log;

    protected EngineTest()
    {
        EngineHost.Reset();
        log = new LogCapture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        EngineHost.Reset();
        GC.SuppressFinalize(this);
    }
}
