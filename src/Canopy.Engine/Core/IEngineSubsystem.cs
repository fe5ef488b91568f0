namespace Canopy.Engine;

/// <summary>
/// A part of the engine that needs a fixed place in the frame (physics contacts, UI hit-testing,
/// audio). Registered once; the loop calls it at the points named here.
/// </summary>
public interface IEngineSubsystem
{
    /// <summary>After input is polled, before any game callback.</summary>
    void AfterInput() { }

    /// <summary>After every physics step's OnPhysicsStep callbacks (trigger contacts are resolved here).</summary>
    void AfterPhysicsStep() { }

    /// <summary>At the end of the frame, after deferred destruction.</summary>
    void EndOfFrame() { }

    /// <summary>Forget all state: a fresh host is starting.</summary>
    void Reset() { }
}
