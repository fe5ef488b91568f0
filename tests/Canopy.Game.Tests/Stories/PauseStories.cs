/*
 * Plays whole runs through the booted game, pauses and resumes them, and checks the state, the
 * time scale, the panels and the sounds on both sides of the pause. StartIn boots a game, clicks
 * PLAY and lets a Pilot steer until the wanted situation holds; the test then owns that game and
 * disposes it. Pause and Resume send a single click or key press, so a test has to call them in
 * turn. What must return after the resume is recorded or checked before the pause, since the
 * silence or hiding in between would otherwise prove nothing.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>Pausing and resuming a run, in every situation a run can be in, by the buttons and by the back key.</summary>
public class PauseStories
{
    /// <summary>
    /// StartIn needs a case for each value: one without a case would be paused right after PLAY is
    /// clicked, with no steering towards the situation.
    /// </summary>
    public enum Situation { PlainRunning, Chase, CombatZone, Tutorial }

    public enum Way { Buttons, EscapeKey }

    // The music of a run and the chasers' shouts: none of it may go on under the pause screen.
    private static readonly string[] RunSounds = { "MusicGameLoop", "MusicStumple", "VillainStumple", "MusicKungfu" };

    /// <summary>
    /// Crosses the two enums, so four situations by two ways give eight cases, and a value added to
    /// either enum joins in by itself.
    /// </summary>
    public static TheoryData<Situation, Way> EverySituation()
    {
        var data = new TheoryData<Situation, Way>();
        foreach (var situation in Enum.GetValues<Situation>())
            foreach (var way in Enum.GetValues<Way>()) data.Add(situation, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(EverySituation))]
    public void Pausing_freezes_the_run_under_the_pause_screen_with_its_own_music_and_resuming_brings_the_run_back(Situation situation, Way way)
    {
        using var game = StartIn(situation);

        Pause(game, way);
        // Read after the pause has taken effect, so the frames spent on the click or key press do
        // not count as movement. The comparison a second later is exact, so the smallest drift
        // fails.
        var before = game.Runner;
        game.Expect(game.State == GameGlobals.PauseGameStateName, "the game to be paused");
        game.Expect(game.TimeScale == 0f, "game time to stand still");
        game.Expect(game.IsOnTop("PausePanel"), $"the pause screen on top, nothing over it (covered by: {string.Join(", ", game.Covering("PausePanel"))})");
        game.Expect(game.Label("PausePanel/title") == "PAUSED", "the pause screen's title to read PAUSED");
        game.Expect(game.IsHeard("MusicPause"), "the pause music");
        foreach (var sound in RunSounds) game.Expect(!game.IsPlaying(sound), $"{sound} to be stopped while paused");

        game.Run(1f);
        game.Expect(game.Runner == before, $"the runner to stay where it was paused, at z {before.Z:0.0}");
        game.Expect(game.IsOnTop("PausePanel") && game.IsHeard("MusicPause"), "the pause screen and its music to stay");

        Resume(game, way);
        game.Expect(game.State == GameGlobals.GameRunningStateName, "the run to go on");
        game.Expect(game.TimeScale == 1f, "game time to run again");
        game.Expect(!game.IsShown("PausePanel"), "the pause screen to be gone");
        // The same outcome is asked of all four situations: even a chase or a fight, which had
        // other music before the pause, must have MusicGameLoop back by now. The runner must also
        // be more than 10 units past the place where it was paused, which tells real running from
        // a state that merely says so.
        game.Run(0.6f);
        game.Expect(game.IsHeard("MusicGameLoop"), "the game music back after the resume");
        game.Expect(!game.IsPlaying("MusicPause"), "the pause music to stop");
        game.Expect(game.Runner.Z > before.Z + 10f, "the runner to be running again");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Escape_pressed_again_half_a_second_after_pausing_resumes_the_run()
    {
        using var game = StartIn(Situation.PlainRunning);
        game.Press(Key.Escape);
        game.Expect(game.State == GameGlobals.PauseGameStateName && game.IsOnTop("PausePanel"), "Escape to pause the run");

        // Let go, then press again: a player who changes their mind at once is not ignored.
        game.Run(0.5f);
        // The same key both pauses and resumes; which of the two it does depends on the state the
        // run is in when it is pressed.
        game.Press(Key.Escape);
        game.Expect(game.State == GameGlobals.GameRunningStateName, "the second Escape, half a second later, to resume the run");
        game.Expect(!game.IsShown("PausePanel") && game.TimeScale == 1f, "the pause screen gone and game time running");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_charging_animal_falls_silent_while_the_game_is_paused_and_is_heard_again_after()
    {
        using var game = StartIn(Situation.PlainRunning);
        var pilot = new Pilot(game);
        pilot.PlayUntil(() => RunningSounds(game).Any(s => s.Heard), 30f, "a charging animal to be heard coming");
        // PlayUntil returns as soon as its condition holds, with no frame in between, so First has
        // a match here. The clip is kept because the check after the resume asks for this same
        // sound, not for just any animal's.
        var animal = RunningSounds(game).First(s => s.Heard).Clip;

        Pause(game, Way.Buttons);
        game.Run(0.5f);
        // Counts the sources in the list whether heard or not, so a running sound that was only
        // turned down would still fail.
        game.Expect(RunningSounds(game).Count == 0, $"no animal running sound while paused ({animal} was heard before)");

        Resume(game, Way.Buttons);
        game.Run(0.1f);
        game.Expect(RunningSounds(game).Any(s => s.Clip == animal), $"{animal}'s running sound to come back after the resume");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_tutorial_board_hides_under_the_pause_screen_and_comes_back_with_its_message()
    {
        using var game = StartIn(Situation.Tutorial);
        game.Expect(game.IsFullyInView("MessageBoxPanel"), "a tutorial message on the board before pausing");
        // The text is read from the board instead of being written into the test, so the story
        // holds whichever tutorial message is up when the pause comes.
        string message = game.Label("lblMessage");

        Pause(game, Way.Buttons);
        game.Expect(!game.IsShown("MessageBoxPanel"), "the tutorial board to be hidden while paused");

        Resume(game, Way.Buttons);
        game.Expect(game.IsShown("MessageBoxPanel") && game.Label("lblMessage") == message, $"the board back after the resume with \"{message}\"");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_runners_footsteps_stop_under_the_pause_screen_and_come_back_with_the_run()
    {
        using var game = StartIn(Situation.PlainRunning);
        // Without this check the silence under the pause screen would pass even if footsteps had
        // not been playing at all.
        game.Expect(game.IsHeard("PlayerFootSteps"), "footsteps while running");

        Pause(game, Way.Buttons);
        game.Run(0.2f);
        game.Expect(!game.IsHeard("PlayerFootSteps"), "no footsteps while the runner stands paused");

        Resume(game, Way.Buttons);
        game.Run(0.2f);
        game.Expect(game.IsHeard("PlayerFootSteps"), "footsteps again once the run goes on");
    }

    [Fact]
    public void Pressing_the_pause_button_in_front_of_an_enemy_throws_no_kick()
    {
        using var game = StartIn(Situation.CombatZone);
        Pause(game, Way.Buttons);
        // Matches by the start of the clip's name, so differently numbered or named shouts are all
        // caught. It runs straight after the click, with the enemy's zone entered at least 0.6 s
        // earlier by StartIn.
        game.Expect(!game.Sounds.Any(s => s.Clip.StartsWith("PlayerKarate", StringComparison.Ordinal)),
            "no karate shout: the press was meant for the pause button, not for the enemy");
    }

    [Fact]
    public void Pausing_just_as_a_fight_begins_still_brings_music_back_after_the_resume()
    {
        using var game = StartIn(Situation.Tutorial);
        // Stops at the first frame in which an enemy is active. StartIn's CombatZone case plays on
        // for 0.6 s after that point, which would put the pause after the change of music instead
        // of in the middle of it.
        new Pilot(game).PlayUntil(InAnEnemysZone, 60f, "an enemy waiting ahead");

        // The run's music is fading out for the fight's as the player pauses.
        Pause(game, Way.EscapeKey);
        game.Run(1f);
        Resume(game, Way.EscapeKey);
        game.Run(1f);
        // Either piece passes, because the fight may or may not have taken over by now; what is
        // ruled out is a run that goes on in silence.
        game.Expect(game.IsHeard("MusicGameLoop") || game.IsHeard("MusicKungfu"), "music again a second after the resume");
    }

    // --- getting there ---------------------------------------------------------------------------

    /// <summary>A run started from the opening screen's PLAY button and played until the situation holds.</summary>
    private static ScenePlayer StartIn(Situation situation)
    {
        // The game is handed to the caller, so it cannot sit in a using here; the catch below
        // disposes it when the situation is not reached.
        var game = new ScenePlayer();
        try
        {
            // The tutorial's run has the only enemies of the first minutes of play.
            if (situation is not (Situation.Tutorial or Situation.CombatZone)) game.AsReturningPlayer();
            // The player's history has to be chosen before this call, as the choice above does.
            game.Boot();
            game.Run(0.5f);
            game.Click("PlayButton");
            var pilot = new Pilot(game);
            switch (situation)
            {
                case Situation.PlainRunning:
                    pilot.PlayUntil(() => game.Runner.Z > 100f, 10f, "the runner to get going");
                    break;
                // The pilot normally avoids obstacles, so seekSideBump makes it steer into one
                // running alongside; with none at hand it plays on as usual. The 0.6 s afterwards
                // give the chase music time to come up before it is checked.
                case Situation.Chase:
                    pilot.PlayUntil(() => CriticalModeController.Instance?.currentState == CriticalModeController.CriticalModeState.onEnter, 60f,
                        "a stumble that brings the chasers", seekSideBump: true);
                    pilot.PlayFor(0.6f);
                    game.Expect(game.IsHeard("MusicStumple"), "the chase music once the chasers come");
                    break;
                case Situation.CombatZone:
                    pilot.PlayUntil(InAnEnemysZone, 60f, "an enemy waiting ahead");
                    pilot.PlayFor(0.6f);   // the fight has begun: its music has taken over
                    break;
                case Situation.Tutorial:
                    pilot.PlayUntil(() => game.OnTutorial && game.IsFullyInView("MessageBoxPanel"), 10f, "the first tutorial message");
                    break;
            }
            return game;
        }
        catch
        {
            // The caller never receives this game, so nobody else could dispose it. The bare throw
            // keeps the failure and its stack trace as they were.
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// One active CharacterObstacle anywhere in the scene is enough; its distance from the runner
    /// is not looked at.
    /// </summary>
    private static bool InAnEnemysZone() => SceneObject.FindObjectsOfType<CharacterObstacle>().Any(e => e.active);

    private static void Pause(ScenePlayer game, Way way)
    {
        if (way == Way.Buttons) game.Click("PauseButton");
        else game.Press(Key.Escape);
    }

    private static void Resume(ScenePlayer game, Way way)
    {
        if (way == Way.Buttons) game.Click("ResumeButton");
        else game.Press(Key.Escape);
    }

    /// <summary>The running sounds of the charging animals: sources on the track, not in the audio controller's groups.</summary>
    private static List<Sound> RunningSounds(ScenePlayer game) => game.Sounds.Where(s => s.Source == "movingMesh").ToList();
}
