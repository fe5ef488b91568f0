/*
 * Runs a list of callbacks when its owner calls Invoke. Stored listeners go first, in list order:
 * each is a target plus a method name, which Resolve turns into a MethodInfo by reflection and
 * InvokeStored calls with the one argument its kind selects. Delegates added by code follow, in
 * the order they were added. Failed lookups and exceptions thrown by listeners go to Log.Error, so
 * later listeners still get their turn.
 */
using System.Reflection;

namespace Canopy.Engine;

/// <summary>How a stored listener passes its argument.</summary>
public enum ListenerArgument { None, Int, Float, String, Bool, Object }

/// <summary>A listener stored with the scene: a target object and the name of a method on it.</summary>
[Storable]
public sealed class StoredListener
{
    public EngineObject? target;
    public string methodName = "";
    public ListenerArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    public StoredListener() { }

    public StoredListener(EngineObject? target, string methodName)
    {
        this.target = target;
        this.methodName = methodName;
    }
}

/// <summary>
/// The engine event list: listeners stored with the scene and called by name, plus listeners added by
/// code. A stored listener whose target is gone or whose method is missing logs an error and the rest
/// still run.
/// </summary>
[Storable]
public sealed class EventList
{
    public List<StoredListener> storedListeners = new();
    [Runtime] private List<Action>? _codeListeners;
    [Runtime] private Action[] _snapshot = Array.Empty<Action>();

    /// <summary>
    /// Shared by all lists. The argument kind is part of the key so that overloads stay apart:
    /// Play() and Play(int) on one type get separate entries.
    /// </summary>
    private static readonly Dictionary<(Type, string, ListenerArgument), MethodInfo?> Methods = new();

    public int storedCount => storedListeners.Count;

    /// <summary>
    /// The argument kind stays None, so the name must be that of a public instance method without
    /// parameters.
    /// </summary>
    public void AddStored(EngineObject target, string methodName) => storedListeners.Add(new StoredListener(target, methodName));

    public void AddListener(Action listener) => (_codeListeners ??= new List<Action>()).Add(listener);
    public void RemoveListener(Action listener) => _codeListeners?.Remove(listener);
    public void RemoveAllListeners() => _codeListeners?.Clear();

    public void Invoke()
    {
        // Count is read again on each pass, so a stored listener appended during the call runs in
        // this same Invoke.
        for (int i = 0; i < storedListeners.Count; i++) InvokeStored(storedListeners[i]);
        if (_codeListeners == null || _codeListeners.Count == 0) return;
        // Listeners may add or remove listeners while being called: walk a snapshot.
        int n = _codeListeners.Count;
        // The array only grows: with 5 slots and 3 listeners it is reused, and n rather than its
        // length bounds the loop.
        if (_snapshot.Length < n) _snapshot = new Action[n];
        _codeListeners.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            // Emptying the slot keeps the reused array from holding a listener, and whatever it
            // captured, after the call.
            _snapshot[i] = null!;
            try { a(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in an event listener: {e.Message}\n{e.StackTrace}"); }
        }
    }

    private static void InvokeStored(StoredListener l)
    {
        if (!l.target.IsAlive())
        {
            Log.Error($"Event listener '{l.methodName}' has no target.");
            return;
        }
        var target = l.target!;
        var m = Resolve(target.GetType(), l.methodName, l.argument);
        if (m == null)
        {
            Log.Error($"Event listener: '{target.GetType().Name}' on '{target.name}' has no method '{l.methodName}'.", target);
            return;
        }
        // The boxed value must fit the signature Resolve searched for, so a new argument kind
        // needs a case in both switches.
        object?[]? args = l.argument switch
        {
            ListenerArgument.None => null,
            ListenerArgument.Int => new object?[] { l.intArgument },
            ListenerArgument.Float => new object?[] { l.floatArgument },
            ListenerArgument.String => new object?[] { l.stringArgument },
            ListenerArgument.Bool => new object?[] { l.boolArgument },
            _ => new object?[] { l.objectArgument },
        };
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw; the inner exception carries the real type
            // and message.
            var inner = e.InnerException ?? e;
            Log.Error($"{inner.GetType().Name} in event listener '{l.methodName}' on '{target.name}': {inner.Message}", target);
        }
    }

    private static MethodInfo? Resolve(Type t, string name, ListenerArgument arg)
    {
        if (Methods.TryGetValue((t, name, arg), out var m)) return m;
        Type[] sig = arg switch
        {
            ListenerArgument.None => Type.EmptyTypes,
            ListenerArgument.Int => new[] { typeof(int) },
            ListenerArgument.Float => new[] { typeof(float) },
            ListenerArgument.String => new[] { typeof(string) },
            ListenerArgument.Bool => new[] { typeof(bool) },
            _ => Type.EmptyTypes,
        };
        // Matches by name and parameter count alone, because the parameter may be any declared
        // type; the first match wins.
        if (arg == ListenerArgument.Object)
        {
            foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                if (candidate.Name == name && candidate.GetParameters().Length == 1) { m = candidate; break; }
        }
        else m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, sig, null);
        // A miss is stored as null too, so a missing method is searched for once, though
        // InvokeStored logs it on each call.
        Methods[(t, name, arg)] = m;
        return m;
    }
}
