using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The main scene: the world, the runner and its chasers, the hub with its controllers, the sounds,
/// the interface and the game states that wire the flow. Built in steps so the boot bar moves.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public static IEnumerable<float> Build(Scene scene)
    {
        // The player's segments are proven on a worker while the rest is built; the track takes them.
        PlayerSegments.BeginLoad();
        var world = WorldBuilder.Build();
        yield return 0.15f;
        var cast = CastBuilder.Build();
        yield return 0.3f;
        var sounds = SoundBuilder.Build();
        yield return 0.55f;
        var ui = InterfaceBuilder.Build();
        yield return 0.7f;
        var hub = HubBuilder.Build(world, cast, sounds, ui);
        yield return 0.85f;
        FlowBuilder.Build(hub, ui);
        yield return 1f;
    }
}
