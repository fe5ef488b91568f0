using System.Reflection;

namespace Canopy.Engine;

/// <summary>Parameterless methods called by name after a delay of scaled time.</summary>
internal static class DelayedCalls
{
    private struct Pending
    {
        public Behaviour owner;
        public string method;
        public MethodInfo? info;
        public double due;
        public bool cancelled;
    }

    private static readonly List<Pending> Calls = new();
    private static readonly List<Pending> Added = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static bool _walking;

    internal static void Schedule(Behaviour owner, string methodName, float seconds)
    {
        var info = Resolve(owner.GetType(), methodName);
        if (info == null)
        {
            Log.Error($"Delayed call failed: '{owner.GetType().Name}' has no parameterless method '{methodName}'.", owner);
            return;
        }
        var p = new Pending { owner = owner, method = methodName, info = info, due = GameTime.timeAsDouble + Math.Max(0f, seconds) };
        (_walking ? Added : Calls).Add(p);
    }

    private static MethodInfo? Resolve(Type t, string name)
    {
        if (Methods.TryGetValue((t, name), out var m)) return m;
        m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        Methods[(t, name)] = m;
        return m;
    }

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
            p.cancelled = true;
            Calls[i] = p;
            if (!p.owner.IsAlive() || !p.owner.sceneObject.activeInHierarchy) continue;
            try { p.info!.Invoke(p.owner, null); }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                Log.Error($"{inner.GetType().Name} in delayed call '{p.method}' on '{p.owner.name}': {inner.Message}", p.owner);
            }
        }
        _walking = false;
        Calls.RemoveAll(static p => p.cancelled);
        Calls.AddRange(Added);
        Added.Clear();
    }

    internal static void Reset()
    {
        Calls.Clear();
        Added.Clear();
        _walking = false;
    }
}
