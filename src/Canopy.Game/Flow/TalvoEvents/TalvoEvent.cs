using System.Reflection;
using System.Text;
using Canopy.Engine;

namespace TalvoEvents;

/// <summary>
/// A call stored with the scene that names its member by text: a method of <see cref="target"/> with
/// its arguments, or a field or property of it that receives one value. The member is found by .NET
/// reflection at first use and the result is kept on the binding, so each binding pays for the lookup
/// once. The type names in log lines are the .NET type's short name (<see cref="Type.Name"/>).
/// </summary>
[Storable]
public partial class TalvoEvent
{
    public delegate void Callback();
    public delegate bool BoolCallback();
    public delegate Behaviour BehaviourCallback();
    public delegate EngineObject EngineObjectCallback();
    public delegate object SystemObjectCallback();

    public static readonly BindingFlags MethodFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
    public static readonly BindingFlags FieldFlags = BindingFlags.Public | BindingFlags.Instance;

    // Bindings are compared by target and member name, both of which can be rewritten; one hash for
    // all of them keeps a binding findable in a hashed set whatever it is changed to.
    private static readonly int s_Hash = nameof(TalvoEvent).GetHashCode(StringComparison.Ordinal);

    // Editor aids, stored but never read by the game.
    public string mEventName = "Event";
    public bool mShowGroup = true;
    public bool mUpdateEntryList = true;
    public Entry[]? mEntryList;

    public EngineObject? mTarget;
    public string? mMethodName;
    public Parameter[]? mParameters;
    public bool mCached;
    public bool oneShot;

    [Runtime] internal Delegate? mCachedCallback;
    [Runtime] internal FieldInfo? mCachedFieldInfo;
    [Runtime] internal PropertyInfo? mCachedPropertyInfo;
    [Runtime] internal bool mRawDelegate;
    [Runtime] internal MethodInfo? mMethod;
    [Runtime] internal ParameterInfo[]? mParameterInfos;
    [Runtime] internal object?[]? mArgs;

    public TalvoEvent() { }

    public TalvoEvent(EngineObject? target, string? methodName) => Set(target, methodName);

    public TalvoEvent(Callback? call) => Set(call);

    /// <summary>The object whose member is used. Writing it forgets the resolution and the stored parameters.</summary>
    public EngineObject? target
    {
        get => mTarget;
        set
        {
            mTarget = value;
            Unresolve();
        }
    }

    /// <summary>The member's name. Writing it forgets the resolution and the stored parameters.</summary>
    public string? methodName
    {
        get => mMethodName;
        set
        {
            mMethodName = value;
            Unresolve();
        }
    }

    /// <summary>The arguments, fitted to the member once it has been resolved.</summary>
    public Parameter[]? parameters
    {
        get
        {
            if (!mCached) Cache(true);
            return mParameters;
        }
    }

    public bool isValid
    {
        get
        {
            if (!mCached) Cache(true);
            if (mRawDelegate && mCachedCallback != null) return true;
            if (mCachedFieldInfo != null || mCachedPropertyInfo != null) return true;
            return ExistMethod() || ExistField();
        }
    }

    public bool isEnabled
    {
        get
        {
            if (!mCached) Cache(true);
            if (mRawDelegate && mCachedCallback != null) return true;
            if (!mTarget.IsAlive()) return false;
            return mTarget is not Behaviour b || b.enabled;
        }
    }

    public void Set(EngineObject? target, string? methodName)
    {
        Clear();
        mTarget = target;
        mMethodName = methodName;
    }

    public void Clear()
    {
        mMethod = null;
        mParameterInfos = null;
        mArgs = null;
        mTarget = null;
        mMethodName = null;
        mParameters = null;
        mCachedCallback = null;
        mCachedFieldInfo = null;
        mCachedPropertyInfo = null;
        mCached = false;
        mRawDelegate = false;
    }

    private void Unresolve()
    {
        mCached = false;
        mMethod = null;
        mParameterInfos = null;
        mParameters = null;
        mCachedCallback = null;
        mCachedFieldInfo = null;
        mCachedPropertyInfo = null;
        mRawDelegate = false;
    }

    // --- resolution ---------------------------------------------------------------------------

