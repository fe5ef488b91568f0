using System.Collections;

namespace Canopy.Engine;

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, PhysicsStep, Until, While, Routine }

    internal IEnumerator? body;
    internal Behaviour? owner;
    internal WaitKind waitKind;
    internal int resumeFrame;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? child;
    // Started without a handle: the scheduler reuses the record once the routine has ended.
    internal bool unheld;
    // Counts the runs this record has ended, so a ticket from an earlier run of a reused record is stale.
    internal int generation;

    public bool isDone { get; internal set; }

    internal void Finish()
    {
        if (isDone) return;
        isDone = true;
        generation++;
        body = null;
        condition = null;
        child = null;
        if (owner != null) owner.routineCount--;
        owner = null;
    }
}
