using Canopy.Engine;

namespace Canopy.Game.Tests;

/// <summary>Which group object of the audio controller a test sound sits on.</summary>
public enum SoundGroup { Ambience, Music, Shorts, Player, Villain, Powerups, Interface }

public readonly record struct TestSound(SoundGroup Group, string Name, float Volume = 1f, float Seconds = 1f);

/// <summary>
/// The hub's scene object as the main scene has it: the hub, the runner controller and the audio
/// controller (and, when asked, the score keeper) on one object, with test sounds on the group objects.
/// </summary>
public sealed class TestHub
{
    public readonly GameGlobals hub;
    public readonly Controller controller;
    public readonly AudioController audio;
    public readonly Achievements? achievements;
    public readonly Dictionary<SoundGroup, SceneObject> roots = new();

    private TestHub(GameGlobals hub, Controller controller, AudioController audio, Achievements? achievements)
    {
        this.hub = hub;
        this.controller = controller;
        this.audio = audio;
        this.achievements = achievements;
    }

    /// <summary>Silent clips of the given length at 8 kHz; the tests never render the mixer unless they say so.</summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[Math.Max(1, (int)(8000 * seconds))], 1, 8000);

    public static TestHub Create(bool withAchievements, params TestSound[] sounds)
    {
        var roots = new Dictionary<SoundGroup, SceneObject>();
        foreach (SoundGroup g in Enum.GetValues<SoundGroup>()) roots[g] = new SceneObject(g + "Root");
        foreach (var s in sounds)
        {
            var source = roots[s.Group].AddComponent<AudioSource>();
            source.clip = Clip(s.Name, s.Seconds);
            source.volume = s.Volume;
        }

        // Built switched off so that every component is attached before the first one is created.
        var go = new SceneObject("GameGlobals");
        go.SetActive(false);
        var hub = go.AddComponent<GameGlobals>();
        var controller = go.AddComponent<Controller>();
        var audio = go.AddComponent<AudioController>();
        var achievements = withAchievements ? go.AddComponent<Achievements>() : null;
        audio.ambientsRoot = roots[SoundGroup.Ambience];
        audio.musicsRoot = roots[SoundGroup.Music];
        audio.shortsRoot = roots[SoundGroup.Shorts];
        audio.playerEffectsRoot = roots[SoundGroup.Player];
        audio.villainEffectsRoot = roots[SoundGroup.Villain];
        audio.powerupsRoot = roots[SoundGroup.Powerups];
        audio.UiEffetcsRoot = roots[SoundGroup.Interface];
        go.SetActive(true);

        Assert.Same(hub, GameGlobals.Instance);
        Assert.Same(controller, hub.controller);
        Assert.Same(audio, hub.audioController);
        var made = new TestHub(hub, controller, audio, achievements);
        foreach (var pair in roots) made.roots[pair.Key] = pair.Value;
        return made;
    }

    /// <summary>The source whose clip carries the name (the first one, in group order).</summary>
    public AudioSource Source(string name)
    {
        foreach (var root in roots.Values)
            foreach (var s in root.GetComponents<AudioSource>())
                if (s.clip?.name == name) return s;
        throw new InvalidOperationException($"No test sound named {name}.");
    }

    public AudioSource Source(SoundGroup group, string name)
    {
        foreach (var s in roots[group].GetComponents<AudioSource>())
            if (s.clip?.name == name) return s;
        throw new InvalidOperationException($"No test sound named {name} in {group}.");
    }
}
