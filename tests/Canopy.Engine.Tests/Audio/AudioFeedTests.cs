using Canopy.Engine;

namespace Canopy.Engine.Tests.Audio;

/// <summary>
/// A sound device renders on its own thread from what the game last published: a late frame must not
/// leave it without sound, and what it plays must follow the game's starts, stops, pauses and jumps.
/// </summary>
public class AudioFeedTests
{
    private const int Rate = 44100;
    private const int GameFrame = 735;   // 1/60 s
    private const int DeviceBlock = 441; // 10 ms, as a device asks

    /// <summary>
    /// The game's frames and the device's requests on one timeline: each frame the game changes its
    /// voices, publishes and moves its clock on; the device asks for its blocks on its own clock, and
    /// keeps asking through a stall in which the game publishes nothing.
    /// </summary>
    private sealed class Timeline
    {
        public readonly AudioMixer mixer = new(Rate);
        public readonly AudioFeed feed;
        private readonly List<float> _left = new();
        private readonly float[] _block = new float[DeviceBlock * AudioMixer.OutputChannels];
        private long _gameAt, _deviceAt;

        public Timeline() => feed = new AudioFeed(mixer);

        /// <summary>What the device played, left channel, from the start.</summary>
        public IReadOnlyList<float> Heard => _left;

        public void Frames(int count, Action? eachFrame = null)
        {
            for (int i = 0; i < count; i++)
            {
                eachFrame?.Invoke();
                feed.Publish();
                mixer.Advance(GameFrame);
                _gameAt += GameFrame;
                DeviceUntil(_gameAt);
            }
        }

        public void Stall(double seconds)
        {
            _gameAt += (long)(seconds * Rate);
            DeviceUntil(_gameAt);
        }

        private void DeviceUntil(long time)
        {
            while (_deviceAt + DeviceBlock <= time)
            {
                feed.Render(_block, DeviceBlock);
                for (int k = 0; k < DeviceBlock; k++) _left.Add(_block[2 * k]);
                _deviceAt += DeviceBlock;
            }
        }

        public AudioVoice Voice(AudioClip clip, bool loop = false)
        {
            var voice = new AudioVoice(clip) { loop = loop };
            mixer.Register(voice);
            return voice;
        }
    }

