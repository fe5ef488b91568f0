namespace Canopy.Game.Tests.Stories;

/// <summary>The opening screen's sound switch, kept in the save across restarts.</summary>
public class SoundSwitchStories
{
    /// <summary>What the switch shows: its caption, and the knob on the right half for on.</summary>
    private static void ExpectSwitchShows(ScenePlayer game, bool on)
    {
        string side = on ? "ON" : "OFF";
        game.Expect(game.IsShown("SoundToggle"), "the sound switch on the opening screen");
        game.Expect(game.Label("SoundToggle/caption") == "SOUND " + side, $"the switch's caption to read SOUND {side}");
        float knob = game.RectOf("SoundToggle/knob").center.X;
        float middle = game.RectOf("SoundToggle").center.X;
        game.Expect(on ? knob > middle : knob < middle, $"the knob on the {(on ? "right" : "left")} of the switch");
    }

    private static void ExpectSilence(ScenePlayer game)
        => game.Expect(!game.Sounds.Any(s => s.Heard), "no sound at all");

    [Fact]
    public void Sound_switched_off_stays_off_after_a_restart_until_it_is_switched_on_again()
    {
        using var game = new ScenePlayer().Boot();
        game.Run(1f);
        ExpectSwitchShows(game, on: true);
        game.Expect(game.IsHeard("MusicStart") && game.IsHeard("AmbianceJungle"), "the opening music and the jungle");

        game.Click("SoundToggle");
        game.Run(0.7f);   // the music has faded out, the knob has slid over
        ExpectSwitchShows(game, on: false);
        ExpectSilence(game);
        game.Expect(game.StoredOnDisk(StoredKeys.Audio) == 0, "the save to hold the sound as off");

        game.Restart();
        game.Run(1f);
        ExpectSwitchShows(game, on: false);
        ExpectSilence(game);

        // A whole run in silence: footsteps, coins and charging animals too.
        game.Click("PlayButton");
        var pilot = new Pilot(game);
        pilot.PlayUntil(() => game.Runner.Z > 300f, 15f, "the runner to get well into the run");
        ExpectSilence(game);
        game.Click("PauseButton");
        ExpectSilence(game);
        game.Click("MenuButton");
        game.Run(1f);
        ExpectSilence(game);

        game.Click("SoundToggle");
        game.Run(0.7f);
        ExpectSwitchShows(game, on: true);
        game.Expect(game.IsHeard("MusicStart") && game.IsHeard("AmbianceJungle"), "the opening music and the jungle back");
        game.Expect(game.StoredOnDisk(StoredKeys.Audio) == 1, "the save to hold the sound as on");
        game.ExpectNoErrors();
    }
}
