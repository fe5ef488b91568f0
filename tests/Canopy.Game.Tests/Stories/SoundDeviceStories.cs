using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>What the player hears is mixed on the sound device's own clock: a late frame does not cut it.</summary>
public class SoundDeviceStories
{
    /// <summary>
    /// A sound device beside the game: each frame the game publishes its sounds, and the device takes
    /// 10 ms blocks as its own clock comes to them, through a stall of the game too.
    /// </summary>
    private sealed class Device(AudioFeed feed)
    {
        private const int Block = 441;
        private readonly float[] _block = new float[Block * AudioMixer.OutputChannels];
        private double _gameSeconds, _deviceSeconds;
        private int _silentRun;
        private bool _heardAny;

        /// <summary>The longest stretch of pure digital silence since the first sound, in ms.</summary>
        public double LongestSilenceMs { get; private set; }

        public void FrameShown()
        {
            feed.Publish();
            Until(_gameSeconds += ScenePlayer.Frame);
        }

        public void Stall(double seconds) => Until(_gameSeconds += seconds);

        private void Until(double seconds)
        {
            while (_deviceSeconds + (double)Block / feed.outputRate <= seconds)
            {
                feed.Render(_block, Block);
                for (int k = 0; k < Block; k++)
                {
                    bool silent = _block[2 * k] == 0f && _block[2 * k + 1] == 0f;
                    _heardAny |= !silent;
                    _silentRun = silent && _heardAny ? _silentRun + 1 : 0;
                    LongestSilenceMs = Math.Max(LongestSilenceMs, 1000.0 * _silentRun / feed.outputRate);
                }
                _deviceSeconds += (double)Block / feed.outputRate;
            }
        }
    }

    [Fact]
    public void The_opening_music_plays_on_through_a_frame_that_comes_200_ms_late()
    {
        using var game = new ScenePlayer().Boot();
        var device = new Device(new AudioFeed(AudioMixer.Shared));
        game.EachFrame(device.FrameShown);
        game.Run(1f);
        game.Expect(game.IsHeard("MusicStart") && game.IsHeard("AmbianceJungle"), "the opening music and the jungle");

        device.Stall(0.2);
        game.Run(1f);

        game.Expect(device.LongestSilenceMs < 1.0, $"no silence in what the device played (the longest stretch was {device.LongestSilenceMs:0.0} ms)");
        game.Expect(game.IsHeard("MusicStart"), "the opening music still playing");
        game.ExpectNoErrors();
    }
}