    /// <summary>Finds the member named <see cref="mMethodName"/> on the target and fits the parameters to it.</summary>
    internal void Cache(bool showError)
    {
        mCached = true;
        if (mRawDelegate) return;
        if (mCachedCallback != null && ReferenceEquals(mCachedCallback.Target as EngineObject, mTarget)
            && string.Equals(mCachedCallback.Method.Name, mMethodName, StringComparison.Ordinal))
            return;
        if (!mTarget.IsAlive() || string.IsNullOrEmpty(mMethodName)) return;

        var targetType = mTarget!.GetType();
        mMethod = null;
        for (var t = targetType; t != null; t = t.BaseType)
        {
            try
            {
                mMethod = t.GetMethod(mMethodName, MethodFlags);
            }
            catch (Exception e)
            {
                // Overloads make a name ambiguous at this level; a base class may still declare just one.
                Log.Error(e.Message + " Inner exception: " + e.InnerException, mTarget);
            }
            if (mMethod != null) break;
        }

        if (mMethod != null)
        {
            mParameterInfos = mMethod.GetParameters();
            if (mParameterInfos.Length > 0)
            {
                mCachedCallback = null;
                if (mParameters == null || mParameters.Length != mParameterInfos.Length)
                {
                    mParameters = new Parameter[mParameterInfos.Length];
                    for (int i = 0; i < mParameters.Length; i++) mParameters[i] = new Parameter();
                }
                for (int i = 0; i < mParameters.Length; i++)
                {
                    var p = mParameters[i];
                    if (p == null) continue;
                    var pt = mParameterInfos[i].ParameterType;
                    // Constants for ref/out/in arguments are chosen by the type they carry.
                    p.expectedType = pt.IsByRef ? pt.GetElementType()! : pt;
                    p.name = mParameterInfos[i].Name;
                }
                return;
            }
            mCachedCallback = BuildCallback(mMethod, mTarget);
            mArgs = null;
            mParameters = null;
            return;
        }

        mParameterInfos = null;
        mArgs = null;
        mCachedCallback = null;
        for (var t = targetType; t != null; t = t.BaseType)
        {
            try
            {
                mCachedFieldInfo = t.GetField(mMethodName, FieldFlags);
                if (mCachedFieldInfo == null) mCachedPropertyInfo = t.GetProperty(mMethodName, FieldFlags);
            }
            catch (Exception)
            {
                mCachedFieldInfo = null;
                mCachedPropertyInfo = null;
                break;
            }
            if (mCachedFieldInfo != null || mCachedPropertyInfo != null) break;
        }

        if (mCachedFieldInfo != null || mCachedPropertyInfo != null)
        {
            var p = mParameters is { Length: 1 } && mParameters[0] != null ? mParameters[0] : new Parameter();
            mParameters = new[] { p };
            p.expectedType = mCachedFieldInfo != null ? mCachedFieldInfo.FieldType : mCachedPropertyInfo!.PropertyType;
            p.name = mMethodName;
            return;
        }

        if (showError)
            Log.Error("Could not find method or field '" + mMethodName + "' on " + targetType.Name, mTarget);
    }

    /// <summary>A direct callable for a method without parameters, of the kind its result calls for.</summary>
    private static Delegate BuildCallback(MethodInfo method, object target)
    {
        var result = method.ReturnType;
        Type kind;
        if (result == typeof(bool)) kind = typeof(BoolCallback);
        else if (result.IsSubclassOf(typeof(Behaviour))) kind = typeof(BehaviourCallback);
        else if (result.IsSubclassOf(typeof(EngineObject))) kind = typeof(EngineObjectCallback);
        else if (result != typeof(void)) kind = typeof(SystemObjectCallback);
        else kind = typeof(Callback);

        // A value result cannot bind to an object-returning delegate; box it through a typed wrapper.
        if (kind == typeof(SystemObjectCallback) && result.IsValueType)
        {
            var func = Bind(typeof(Func<>).MakeGenericType(result), method, target);
            return (Delegate)BoxingWrapper.MakeGenericMethod(result).Invoke(null, new object[] { func })!;
        }
        return Bind(kind, method, target);
    }

    private static Delegate Bind(Type kind, MethodInfo method, object target)
        => method.IsStatic ? Delegate.CreateDelegate(kind, method) : Delegate.CreateDelegate(kind, target, method);

