using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

/// <summary>Writes every callback it receives to a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string label = "";

    private void Note(string what) => Journal.Add($"{label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnQuit() => Note("quit");
}

/// <summary>A behaviour that overrides nothing: it must cost nothing per frame.</summary>
public class Silent : Behaviour { }
