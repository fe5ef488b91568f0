/*
 * Turns a target, a member name and constant values into event objects that hold the call or
 * assignment as data. Call and Assign pass each value through Constant, which files it in the
 * parameter field for its runtime type; Show and Hide are Call with a single bool. Nothing is kept
 * between calls.
 */
using System.Numerics;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Content;

/// <summary>Builds the bindings that wire the scene, as a scene editor would store them.</summary>
public static class Bind
{
    /// <summary>A binding calling <paramref name="method"/> on the target with constant arguments.</summary>
    public static TalvoEvent Call(EngineObject target, string method, params object[] args)
    {
        var e = new TalvoEvent(target, method);
        // Without arguments, mParameters stays as the constructor left it.
        if (args.Length > 0)
        {
            var ps = new TalvoEvent.Parameter[args.Length];
            for (int i = 0; i < args.Length; i++) ps[i] = Constant(args[i]);
            e.mParameters = ps;
        }
        return e;
    }

    /// <summary>A binding assigning one constant to a field or property of the target.</summary>
    public static TalvoEvent Assign(EngineObject target, string member, object value)
        => new(target, member) { mParameters = new[] { Constant(value) } };

    /// <summary>
    /// Yields one parameter with argBoolValue true; nameof keeps the stored method name in step
    /// with a rename.
    /// </summary>
    public static TalvoEvent Show(SceneObject target) => Call(target, nameof(SceneObject.SetActive), true);
    public static TalvoEvent Hide(SceneObject target) => Call(target, nameof(SceneObject.SetActive), false);

    /// <summary>
    /// Copies the array into a new list, but the events themselves are shared with the caller.
    /// </summary>
    public static TalvoEventList List(params TalvoEvent[] events) => new() { List = new List<TalvoEvent>(events) };

    private static TalvoEvent.Parameter Constant(object value)
    {
        var p = new TalvoEvent.Parameter();
        // Matches the exact boxed type with no numeric widening: 5 goes to argIntValue, 5f to
        // argFloatValue, and 5L throws.
        switch (value)
        {
            case string s: p.argStringValue = s; break;
            case int i: p.argIntValue = i; break;
            case float f: p.argFloatValue = f; break;
            case double d: p.argDoubleValue = d; break;
            case bool b: p.argBoolValue = b; break;
            case Color c: p.argColor = c; break;
            case Vector2 v2: p.argVector2 = v2; break;
            case Vector3 v3: p.argVector3 = v3; break;
            case Vector4 v4: p.argVector4 = v4; break;
            // A boxed enum does not match the int case, so it is converted here; a value outside
            // int's range throws OverflowException.
            case Enum en: p.argIntValue = Convert.ToInt32(en, System.Globalization.CultureInfo.InvariantCulture); break;
            case EngineObject o: p.obj = o; break;
            default: throw new ArgumentException($"A binding cannot store a constant of type {value.GetType().Name}.");
        }
        return p;
    }
}
