using System.Collections;

namespace Canopy.Engine;

/// <summary>Starting routines that nobody needs to stop or wait for.</summary>
public static class Routines
{
    /// <summary>
    /// Runs <paramref name="body"/> on <paramref name="owner"/> as <see cref="Behaviour.StartRoutine"/>
    /// does, but hands out no <see cref="Routine"/>: its record is reused after it ends, so a routine
    /// started for every coin or every effect costs nothing once the game has warmed up.
    /// </summary>
    public static void Run(Behaviour owner, IEnumerator body) => RoutineScheduler.StartUnheld(owner, body);
}
