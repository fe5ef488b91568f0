using System.Collections;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Plays every sound and piece of music by the name of its clip. The scene holds one audio source per
/// sound on seven group objects; at creation their sources become <see cref="AudioItem"/> records that
/// remember the volume the scene gave them. Also runs the runner's footsteps, half-second fades, the
/// pause music and the stored sound switch ("audio").
/// </summary>
public sealed class AudioController : Behaviour
{
    /// <summary>One audio source; the name of its clip is the sound's name.</summary>
    [Storable]
    public sealed class AudioItem
    {
        public AudioSource? audioSource;
        /// <summary>The source's volume when the item was made; every play restores it.</summary>
        public float defaultVolume;
        /// <summary>Playback position in seconds when the sound was last stopped or paused.</summary>
        public float lastPos;

        public AudioItem() { }

        public AudioItem(AudioSource source)
        {
            audioSource = source;
            defaultVolume = source.volume;
        }
    }

    public enum Fade
    {
        In = 0,
        Out = 1,
    }

    public SceneObject? ambientsRoot;
    public SceneObject? musicsRoot;
    public SceneObject? shortsRoot;
    public SceneObject? playerEffectsRoot;
    public SceneObject? villainEffectsRoot;
    public SceneObject? powerupsRoot;
    public SceneObject? UiEffetcsRoot;

    public List<AudioItem> ambients = new();
    public List<AudioItem> musics = new();
    public List<AudioItem> shorts = new();
    public List<AudioItem> playerEffects = new();
    public List<AudioItem> villainEffects = new();
    public List<AudioItem> powerups = new();
    public List<AudioItem> UiEffetcs = new();

    /// <summary>Length of a fade in seconds; fixed by the code, not a scene setting.</summary>
    [Runtime] public float fadeTime = 0.5f;
    /// <summary>The footsteps have been started and not yet stopped.</summary>
    [Runtime] public bool footStepsTrig;
    [Runtime] public AudioItem? footSteps;

    protected override void OnCreate()
    {
        if (ambientsRoot.IsAlive()) fillAudioSources(ambientsRoot!.GetComponents<AudioSource>(), ambients);
        if (musicsRoot.IsAlive()) fillAudioSources(musicsRoot!.GetComponents<AudioSource>(), musics);
        if (shortsRoot.IsAlive()) fillAudioSources(shortsRoot!.GetComponents<AudioSource>(), shorts);
        if (playerEffectsRoot.IsAlive()) fillAudioSources(playerEffectsRoot!.GetComponents<AudioSource>(), playerEffects);
        if (villainEffectsRoot.IsAlive()) fillAudioSources(villainEffectsRoot!.GetComponents<AudioSource>(), villainEffects);
        if (powerupsRoot.IsAlive()) fillAudioSources(powerupsRoot!.GetComponents<AudioSource>(), powerups);
        if (UiEffetcsRoot.IsAlive()) fillAudioSources(UiEffetcsRoot!.GetComponents<AudioSource>(), UiEffetcs);
        footSteps = getAudoClip("PlayerFootSteps");
        // The player's music volume reaches these through the mixer; every other group plays as effects.
        for (int i = 0; i < musics.Count; i++)
            if (musics[i].audioSource.IsAlive()) musics[i].audioSource!.mixGroup = AudioGroup.Music;
    }

    protected override void OnPhysicsStep() => updateFootSteps();

    private static void fillAudioSources(AudioSource[]? sourcesIN, List<AudioItem> sourcesTO)
    {
        if (sourcesIN == null) return;
        for (int i = 0; i < sourcesIN.Length; i++) sourcesTO.Add(new AudioItem(sourcesIN[i]));
    }

    private static bool soundIsOn => KeyValueStore.GetInt(StoredKeys.Audio, StoredKeys.AudioDefault) != 0;

    private static void reportMissing(string clipName) => Log.Info("Audio clip not found:" + clipName);

    // --- playing and stopping -------------------------------------------------------------------------

    // With the sound switched off nothing is looked up, so nothing is reported either.
    private AudioItem? playable(string clipName)
    {
        if (!soundIsOn) return null;
        var item = getAudoClip(clipName);
        if (item == null) reportMissing(clipName);
        return item;
    }

    public void playSound(string clipName, bool isFade)
    {
        var item = playable(clipName);
        if (item == null) return;
        var source = item.audioSource!;
        source.volume = item.defaultVolume;
        if (isFade) StartRoutine(FadeAudio(item, fadeTime, Fade.In));
        source.Play();
    }

    /// <summary>Plays at the given pitch, which the source keeps for later plays.</summary>
    public void playSoundPitched(string clipName, float pitch)
    {
        var item = playable(clipName);
        if (item == null) return;
        var source = item.audioSource!;
        source.volume = item.defaultVolume;
        source.pitch = pitch;
        source.Play();
    }

    public void playSoundDelayed(string clipName, bool isFade, float delay)
        => StartRoutine(delayedPlayJob(clipName, isFade, delay));

    private IEnumerator delayedPlayJob(string clipName, bool isFade, float delay)
    {
        yield return new WaitForSeconds(delay);
        playSound(clipName, isFade);
    }

    public void stopSound(string clipName, bool isFade)
    {
        var item = getAudoClip(clipName);
        if (item == null)
        {
            reportMissing(clipName);
            return;
        }
        var source = item.audioSource!;
        item.lastPos = source.time;
        if (isFade) StartRoutine(FadeAudio(item, fadeTime, Fade.Out));
        else source.Stop();
    }

