/*
 * Checks how a group's volume enters the mix, first with two bare voices on a private AudioMixer,
 * then through AudioSource components and AudioMixer.Shared. The gain multiplies in at mixing time
 * and is not written back to a voice's or source's own volume. The second test changes shared
 * state, then uses EngineHost.Reset to show that the group volume returns to 1.
 */
using Canopy.Engine;
using static Canopy.Engine.Tests.Audio.AudioTestClips;

namespace Canopy.Engine.Tests.Audio;

/// <summary>The player's music and effects volumes: a group's volume scales its voices in the mix, and only them.</summary>
public class AudioGroupTests : EngineTest
{
    /// <summary>
    /// At full group volumes the song gives 0.2 × 0.5 = 0.1 and the effect 0.4 × 0.5 = 0.2. With
    /// both groups at 0.5 the sum is 0.05 + 0.1 = 0.15.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.3f)]
    [InlineData(0f, 1f, 0.2f)]      // the music silenced, the effect as loud as ever
    [InlineData(1f, 0f, 0.1f)]
    [InlineData(0.5f, 0.5f, 0.15f)]
    [InlineData(float.NaN, 2f, 0.2f)]   // NaN counts as silence, above 1 as full
    public void Each_group_is_scaled_by_its_own_volume_on_top_of_the_voices_volume(float music, float effects, float expected)
    {
        var mixer = new AudioMixer();
        var song = new AudioVoice(Dc(0.2f, 1000)) { volume = 0.5f, group = AudioGroup.Music };
        // No group is set here, so the voice must fall under Effects by default.
        var effect = new AudioVoice(Dc(0.4f, 1000)) { volume = 0.5f };
        mixer.Register(song);
        mixer.Register(effect);
        song.Play();
        effect.Play();
        mixer.SetGroupVolume(AudioGroup.Music, music);
        mixer.SetGroupVolume(AudioGroup.Effects, effects);

        Assert.All(Render(mixer, 200), x => Assert.Equal(expected, x, 5));
        Assert.Equal(0.5f, song.volume);
    }

    [Fact]
    public void A_sources_group_is_kept_by_its_copies_and_heard_at_the_groups_volume()
    {
        var template = SceneObject.CreateTemplate("music");
        var source = template.AddComponent<AudioSource>();
        source.volume = 0.8f;
        source.mixGroup = AudioGroup.Music;
        var copy = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;

        AudioMixer.Shared.SetGroupVolume(AudioGroup.Music, 0.25f);

        Assert.Equal(AudioGroup.Music, copy.mixGroup);
        Assert.Equal(AudioGroup.Music, copy.voice.group);
        Assert.Equal(0.2f, copy.audibleVolume, 5);
        Assert.Equal(0.8f, copy.volume);

        EngineHost.Reset();
        Assert.Equal(1f, AudioMixer.Shared.GetGroupVolume(AudioGroup.Music));
    }
}
