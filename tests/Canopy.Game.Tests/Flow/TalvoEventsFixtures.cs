/*
 * Supplies the components that the binding tests aim at and the base class that sets them up.
 * Bindings find members by name, so these names, parameter types and return types are part of the
 * tests and cannot be changed freely. Probe records what reaches it, Source holds values to be
 * read, and the remaining classes offer names that are hidden or overloaded. ProbeTest gives each
 * test its own Probe on a new scene object.
 */
using System.Numerics;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public enum Mood { Calm = 0, Wild = 2 }

/// <summary>A component with members of every kind that bindings reach, recording what they receive.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Order of the calls made. The Take methods and Twice do not write here; the former leave
    /// their argument in last.
    /// </summary>
    public readonly List<string> calls = new();
    public object? last;
    public int count;
    public string label = "";
    public Vector3 spot;
    /// <summary>
    /// A test must set this before RemoveFirst or ClearList is bound; pointing it at the list being
    /// executed lets a binding change that list while it runs.
    /// </summary>
    public List<TalvoEvent>? ownList;

    public int Level { get; set; }
    public static int Shared { get; set; }

    public void Ping() => calls.Add("Ping");
    public bool Check() { calls.Add("Check"); return true; }
    /// <summary>
    /// Self, AsBehaviour and AsEngineObject return the same object and differ only in the declared
    /// return type.
    /// </summary>
    public Probe Self() { calls.Add("Self"); return this; }
    public SceneObject Owner() { calls.Add("Owner"); return sceneObject; }
    public Behaviour AsBehaviour() { calls.Add("AsBehaviour"); return this; }
    public EngineObject AsEngineObject() { calls.Add("AsEngineObject"); return this; }
    public int Number() { calls.Add("Number"); return 7; }
    public string Text() { calls.Add("Text"); return "t"; }
    /// <summary>
    /// Has no instance to record on, so it counts in a static field, which keeps its count from one
    /// test to the next.
    /// </summary>
    public static void StaticPing() => StaticCalls++;
    public static int StaticCalls;

    public void TakeString(string v) => last = v;
    public void TakeInt(int v) => last = v;
    public void TakeFloat(float v) => last = v;
    public void TakeDouble(double v) => last = v;
    public void TakeBool(bool v) => last = v;
    public void TakeColor(Color v) => last = v;
    public void TakeVector2(Vector2 v) => last = v;
    public void TakeVector3(Vector3 v) => last = v;
    public void TakeVector4(Vector4 v) => last = v;
    public void TakeMood(Mood v) => last = v;
    public void TakeObject(object? v) => last = v;
    public void TakeProbe(Probe? v) => last = v;

    /// <summary>
    /// Joins both arguments, so Pair(3, "b") leaves "3:b" and shows their order.
    /// </summary>
    public void Pair(int a, string b) { last = a + ":" + b; calls.Add("Pair"); }
    public void Add(int amount) { count += amount; calls.Add("Add" + amount); }
    public void Twice(int value, out int doubled) => doubled = value * 2;
    public void Throw(int code) => throw new InvalidOperationException("thrown " + code);
    public void ThrowPlain() => throw new InvalidOperationException("thrown plain");

    public void Mark(string tag) => calls.Add(tag);
    public void RemoveFirst() { calls.Add("RemoveFirst"); ownList!.RemoveAt(0); }
    public void ClearList() { calls.Add("ClearList"); ownList!.Clear(); }
}

/// <summary>Reads for Reference arguments.</summary>
public class Source : Behaviour
{
    public int amount;
    public string word = "";
    public int Power { get; set; }
}

public class PingBase : Behaviour
{
    public void Ping() => Pinged++;
    public int Pinged;
    /// <summary>
    /// The prefix tells which overload ran: "base 4" from here, "derived x" from the string
    /// overload in PingDerived.
    /// </summary>
    public void Over(int v) => last = "base " + v;
    public string? last;
}

/// <summary>Hides the base's method with a field of the same name, and overloads one of its methods.</summary>
public class PingDerived : PingBase
{
    /// <summary>
    /// On this type the name "Ping" leads to an int field first, while the inherited method of that
    /// name still exists in PingBase.
    /// </summary>
    public new int Ping;
    public void Over(string v) => last = "derived " + v;
}

/// <summary>
/// Two methods that share a name and a parameter count, so only the parameter type can tell them
/// apart.
/// </summary>
public class Overloaded : Behaviour
{
    public void Both(int v) { }
    public void Both(string v) { }
}

/// <summary>A fresh engine with a log capture and one probe component to bind to.</summary>
public abstract class ProbeTest : GameTest
{
    protected readonly Probe _probe;

    protected ProbeTest()
    {
        // The base constructor runs before this one and a derived test's constructor after it, so
        // derived tests can use _probe from their first line.
        _probe = new SceneObject("probe").AddComponent<Probe>();
    }
}
