using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>The ghost race: a see-through runner of the same look, its gap in the HUD, and its place in the flow.</summary>
public static class GhostBuilder
{
    // A cool, pale tint: the ghost reads as the runner's double, never as the runner.
    private static readonly Color Tint = new(0.75f, 0.9f, 1.15f, 1f);

    public static GhostRace Wire(HubParts hub, InterfaceParts ui, GameState running, GameState leaveRun)
    {
        var holder = new SceneObject("GhostRunner");
        var model = Humanoid.Build("ghostModel", Characters.Explorer, hub.cast.runnerClips, holder);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            r.color = new Color(Math.Min(1f, r.color.r * Tint.r), Math.Min(1f, r.color.g * Tint.g), Math.Min(1f, r.color.b * Tint.b), r.color.a);

        // Top right, under the record panel's place: the pick-up counters hold the left under the coins.
        var panel = Box(ui.hud, "GhostPanel", anchor: TopRight, pivot: TopRight, size: new Vector2(300, 52), offset: new Vector2(-24, -162), color: Shade).sceneObject;
        var label = Label(panel, "gap", "GHOST 0 M", anchor: Middle, size: new Vector2(280, 46), offset: Vector2.Zero, fontSize: 30,
            color: new Color(0.8f, 0.93f, 1f, 1f), alignment: TextAnchor.MiddleRight);

        var race = hub.hubObject.AddComponent<GhostRace>();
        race.ghostModel = holder;
        race.ghostAnimator = model.GetComponent<Animator>();
        race.hudPanel = panel;
        race.hudLabel = label;

        // After the run is set up (the track's key is known then); given up: the ghost goes.
        running.Events!.List!.Add(Bind.Call(race, nameof(GhostRace.runStarted)));
        leaveRun.Events!.List!.Insert(0, Bind.Call(race, nameof(GhostRace.runStopped)));
        ui.careerKeeper.ghosts = race;
        return race;
    }
}
