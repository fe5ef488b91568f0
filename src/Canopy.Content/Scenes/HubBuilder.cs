using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

public sealed record HubParts(SceneObject hubObject, GameGlobals hub, AudioController audio, TimeControl time,
    CastParts cast, WorldParts world);

/// <summary>The hub's object with the controllers that sit beside it.</summary>
public static class HubBuilder
{
    public static HubParts Build(WorldParts world, CastParts cast, SoundParts sounds, InterfaceParts ui)
    {
        var o = new SceneObject("GameController");
        // The hub first: it registers at creation and the others reach it then.
        var hub = o.AddComponent<GameGlobals>();
        hub.bendingX = 0f;
        hub.bendingY = 1.2f;
        hub.highScorePanel = ui.highScorePanel;

        o.AddComponent<Controller>();
        o.AddComponent<CameraController>();
        var audio = o.AddComponent<AudioController>();
        audio.ambientsRoot = sounds.groups[(int)SoundGroup.Ambience];
        audio.musicsRoot = sounds.groups[(int)SoundGroup.Music];
        audio.shortsRoot = sounds.groups[(int)SoundGroup.Shorts];
        audio.playerEffectsRoot = sounds.groups[(int)SoundGroup.PlayerEffects];
        audio.villainEffectsRoot = sounds.groups[(int)SoundGroup.VillainEffects];
        audio.powerupsRoot = sounds.groups[(int)SoundGroup.Powerups];
        audio.UiEffetcsRoot = sounds.groups[(int)SoundGroup.Interface];
        o.AddComponent<TouchController>();
        var time = o.AddComponent<TimeControl>();
        return new HubParts(o, hub, audio, time, cast, world);
    }
}
