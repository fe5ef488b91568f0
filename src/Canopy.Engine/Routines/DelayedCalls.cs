/*
 * Runs parameterless void methods of a Behaviour, found by name, once a due time on the scaled
 * clock has passed. Schedule resolves the name to a cached delegate and queues an entry; RunDue
 * walks the queue and invokes what is due. During that walk new entries go to a second list,
 * merged in at the end, so a call scheduled from inside a due call waits for a later RunDue.
 * Cancel only flags entries, leaving their removal to RunDue.
 */
using System.Reflection;

namespace Canopy.Engine;

/// <summary>Parameterless methods called by name after a delay of scaled time.</summary>
internal static class DelayedCalls
{
    /// <summary>
    /// A value type: a flag set on an entry read from a list counts only once the entry is written
    /// back by index.
    /// </summary>
    private struct Pending
    {
        public Behaviour owner;
        public string method;
        public Action<Behaviour> call;
        public double due;
        public bool cancelled;
    }

    private static readonly List<Pending> Calls = new();
    private static readonly List<Pending> Added = new();
    // One invoker per type and name, made at the first call: a delegate, because reflection's Invoke
    // builds a new stub the first few times each method runs, deep into a run.
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> Methods = new();
    private static bool _walking;

    internal static void Schedule(Behaviour owner, string methodName, float seconds)
    {
        var call = Resolve(owner.GetType(), methodName);
        if (call == null)
        {
            Log.Error($"Delayed call failed: '{owner.GetType().Name}' has no parameterless void method '{methodName}'.", owner);
            return;
        }
        // A negative delay counts as zero. A delay of 0.5 scheduled at time 10 is due at 10.5.
        var p = new Pending { owner = owner, method = methodName, call = call, due = GameTime.timeAsDouble + Math.Max(0f, seconds) };
        (_walking ? Added : Calls).Add(p);
    }

    private static Action<Behaviour>? Resolve(Type t, string name)
    {
        if (Methods.TryGetValue((t, name), out var call)) return call;
        // Private methods declared on a base class are not found by this lookup.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        call = m == null || m.ReturnType != typeof(void) || m.DeclaringType == null || m.ContainsGenericParameters ? null : Invoker(m);
        // Failures are cached as null too, so reflection searches only once per type and name.
        Methods[(t, name)] = call;
        return call;
    }

    // The open delegate is made through a typed factory called as a delegate too: no reflection
    // invoke, so no runtime-made stub that a later collection would have to free.
    private static Action<Behaviour> Invoker(MethodInfo m)
    {
        var make = typeof(DelayedCalls).GetMethod(nameof(OpenAction), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!)
            .CreateDelegate<Func<MethodInfo, Action<Behaviour>>>();
        return make(m);
    }

    private static Action<Behaviour> OpenAction<T>(MethodInfo m) where T : class
    {
        // An open delegate takes its instance as an argument, so one serves every owner of the
        // type.
        var call = m.CreateDelegate<Action<T>>();
        return owner => call((T)(object)owner);
    }

    /// <summary>
    /// A null name cancels all of the owner's calls. Flagging keeps the indexes steady if RunDue is
    /// walking.
    /// </summary>
    internal static void Cancel(Behaviour owner, string? methodName)
    {
        Mark(Calls, owner, methodName);
        Mark(Added, owner, methodName);

        static void Mark(List<Pending> list, Behaviour owner, string? name)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                if (p.owner == owner && (name == null || p.method == name)) { p.cancelled = true; list[i] = p; }
            }
        }
    }

    internal static bool IsPending(Behaviour owner, string methodName)
    {
        foreach (var p in Calls) if (!p.cancelled && p.owner == owner && p.method == methodName) return true;
        foreach (var p in Added) if (!p.cancelled && p.owner == owner && p.method == methodName) return true;
        return false;
    }

    internal static void RunDue()
    {
        if (Calls.Count == 0 && Added.Count == 0) return;
        _walking = true;
        double now = GameTime.timeAsDouble;
        for (int i = 0; i < Calls.Count; i++)
        {
            var p = Calls[i];
            if (p.cancelled || p.due > now + 1e-6) continue;
            // Flagged before the call, so the method can schedule itself again and IsPending sees
            // only the new entry.
            p.cancelled = true;
            Calls[i] = p;
            // A call whose owner is dead or inactive when due is dropped, not postponed.
            if (!p.owner.IsAlive() || !p.owner.sceneObject.activeInHierarchy) continue;
            try { p.call(p.owner); }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in delayed call '{p.method}' on '{p.owner.name}': {e.Message}", p.owner);
            }
        }
        _walking = false;
        Calls.RemoveAll(static p => p.cancelled);
        // Entries cancelled while in Added arrive flagged; the next walk skips and removes them.
        Calls.AddRange(Added);
        Added.Clear();
    }

    /// <summary>
    /// Methods is kept, as its delegates hold no owner.
    /// </summary>
    internal static void Reset()
    {
        Calls.Clear();
        Added.Clear();
        _walking = false;
    }
}
