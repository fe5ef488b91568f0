namespace Canopy.Game.Tests.Stories;

/// <summary>The first start: the tutorial's trail, its messages on the board, then the real track.</summary>
public class TutorialStories
{
    // What the board says along the trail, in order; the hand signs come between some of them.
    private static readonly string[] Messages =
    {
        "Welcome to Tutorial !",
        "Let's get learn some moves.",
        "Now, swipe left or right to escape obstacles",
        "NICE !",
        "Swipe down for passing high obstacles",
        "GREAT !",
        "Swipe up for jumping over low obstacles",
        "AWESOME !",
        "Uh Oh! A bad guy is waiting you over there !",
        "Swipe down for beating the enemies",
        "WOW! FANTASTIC!",
        "That's it ! Now you're ready to play!",
    };

    /// <summary>Long enough to read a message; each stays up for 2.5 s.</summary>
    private const float ReadingSeconds = 2f;

    [Fact]
    public void First_start_walks_through_the_tutorial_to_the_first_real_segment()
    {
        using var game = new ScenePlayer().Boot();
        game.Run(0.5f);
        game.Click("PlayButton");
        game.Expect(game.onTutorial, "the first run to start on the tutorial's trail");

        // Per message, the longest stretch it stood fully in view on the board.
        var longest = new Dictionary<string, float>();
        var order = new List<string>();
        string? showing = null;
        float since = 0f;
        game.EachFrame(() =>
        {
            string? text = game.IsFullyInView("MessageBoxPanel") ? game.Label("lblMessage") : null;
            if (text != showing)
            {
                showing = text;
                since = 0f;
                if (text != null && !order.Contains(text)) order.Add(text);
            }
            if (text == null) return;
            since += ScenePlayer.Frame;
            longest[text] = MathF.Max(longest.GetValueOrDefault(text), since);
        });

        var pilot = new Pilot(game);
        pilot.PlayUntil(() => game.segment != null && !game.onTutorial, 80f, "the first segment after the tutorial's trail");
        // The last message is read on the real track; then the board goes.
        pilot.PlayUntil(() => !game.IsShown("MessageBoxPanel"), 4f, "the tutorial's board to leave the screen once its last message is read");

        string seen = string.Join("; ", order.Select(m => $"\"{m}\" {longest[m]:0.00} s"));
        foreach (var message in Messages)
            game.Expect(longest.GetValueOrDefault(message) >= ReadingSeconds - 1e-3f,
                $"\"{message}\" fully on the board for at least {ReadingSeconds} s (the board showed: {seen})");
        game.Expect(order.Where(Messages.Contains).SequenceEqual(Messages), $"the messages in the order of the moves (the board showed: {seen})");
        game.Expect(game.state == GameGlobals.GameRunningStateName, "the run to go on past the tutorial");
        game.Expect(game.Stored(StoredKeys.Tutorial) == 1 && game.StoredOnDisk(StoredKeys.Tutorial) == 1, "the save to hold the tutorial as done");
        game.ExpectNoErrors();

        // The next start goes straight to the real track.
        game.Restart();
        game.Run(0.5f);
        game.Click("PlayButton");
        game.Run(0.5f);
        game.Expect(game.segment != null && !game.onTutorial, "a run after the tutorial to start on the real track");
    }
}
