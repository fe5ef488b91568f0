using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The game's class-wide state (singletons, the shared fields of the enemies and moving objects, the
/// lists of placed objects) goes back to its first-load values whenever a fresh host starts. Each class
/// knows its own fields; this only calls them all, so a new one is added here once.
/// </summary>
/// <remarks>
/// Left alone on purpose: caches that depend on types and fixed tables only (the tweener's message
/// lookups, the tutorial's step numbers) and <see cref="Controller.laneWidth"/>, a tuning value the
/// game never writes.
/// </remarks>
internal sealed class GameStatics : IEngineSubsystem
{
    // Registered as soon as the game's code loads, so no host and no test can start without it.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The reset must be in place before any game code runs.")]
    internal static void Register() => EngineLoop.Register(new GameStatics());

    public void Reset()
    {
        GameGlobals.ResetStatics();
        StaticCoroutine.ResetStatics();
        CriticalModeController.ResetStatics();
        DialogWindow.ResetStatics();
        ShopWindow.ResetStatics();
        TutorialController.ResetStatics();
        TalvoTweener.ResetStatics();
        CharacterObstacle.ResetStatics();
        MovingObstacle.ResetStatics();
        MovingCoin.ResetStatics();
        Sign.ResetStatics();
        DecorAnimation.ResetStatics();
        DailyJungle.ResetStatics();
        CareerRecords.ResetStatics();
        GhostRace.ResetStatics();
    }
}
