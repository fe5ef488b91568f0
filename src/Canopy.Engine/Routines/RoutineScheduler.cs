using System.Collections;

namespace Canopy.Engine;

/// <summary>
/// Resumes timed routines. Routines started while others run join at the end of the list and are
/// first resumed on a later pass, so nothing runs twice in one frame.
/// </summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> Running = new();
    private static readonly List<Routine> Started = new();
    private static int _walking;

    public static int count => Running.Count + Started.Count;

    // Records of ended routines that nobody holds, ready for the next one started without a handle.
    private static readonly Stack<Routine> Spare = new();
    private const int SpareBatch = 8;

    internal static Routine? Start(Behaviour owner, IEnumerator? body) => Start(owner, body, unheld: false);

    /// <summary>
    /// Starts a routine whose record is never handed out, so it can be reused once the routine has
    /// ended and left the lists: a routine started many times a second then costs no new record.
    /// </summary>
    internal static void StartUnheld(Behaviour owner, IEnumerator? body) => Start(owner, body, unheld: true);

    /// <summary>
    /// Starts a routine on a reused record as <see cref="StartUnheld"/> does; the ticket, unlike a
    /// handle, knows which run of the record it belongs to, so it never touches a later one.
    /// </summary>
    internal static RoutineTicket StartTicketed(Behaviour owner, IEnumerator? body)
    {
        Begin(owner, body, unheld: true, out var ticket);
        return ticket;
    }

    private static Routine? Start(Behaviour owner, IEnumerator? body, bool unheld)
    {
        var r = Begin(owner, body, unheld, out _);
        return unheld ? null : r;
    }

    private static Routine? Begin(Behaviour owner, IEnumerator? body, bool unheld, out RoutineTicket ticket)
    {
        ticket = default;
        if (body == null) return null;
        if (!owner.isAttached || owner.destroyed || !owner.sceneObject.activeInHierarchy)
        {
            Log.Error($"Routine could not start: the object '{owner.name}' is inactive.", owner);
            return null;
        }
        Routine r;
        if (unheld && Spare.Count == 0)
        {
            // Made a few at a time: the most routines running at once creeps up over a session, and
            // each new high would otherwise cost a record in the middle of play.
            for (int i = 0; i < SpareBatch; i++) Spare.Push(new Routine { unheld = true, isDone = true });
        }
        if (unheld)
        {
            r = Spare.Pop();
            r.isDone = false;
            r.body = body;
            r.owner = owner;
        }
        else r = new Routine { body = body, owner = owner, unheld = unheld };
        owner.routineCount++;
        // Taken before the first step: a body that ends at once leaves a ticket that is already done.
        ticket = new RoutineTicket(r);
        Advance(r);
        if (!r.isDone)
        {
            if (_walking > 0) Started.Add(r);
            else Running.Add(r);
        }
        else Release(r);
        return r;
    }

    private static void Release(Routine r)
    {
        if (r.unheld) Spare.Push(r);
    }

    internal static void Stop(Routine? r) => r?.Finish();

    internal static void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        StopOwned(Running, owner);
        StopOwned(Started, owner);
    }

    private static void StopOwned(List<Routine> list, Behaviour owner)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].owner == owner) list[i].Finish();
    }

    /// <summary>Runs the body to its next wait and records what it waits for.</summary>
    private static void Advance(Routine r)
    {
        var body = r.body!;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"{e.GetType().Name} in a routine of '{r.owner?.name}': {e.Message}\n{e.StackTrace}", r.owner);
            r.Finish();
            return;
        }
        if (r.isDone) return;          // stopped itself from inside
        if (!more) { r.Finish(); return; }

        r.condition = null;
        r.child = null;
        r.resumeFrame = GameTime.frameCount + 1;
        switch (body.Current)
        {
            case null:
                r.waitKind = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.waitKind = Routine.WaitKind.ScaledTime;
                r.resumeAt = GameTime.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                r.waitKind = Routine.WaitKind.RealTime;
                r.resumeAt = GameTime.unscaledTimeAsDouble + w.seconds;
                break;
            case WaitForPhysicsStep:
                r.waitKind = Routine.WaitKind.PhysicsStep;
                break;
            case WaitUntil w:
                r.waitKind = Routine.WaitKind.Until;
                r.condition = w.condition;
                break;
            case WaitWhile w:
                r.waitKind = Routine.WaitKind.While;
                r.condition = w.condition;
                break;
            case Routine other:
                r.waitKind = Routine.WaitKind.Routine;
                r.child = other;
                break;
            case IEnumerator nested:
                r.waitKind = Routine.WaitKind.Routine;
                r.child = r.owner != null ? Start(r.owner, nested) : null;
                break;
            default:
                r.waitKind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time, a condition or another routine.</summary>
    internal static void ResumeFrameWaiters() => Walk(physics: false);

    /// <summary>Resumes routines waiting for the physics step that has just run.</summary>
    internal static void ResumePhysicsWaiters() => Walk(physics: true);

    private static void Walk(bool physics)
    {
        _walking++;
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = Running[i];
            if (r.isDone || !Ready(r, physics)) continue;
            Advance(r);
        }
        _walking--;
        if (_walking == 0)
        {
            int kept = 0;
            for (int i = 0; i < Running.Count; i++)
            {
                var r = Running[i];
                if (r.isDone) Release(r);
                else Running[kept++] = r;
            }
            Running.RemoveRange(kept, Running.Count - kept);
            if (Started.Count > 0)
            {
                for (int i = 0; i < Started.Count; i++)
                {
                    if (!Started[i].isDone) Running.Add(Started[i]);
                    else Release(Started[i]);
                }
                Started.Clear();
            }
        }
    }

    private static bool Ready(Routine r, bool physics)
    {
        if (physics) return r.waitKind == Routine.WaitKind.PhysicsStep;
        if (GameTime.frameCount < r.resumeFrame) return false;
        switch (r.waitKind)
        {
            case Routine.WaitKind.NextFrame: return true;
            // A tiny tolerance so that waiting exactly one frame's length resumes on the next frame.
            case Routine.WaitKind.ScaledTime: return GameTime.timeAsDouble >= r.resumeAt - 1e-6;
            case Routine.WaitKind.RealTime: return GameTime.unscaledTimeAsDouble >= r.resumeAt - 1e-6;
            case Routine.WaitKind.Until: return Evaluate(r, expected: true);
            case Routine.WaitKind.While: return Evaluate(r, expected: false);
            case Routine.WaitKind.Routine: return r.child == null || r.child.isDone;
            default: return false;
        }
    }

    private static bool Evaluate(Routine r, bool expected)
    {
        try { return r.condition == null || r.condition() == expected; }
        catch (Exception e)
        {
            Log.Error($"{e.GetType().Name} in a routine's wait condition on '{r.owner?.name}': {e.Message}", r.owner);
            r.Finish();
            return false;
        }
    }

    internal static void Reset()
    {
        Running.Clear();
        Started.Clear();
        Spare.Clear();
        _walking = 0;
    }
}