    public void pauseSound(string clipName)
    {
        var item = getAudoClip(clipName);
        if (item == null)
        {
            reportMissing(clipName);
            return;
        }
        var source = item.audioSource!;
        item.lastPos = source.time;
        source.Pause();
    }

    public void stopAllSounds()
    {
        stopAll(ambients);
        stopAll(musics);
        stopAll(shorts);
        stopAll(playerEffects);
        stopAll(villainEffects);
        stopAll(powerups);
        stopAll(UiEffetcs);

        static void stopAll(List<AudioItem> items)
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i]?.audioSource is { } source && source.IsAlive()) source.Stop();
        }
    }

    // --- screens ------------------------------------------------------------------------------------

    /// <summary>Switches the ambience and the current screen's music off or on.</summary>
    public void muteGame(bool isMuted)
    {
        string? state = GameGlobals.Instance?.currentGameState;
        if (isMuted)
        {
            stopSound("AmbianceJungle", true);
            if (state == "OnOpeningScene") stopSound("MusicStart", true);
            else if (state == "onPauseGame") stopSound("MusicPause", true);
        }
        else
        {
            playSound("AmbianceJungle", true);
            if (state == "OnOpeningScene") playSound("MusicStart", true);
            else if (state == "onPauseGame") playSound("MusicPause", true);
        }
    }

    /// <summary>Swaps the running music for the pause music and back; chase and combat music are not resumed.</summary>
    public void handlePause(bool isPaused)
    {
        if (isPaused)
        {
            stopSound("MusicGameLoop", false);
            stopSound("MusicStumple", false);
            stopSound("VillainStumple", false);
            stopSound("MusicKungfu", false);
            playSound("MusicPause", false);
        }
        else
        {
            stopSound("MusicPause", false);
            returnToMainTheme();
        }
    }

    public void returnToMainTheme() => playSound("MusicGameLoop", true);

    private static readonly string[] OuchNames = { "PlayerOuch1", "PlayerOuch2", "PlayerOuch3" };

    /// <summary>One of the first three cries; the fourth is played by name elsewhere.</summary>
    public void playRandomOuch() => playSound(OuchNames[GameRandom.Range(1, 4) - 1], false);

    // --- lookup -------------------------------------------------------------------------------------

    /// <summary>
    /// The item whose clip is named <paramref name="clipName"/>: the last match over the seven groups in
    /// order, so a later source with a clip of the same name wins. None when nothing matches.
    /// </summary>
    public AudioItem? getAudoClip(string clipName)
    {
        AudioItem? found = null;
        scan(ambients, clipName, ref found);
        scan(musics, clipName, ref found);
        scan(shorts, clipName, ref found);
        scan(playerEffects, clipName, ref found);
        scan(villainEffects, clipName, ref found);
        scan(powerups, clipName, ref found);
        scan(UiEffetcs, clipName, ref found);
        return found;

        static void scan(List<AudioItem>? items, string name, ref AudioItem? result)
        {
            if (items == null) return;
            for (int i = 0; i < items.Count; i++)
            {
                var source = items[i]?.audioSource;
                if (!source.IsAlive()) continue;
                var clip = source!.clip;
                if (clip != null && string.Equals(clip.name, name, StringComparison.Ordinal)) result = items[i];
            }
        }
    }

    // --- fades and footsteps --------------------------------------------------------------------------

    /// <summary>
    /// Ramps the volume from 0 up to the default (In) or from the default down to 0 and stops (Out), one
    /// step per frame. A fade is not tied to the sound's later state: it runs to its end whatever else
    /// happens to the source.
    /// </summary>
    private IEnumerator FadeAudio(AudioItem audio, float timer, Fade fadeType)
    {
        var source = audio.audioSource!;
        float currentTime = 0f;
        source.volume = fadeType == Fade.In ? 0f : audio.defaultVolume;
        // One wait object for the whole fade: its length is set anew before each yield.
        var wait = new WaitForSeconds(0f);
        while (currentTime <= timer)
        {
            currentTime += GameTime.deltaTime;
            float peakValue = currentTime * (audio.defaultVolume / timer);
            float reversePeakValue = audio.defaultVolume - peakValue;
            source.volume = fadeType == Fade.In ? peakValue : reversePeakValue;
            wait.seconds = GameTime.deltaTime;
            yield return wait;
        }
        if (fadeType == Fade.In) source.volume = audio.defaultVolume;
        else
        {
            source.volume = 0f;
            source.Stop();
        }
    }

    /// <summary>The footsteps follow the runner controller being switched on, and fall silent mid-jump.</summary>
    private void updateFootSteps()
    {
        var controller = GameGlobals.Instance?.controller;
        if (!controller.IsAlive()) return;

        if (!footStepsTrig && controller!.enabled)
        {
            footStepsTrig = true;
            playSound("PlayerFootSteps", false);
        }
        else if (footStepsTrig && !controller!.enabled)
        {
            footStepsTrig = false;
            stopSound("PlayerFootSteps", false);
        }

        if (footSteps?.audioSource is { } source && source.IsAlive())
            source.volume = controller!.isJumping ? 0f : footSteps.defaultVolume;
    }
}