    private static readonly MethodInfo BoxingWrapper =
        typeof(TalvoEvent).GetMethod(nameof(Boxed), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static SystemObjectCallback Boxed<T>(Func<T> call) => () => call()!;

    // --- execution ----------------------------------------------------------------------------

    /// <summary>Calls the method or assigns the field or property; true when something was called or assigned.</summary>
    public bool Execute()
    {
        if (!mCached || (mCachedFieldInfo == null && mCachedPropertyInfo == null && mMethod == null)) Cache(true);

        if (mCachedFieldInfo != null && mParameters is { Length: > 0 } && mParameters[0] != null)
        {
            var p = mParameters[0];
            p.value = null;
            mCachedFieldInfo.SetValue(mTarget, p.value);
            return true;
        }
        if (mCachedPropertyInfo != null && mParameters is { Length: > 0 } && mParameters[0] != null)
        {
            var p = mParameters[0];
            p.value = null;
            mCachedPropertyInfo.SetValue(mTarget, p.value);
            return true;
        }
        if (mCachedCallback != null)
        {
            Call(mCachedCallback);
            return true;
        }
        if (mMethod == null) return false;

        if (mParameters == null || mParameters.Length == 0)
        {
            try { mMethod.Invoke(mTarget, null); }
            catch (ArgumentException e) { LogInvokeError(e); }
            catch (TargetParameterCountException e) { LogInvokeError(e); }
            return true;
        }

        if (mArgs == null || mArgs.Length != mParameters.Length) mArgs = new object?[mParameters.Length];
        for (int i = 0; i < mParameters.Length; i++)
        {
            var p = mParameters[i];
            if (p == null)
            {
                mArgs[i] = null;
                continue;
            }
            if (p.paramRefType == ParameterType.Reference) p.value = null;
            mArgs[i] = p.value;
        }

        // Errors thrown inside the method arrive wrapped and go to the caller; a bare argument error
        // means the values did not fit the parameters.
        try { mMethod.Invoke(mTarget, mArgs); }
        catch (ArgumentException e) { LogInvokeError(e); }
        catch (TargetParameterCountException e) { LogInvokeError(e); }

        var infos = mParameterInfos;
        for (int i = 0; i < mArgs.Length; i++)
        {
            if (infos != null && i < infos.Length && (infos[i].IsOut || infos[i].IsIn) && mParameters[i] != null)
                mParameters[i].value = mArgs[i];
            mArgs[i] = null;   // don't keep arguments alive between calls
        }
        return true;
    }

    private static void Call(Delegate callback)
    {
        switch (callback)
        {
            case Callback c: c(); break;
            case BoolCallback b: b(); break;
            case BehaviourCallback b: b(); break;
            case EngineObjectCallback e: e(); break;
            case SystemObjectCallback s: s(); break;
            default: callback.DynamicInvoke(); break;
        }
    }

    /// <summary>Reports argument values that do not fit the method's parameters.</summary>
    internal void LogInvokeError(Exception error)
    {
        var text = new StringBuilder("Error calling ");
        if (mTarget.IsAlive()) text.Append(mTarget!.GetType().Name).Append('.');
        text.Append(mMethod?.Name).Append(": ").Append(error.Message);

        text.Append("\n  Expected: ");
        var infos = mMethod?.GetParameters();
        if (infos == null || infos.Length == 0) text.Append("no arguments");
        else
        {
            text.Append(infos[0]);
            for (int i = 1; i < infos.Length; i++) text.Append(", ").Append(infos[i].ParameterType);
        }

        text.Append("\n  Received: ");
        if (mParameters == null || mParameters.Length == 0) text.Append("no arguments");
        else
        {
            for (int i = 0; i < mParameters.Length; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(mParameters[i]?.type ?? typeof(void));
            }
        }
        text.Append('\n');
        Log.Error(text.ToString(), mTarget);
    }

    // --- validity -----------------------------------------------------------------------------

    public bool ExistMethod()
    {
        if (!mTarget.IsAlive() || string.IsNullOrEmpty(mMethodName)) return false;
        for (var t = mTarget!.GetType(); t != null; t = t.BaseType)
        {
            try
            {
                if (t.GetMethod(mMethodName, MethodFlags) != null) return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
        return false;
    }

    public bool ExistField()
    {
        if (!mTarget.IsAlive() || string.IsNullOrEmpty(mMethodName)) return false;
        for (var t = mTarget!.GetType(); t != null; t = t.BaseType)
        {
            try
            {
                if (t.GetField(mMethodName, FieldFlags) != null || t.GetProperty(mMethodName, FieldFlags) != null) return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
        return false;
    }

    // --- lists --------------------------------------------------------------------------------

    /// <summary>
    /// Runs a list in order. One-shot entries leave the list after running; bindings may change the list
    /// while it runs, and entries they append wait for the next run.
    /// </summary>
    public static void Execute(List<TalvoEvent>? list)
    {
        if (list == null) return;
        // Only the entries present when the run began take part; the bound shrinks with each one-shot
        // removal so that appended entries do not slide into the run.
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            if (i >= list.Count) return;
            var e = list[i];
            if (e == null)
            {
                i++;
                continue;
            }

            try
            {
                e.Execute();
            }
            catch (Exception error)
            {
                Log.Error(error.InnerException != null ? error.InnerException.Message : error.Message,
                    e.mTarget.IsAlive() ? e.mTarget : null);
            }

            if (i >= list.Count) return;
            if (!ReferenceEquals(list[i], e)) continue;   // the binding changed the list: look at i again
            if (!e.oneShot)
            {
                i++;
                continue;
            }
            list.RemoveAt(i);
            n--;
        }
    }
}
