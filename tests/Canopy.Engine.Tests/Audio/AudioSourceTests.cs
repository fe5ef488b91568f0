/*
 * Checks AudioSource as the link between scene objects and AudioMixer.Shared. A source owns a
 * voice, passes its settings to it, and has it in the shared mixer only while the source is active
 * and enabled. The tests switch, copy or destroy the owner, then render the shared mixer to hear
 * the effect. Voice counts and levels are read from that one mixer, so they hold only if no other
 * source is sounding in it.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Audio.AudioTestClips;

namespace Canopy.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// The owner is active when the component is added, and the clip is assigned only afterwards.
    /// The owner is handed back for tests that switch it off or destroy it.
    /// </summary>
    private static AudioSource Source(AudioClip clip, out SceneObject owner)
    {
        owner = new SceneObject("speaker");
        var source = owner.AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    [Fact]
    public void A_source_plays_its_clip_through_the_shared_mixer_with_its_settings()
    {
        var source = Source(Dc(0.5f, 1000), out _);
        source.volume = 0.5f;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.All(Render(AudioMixer.Shared, 100), x => Assert.Equal(0.25f, x, 5));
        Assert.Equal(100, source.timeSamples);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);
    }

    /// <summary>
    /// The limits show on the source's own getters: volume 3 reads back as 1 and pitch -7 as -3.
    /// </summary>
    [Fact]
    public void Settings_are_clamped_as_the_voice_clamps_them()
    {
        var source = Source(Dc(0.5f, 1000), out _);
        source.volume = 3f;
        source.pitch = -7f;
        Assert.Equal(1f, source.volume);
        Assert.Equal(-3f, source.pitch);
    }

    [Fact]
    public void Switching_the_source_off_holds_its_sound_and_switching_it_on_goes_on()
    {
        var source = Source(Ramp(1000), out var owner);
        source.Play();
        Render(AudioMixer.Shared, 100);

        owner.SetActive(false);
        Assert.False(source.isPlaying);
        // Switching off takes the voice out of the mixer altogether, so the 50 frames rendered
        // next cannot move it. Back on, it continues with frame 100 of the ramp, which holds 0.1.
        Assert.Equal(0, AudioMixer.Shared.voiceCount);
        Assert.All(Render(AudioMixer.Shared, 50), x => Assert.Equal(0f, x));

        owner.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1f, Render(AudioMixer.Shared, 1)[0], 5);

        source.enabled = false;
        Assert.False(source.isPlaying);
        source.enabled = true;
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_comes_on()
    {
        var owner = new SceneObject("ambience");
        // Switched off before the component is added, so that clip and playOnAwake are both in
        // place when the source first comes on.
        owner.SetActive(false);
        var source = owner.AddComponent<AudioSource>();
        source.clip = Ramp(1000);
        source.playOnAwake = true;
        Assert.False(source.isPlaying);

        owner.SetActive(true);
        Assert.True(source.isPlaying);
        Render(AudioMixer.Shared, 200);
        owner.SetActive(false);
        owner.SetActive(true);
        // With playOnAwake set, coming back on starts the clip again, whereas a source without it
        // resumes where it was held.
        Assert.Equal(0, source.timeSamples);
    }

    [Fact]
    public void A_copy_of_a_template_gets_the_stored_settings_and_a_voice_of_its_own()
    {
        var clip = Dc(0.5f, 1000);
        var template = SceneObject.CreateTemplate("coin");
        var original = template.AddComponent<AudioSource>();
        original.clip = clip;
        original.volume = 0.4f;
        original.pitch = 2f;
        original.loop = true;
        original.panStereo = 0.5f;

        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        // The sample data is shared between the copies; only the voice, with its position and play
        // state, is separate.
        Assert.Same(clip, copy.clip);
        Assert.Equal(0.4f, copy.volume);
        Assert.Equal(2f, copy.pitch);
        Assert.True(copy.loop);
        Assert.Equal(0.5f, copy.panStereo);
        Assert.NotSame(original.voice, copy.voice);

        copy.Play();
        // 600 frames at pitch 2 cover 1200 clip frames, more than the 1000 there are, so only a
        // looping copy can still be playing.
        var output = Render(AudioMixer.Shared, 600);
        Assert.Equal(0.4f * 0.5f * 0.5f, output[0], 5);    // panned right: the left side is halved
        Assert.Equal(0.4f * 0.5f, output[1], 5);
        Assert.True(copy.isPlaying);                       // 600 frames at pitch 2 passed the end: it looped
        Assert.False(original.isPlaying);                  // the template is outside the scene and silent
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mixer_and_a_fresh_host_empties_it()
    {
        var source = Source(Dc(0.5f, 1000), out var owner);
        var other = Source(Dc(0.5f, 1000), out _);
        source.Play();
        other.Play();
        Assert.Equal(2, AudioMixer.Shared.voiceCount);

        // Destroying the owner is enough to remove its voice, with no Stop first. The other source
        // stays registered until the host is reset.
        EngineObject.DestroyImmediate(owner);
        Assert.Equal(1, AudioMixer.Shared.voiceCount);

        AudioMixer.Shared.masterVolume = 0.3f;
        EngineHost.Reset();
        Assert.Equal(0, AudioMixer.Shared.voiceCount);
        Assert.Equal(1f, AudioMixer.Shared.masterVolume);
    }

    /// <summary>
    /// Play with no clip must neither throw nor leave the source marked as playing.
    /// </summary>
    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        var owner = new SceneObject("silent");
        var source = owner.AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.isPlaying);
        Assert.All(Render(AudioMixer.Shared, 10), x => Assert.Equal(0f, x));
    }
}