    /// <summary>Frame k holds 0.1 + 0.6 k / frames: never silent, and any jump or gap shows.</summary>
    private static AudioClip Steps(int frames)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = 0.1f + 0.6f * i / frames;
        return new AudioClip("steps", samples, 1, Rate);
    }

    private static int FirstSound(IReadOnlyList<float> heard, int from = 0)
    {
        for (int i = from; i < heard.Count; i++)
            if (heard[i] != 0f) return i;
        return -1;
    }

    private static void AssertPlaysOn(IReadOnlyList<float> heard, AudioClip clip, int from, int count, int clipFrame = 0)
    {
        var samples = clip.samples;
        for (int n = 0; n < count; n++)
        {
            float expected = samples[(clipFrame + n) % samples.Length];
            if (Math.Abs(heard[from + n] - expected) > 1e-6f)
                Assert.Fail($"Heard {heard[from + n]} at output frame {from + n}, where clip frame {(clipFrame + n) % samples.Length} ({expected}) was due.");
        }
    }

    [Fact]
    public void A_frame_stalled_for_200_ms_leaves_no_gap_in_what_the_device_plays()
    {
        var time = new Timeline();
        var clip = Steps(1000);
        var music = time.Voice(clip, loop: true);
        music.Play();

        time.Frames(30);
        time.Stall(0.2);
        time.Frames(30);

        int start = FirstSound(time.Heard);
        Assert.True(start >= 0, "The music was never heard.");
        // Sample for sample the loop, from its first frame to the last block: no silence, no jump.
        AssertPlaysOn(time.Heard, clip, start, time.Heard.Count - start);
        Assert.True(time.Heard.Count - start > Rate * 7 / 10, $"Only {time.Heard.Count - start} frames were heard.");
    }

    [Fact]
    public void A_sound_the_game_clock_has_ended_still_plays_its_end_out_on_the_device()
    {
        var time = new Timeline();
        var clip = Steps(2000);
        var shot = time.Voice(clip);
        time.Frames(1, shot.Play);
        // The game's clock is past the end after three frames, before the device has played it all.
        time.Frames(3);
        Assert.False(shot.isPlaying);
        time.Frames(10);

        int start = FirstSound(time.Heard);
        AssertPlaysOn(time.Heard, clip, start, 2000);
        Assert.Equal(-1, FirstSound(time.Heard, start + 2000));
    }

    [Fact]
    public void The_device_follows_a_stop_a_new_start_and_a_jump_at_once()
    {
        var time = new Timeline();
        var clip = Steps(5000);
        var voice = time.Voice(clip, loop: true);
        time.Frames(1, voice.Play);
        time.Frames(5);
        time.Frames(1, voice.Stop);
        time.Frames(3);
        int silentFrom = time.Heard.Count - 2 * DeviceBlock;
        Assert.Equal(-1, FirstSound(time.Heard, silentFrom));

        time.Frames(1, voice.Play);
        time.Frames(3);
        int restart = FirstSound(time.Heard, silentFrom);
        AssertPlaysOn(time.Heard, clip, restart, 3 * DeviceBlock);

        int before = time.Heard.Count;
        time.Frames(1, () => voice.timeSamples = 4000);
        time.Frames(3);
        // After the block that was under way, the device stands where the game put the voice.
        int jumped = Enumerable.Range(before, time.Heard.Count - before).First(i => Math.Abs(time.Heard[i] - clip.samples[4000]) < 1e-6f);
        AssertPlaysOn(time.Heard, clip, jumped, 3 * DeviceBlock, clipFrame: 4000);
    }

    [Fact]
    public void A_paused_or_switched_off_voice_holds_and_goes_on_where_the_device_left_it()
    {
        var time = new Timeline();
        var clip = Steps(20000);
        var voice = time.Voice(clip);
        time.Frames(1, voice.Play);
        time.Frames(4);
        time.Frames(1, voice.Pause);
        time.Frames(4);
        time.Frames(1, voice.UnPause);
        time.Frames(4);
        time.Frames(1, () => time.mixer.Unregister(voice));
        time.Frames(4);
        time.Frames(1, () => time.mixer.Register(voice));
        time.Frames(4);

        // Leave out the silences: what is left is the clip, played on without a skip.
        var sounding = time.Heard.Where(x => x != 0f).ToArray();
        AssertPlaysOn(sounding, clip, 0, sounding.Length);
        Assert.True(sounding.Length < time.Heard.Count - 4 * GameFrame, "The pauses were not heard as silence.");
    }

    [Fact]
    public void The_groups_and_the_master_volume_reach_the_device()
    {
        var time = new Timeline();
        var music = time.Voice(AudioTestClips.Dc(0.5f, 1000), loop: true);
        music.group = AudioGroup.Music;
        time.Frames(1, music.Play);
        time.Frames(3);
        Assert.Equal(0.5f, time.Heard[^1], 5);

        time.Frames(1, () => time.mixer.SetGroupVolume(AudioGroup.Music, 0.5f));
        time.Frames(3);
        Assert.Equal(0.25f, time.Heard[^1], 5);

        time.Frames(1, () => time.mixer.masterVolume = 0.5f);
        time.Frames(3);
        Assert.Equal(0.125f, time.Heard[^1], 5);
    }

    [Fact]
    public void Publishing_and_rendering_allocate_nothing_once_the_buffers_fit_the_voices()
    {
        var mixer = new AudioMixer(Rate);
        var feed = new AudioFeed(mixer);
        var voices = new AudioVoice[100];
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new AudioVoice(AudioTestClips.Sine(220f + i, 0.1f)) { loop = i % 2 == 0 };
            mixer.Register(voices[i]);
        }
        var block = new float[DeviceBlock * 2];
        void Frame()
        {
            foreach (var v in voices)
            {
                v.volume = 0.5f;
                if (!v.isPlaying) v.Play();
            }
            feed.Publish();
            mixer.Advance(GameFrame);
            feed.Render(block, DeviceBlock);
            feed.Render(block, DeviceBlock);
        }
        for (int i = 0; i < 3; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_device_on_its_own_thread_plays_a_loop_on_while_the_game_publishes_and_changes_other_voices()
    {
        var mixer = new AudioMixer(Rate);
        var feed = new AudioFeed(mixer);
        var clip = Steps(999);
        var music = new AudioVoice(clip) { loop = true };
        mixer.Register(music);
        music.Play();
        // Voices the game keeps starting, stopping and moving, heard at no volume.
        var others = new AudioVoice[20];
        for (int i = 0; i < others.Length; i++)
        {
            others[i] = new AudioVoice(Steps(300 + i)) { volume = 0f };
            mixer.Register(others[i]);
        }
        feed.Publish();

        const int blocks = 2000;
        var heard = new float[blocks * DeviceBlock];
        int rendered = 0;
        var device = new Thread(() =>
        {
            var block = new float[DeviceBlock * 2];
            for (int b = 0; b < blocks; b++)
            {
                feed.Render(block, DeviceBlock);
                for (int k = 0; k < DeviceBlock; k++) heard[b * DeviceBlock + k] = block[2 * k];
                Volatile.Write(ref rendered, b + 1);
            }
        });
        device.Start();
        var random = new Random(7);
        while (Volatile.Read(ref rendered) < blocks)
        {
            var v = others[random.Next(others.Length)];
            switch (random.Next(4))
            {
                case 0: v.Play(); break;
                case 1: v.Stop(); break;
                case 2: v.timeSamples = random.Next(300); break;
                default: mixer.Unregister(v); mixer.Register(v); break;
            }
            feed.Publish();
            mixer.Advance(random.Next(1, GameFrame));
        }
        device.Join();

        AssertPlaysOn(heard, clip, 0, heard.Length);
    }
}
