using Canopy.Engine;

namespace TalvoEvents;

// Bindings made from code callables, comparison, list editing and text forms.
public partial class TalvoEvent
{
    /// <summary>
    /// Makes the binding from a callable. One bound to an engine object goes by the method's name, like
    /// a binding from the scene; any other is kept and called directly.
    /// </summary>
    public void Set(Callback? call)
    {
        mMethod = null;
        mParameterInfos = null;
        mArgs = null;
        mTarget = null;
        mParameters = null;
        mMethodName = null;
        mCachedCallback = null;
        mCachedFieldInfo = null;
        mCachedPropertyInfo = null;
        mCached = false;
        mRawDelegate = false;
        if (!IsValid(call)) return;

        mTarget = call!.Target as EngineObject;
        if (mTarget == null)
        {
            mRawDelegate = true;
            mCachedCallback = call;
            mMethodName = null;
        }
        else
        {
            mMethodName = call.Method.Name;
            mRawDelegate = false;
        }
    }

    public override bool Equals(object? obj)
    {
        switch (obj)
        {
            case null:
                return !isValid;
            case Delegate call:
                if (call.Equals(mCachedCallback)) return true;
                return ReferenceEquals(Alive(call.Target as EngineObject), Alive(mTarget))
                       && string.Equals(call.Method.Name, mMethodName, StringComparison.Ordinal);
            case TalvoEvent other:
                // Two bindings that wrap callables have no target or name to tell them apart; their
                // callables do. Without this, removing one callable's binding could remove another's.
                if (mRawDelegate && other.mRawDelegate) return Equals(mCachedCallback, other.mCachedCallback);
                return ReferenceEquals(Alive(mTarget), Alive(other.mTarget))
                       && string.Equals(mMethodName, other.mMethodName, StringComparison.Ordinal);
            default:
                return false;
        }
    }

    public override int GetHashCode() => s_Hash;

    public override string? ToString()
    {
        if (mTarget.IsAlive())
        {
            var cls = GetClassName(mTarget);
            return string.IsNullOrEmpty(mMethodName) ? cls + "/[delegate]" : cls + "/" + mMethodName;
        }
        return mRawDelegate ? "[delegate]" : null;
    }

    private static EngineObject? Alive(EngineObject? o) => o.IsAlive() ? o : null;

    // --- class operations ---------------------------------------------------------------------

    public static string? GetMethodName(Callback? callback) => callback?.Method.Name;

    public static bool IsValid(Callback? callback) => callback != null && callback.Method != null;

    public static bool IsValid(List<TalvoEvent>? list)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.isValid) return true;
        }
        return false;
    }

    /// <summary>Replaces the whole list with one binding made from the callable.</summary>
    public static TalvoEvent? Set(List<TalvoEvent>? list, Callback? callback)
    {
        if (list == null) return null;
        var del = new TalvoEvent(callback);
        list.Clear();
        list.Add(del);
        return del;
    }

    public static void Set(List<TalvoEvent>? list, TalvoEvent del)
    {
        if (list == null) return;
        list.Clear();
        list.Add(del);
    }

    public static TalvoEvent? Add(List<TalvoEvent>? list, Callback? callback) => Add(list, callback, false);

    /// <summary>Adds a binding for the callable unless one equal to it is already there; returns the one in the list.</summary>
    public static TalvoEvent? Add(List<TalvoEvent>? list, Callback? callback, bool oneShot)
    {
        if (list == null)
        {
            Log.Warning("Attempting to add a callback to a list that's null");
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.Equals(callback)) return e;
        }
        var del = new TalvoEvent(callback) { oneShot = oneShot };
        list.Add(del);
        return del;
    }

    public static void Add(List<TalvoEvent>? list, TalvoEvent ev) => Add(list, ev, ev.oneShot);

    /// <summary>
    /// Adds a binding to the same member unless an equal one is there. The new binding shares the given
    /// one's <see cref="Parameter"/> objects, so a value written through one is seen through the other.
    /// </summary>
    public static void Add(List<TalvoEvent>? list, TalvoEvent ev, bool oneShot)
    {
        if (ev.mRawDelegate || !ev.mTarget.IsAlive() || string.IsNullOrEmpty(ev.mMethodName))
        {
            Add(list, ev.mCachedCallback as Callback, oneShot);
            return;
        }
        if (list == null)
        {
            Log.Warning("Attempting to add a callback to a list that's null");
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.Equals(ev)) return;
        }
        var copy = new TalvoEvent(ev.mTarget, ev.mMethodName) { oneShot = oneShot };
        if (ev.mParameters is { Length: > 0 })
        {
            copy.mParameters = new Parameter[ev.mParameters.Length];
            Array.Copy(ev.mParameters, copy.mParameters, ev.mParameters.Length);
        }
        list.Add(copy);
    }

    public static bool Remove(List<TalvoEvent>? list, Callback? callback) => RemoveFirstEqual(list, callback);

    public static bool Remove(List<TalvoEvent>? list, TalvoEvent? ev) => RemoveFirstEqual(list, ev);

    private static bool RemoveFirstEqual(List<TalvoEvent>? list, object? match)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.Equals(match))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>The short name of an object's class, or "&lt;null&gt;".</summary>
    public static string GetClassName(object? obj)
    {
        if (obj == null || (obj is EngineObject eo && !eo.IsAlive())) return "<null>";
        var str = obj.GetType().Name;
        int slash = str.LastIndexOf('/');
        if (slash > 0) str = str[(slash + 1)..];
        return str;
    }

    public static string GetFuncName(object? obj, string? method)
    {
        if (obj == null || (obj is EngineObject eo && !eo.IsAlive())) return "<null>";
        var cls = GetClassName(obj);
        return string.IsNullOrEmpty(method) ? cls : cls + "/" + method;
    }
}
