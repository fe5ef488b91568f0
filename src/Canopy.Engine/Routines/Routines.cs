using System.Collections;

namespace Canopy.Engine;

/// <summary>Starting routines that nobody needs to wait for.</summary>
public static class Routines
{
    /// <summary>
    /// Runs <paramref name="body"/> on <paramref name="owner"/> as <see cref="Behaviour.StartRoutine"/>
    /// does, but hands out no <see cref="Routine"/>: its record is reused after it ends, so a routine
    /// started for every coin or every effect costs nothing once the game has warmed up.
    /// </summary>
    public static void Run(Behaviour owner, IEnumerator body) => RoutineScheduler.StartUnheld(owner, body);

    /// <summary>
    /// Runs <paramref name="body"/> like <see cref="Run"/> on a reused record, and returns a ticket that
    /// can stop this run or tell that it has ended: a move that stops its previous run before it starts
    /// again then costs nothing. A body object may be started again once its last run's ticket is done.
    /// </summary>
    public static RoutineTicket Start(Behaviour owner, IEnumerator body) => RoutineScheduler.StartTicketed(owner, body);
}

/// <summary>
/// One run of a routine started with <see cref="Routines.Start"/>. Its record is reused by later runs,
/// so the ticket only acts on the run it was issued for; the default ticket is a run that has ended.
/// </summary>
public readonly struct RoutineTicket
{
    private readonly Routine? _record;
    private readonly int _generation;

    internal RoutineTicket(Routine record)
    {
        _record = record;
        _generation = record.generation;
    }

    /// <summary>The run has finished, was stopped, or never started.</summary>
    public bool isDone => _record == null || _record.generation != _generation || _record.isDone;

    /// <summary>Ends the run where it waits; a run that has already ended, or a later run of the record, is left alone.</summary>
    public void Stop()
    {
        if (!isDone) _record!.Finish();
    }
}
