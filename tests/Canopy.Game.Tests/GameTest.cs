using Canopy.Engine.Tests;

namespace Canopy.Game.Tests;

/// <summary>
/// Base for tests that build game objects: a fresh host and a log capture, before the test and after
/// it. The host's reset also clears the game's class-wide state (its singletons and shared lists), so a
/// test never needs to clear any of it by hand.
/// </summary>
public abstract class GameTest : EngineTest
{
}
