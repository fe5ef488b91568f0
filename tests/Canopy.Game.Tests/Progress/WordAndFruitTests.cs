/*
 * Plays letter and fruit pick-ups and checks the progress that pc keeps for them. Start and NewRun
 * come first and draw a word and a fruit set at random, so tests that need known numbers overwrite
 * the draw afterwards. Letter and Fruit each place an object and touch it, which moves the counts
 * on. The tests then read the boards, the placed and pooled copies, the step sound's pitch and,
 * once time has been stepped, the message and the coins.
 */
using Canopy.Engine;
using Canopy.Game.Tests.Track;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Progress;

/// <summary>The run's word spelt from letter pick-ups and its fruit set, with their boards, counts, pitches and bonuses.</summary>
public sealed class WordAndFruitTests : PickupTest
{
    /// <summary>
    /// Call this after NewRun, which would otherwise draw over the word. The fields are set before
    /// the two refresh calls, because those bring the letter copies and the counter into line with
    /// them.
    /// </summary>
    private void WithWord(string w)
    {
        pc.activeWord = w;
        pc.collectedWord = 0;
        pc.wordCompleted = false;
        pc.refreshLetterPowerups();
        pc.refreshCollectedLetterLabel();
    }

    private void Letter() => Touch(Place(ObjectType.PickableLetter, z: 60f));

    private void Fruit() => Touch(Place(ObjectType.PickableFruit, z: 60f));

    /// <summary>The letter board's red part and the rest, as the label draws them.</summary>
    private (string red, string rest) Board()
    {
        var visible = word.visibleText.ToString();
        // The colour runs come from the raw text with its markup, but their start and length index
        // the visible text, so both forms of the label are needed.
        var markup = new ColorMarkup();
        markup.Parse(word.text);
        string red = "";
        foreach (var run in markup.runs)
            if (run.hasColor) red += visible.Substring(run.start, run.length);
        // Cutting by length relies on the red letters standing at the front without gaps, as
        // collected letters do.
        return (red, visible.Substring(red.Length));
    }

    [Fact]
    public void A_new_run_draws_one_of_the_words_and_every_letter_copy_shows_its_first_letter()
    {
        Start();
        NewRun();
        // The draw is random, so only membership of the word list can be checked.
        Assert.Contains(pc.activeWord, pc.words);
        Assert.Equal(0, pc.collectedWord);
        string first = char.ToLowerInvariant(pc.activeWord![0]).ToString();
        var parked = PoolOf(ObjectType.PickableLetter);
        var placed = Place(ObjectType.PickableLetter);
        // Case is ignored because the letter objects' names are of mixed case, such as "a" and
        // "B".
        foreach (var copy in parked)
            Assert.Equal(new[] { first }, Shown(copy, "letters").Select(n => n.ToLowerInvariant()));
        // The counter puts the number needed first and the number collected second: "6/3" means
        // three of six.
        Assert.Equal($"{pc.activeWord.Length}/0", letterCount.text);
        Assert.False(letterBoard.activeSelf);
        Assert.True(placed.activeSelf);
    }

    [Fact]
    public void A_letter_collected_moves_every_copy_placed_or_parked_on_and_a_doubled_letter_stays()
    {
        Start();
        NewRun();
        WithWord("Rabbit");
        // Stands beyond the pick-up point at z 60, so it stays on the track while other copies are
        // taken.
        var ahead = Place(ObjectType.PickableLetter, z: 90f);
        Letter();
        Assert.Equal(new[] { "a" }, Shown(ahead, "letters"));
        // The number collected is the index of the next letter: after R and a it is 2, the first b
        // of Rabbit.
        Letter();
        Assert.Equal(new[] { "B" }, Shown(ahead, "letters"));
        Letter();
        // The second b of the word: the copies still show b.
        Assert.Equal(new[] { "B" }, Shown(ahead, "letters"));
        foreach (var copy in PoolOf(ObjectType.PickableLetter)) Assert.Equal(new[] { "B" }, Shown(copy, "letters"));
        Assert.Equal("6/3", letterCount.text);
    }

    [Fact]
    public void The_board_shows_the_collected_letters_in_red_and_slides_in_for_three_seconds_each()
    {
        Start();
        NewRun();
        WithWord("Zebra");
        Letter();
        Letter();
        Assert.Equal(("ZE", "BRA"), Board());
        Assert.True(letterBoard.activeSelf);
        // A positive amountPerDelta plays the tween forwards, sliding the board in; a negative one
        // plays it back out.
        Assert.True(letterBoardTween.enabled && letterBoardTween.amountPerDelta > 0f);
        Seconds(2f);
        Letter();
        Assert.Equal(("ZEB", "RA"), Board());
        // The first letter's timer, not the last one's.
        Seconds(1.1f);
        // By now 3.1 s have passed since the first two letters but only 1.1 s since the third, so
        // a timer restarted by each letter would still hold the board in.
        Assert.True(letterBoardTween.amountPerDelta < 0f);
        Letter();
        Letter();
        Assert.Equal(("ZEBRA", ""), Board());
    }

    /// <summary>
    /// The rows fit a step of 100 divided by the word length in whole numbers, then halved as
    /// hundredths. For Bee, 100 / 3 gives 33 and a step of 0.165, so its last pitch is 1.495 and
    /// not quite 1.5.
    /// </summary>
    public static TheoryData<string, float[]> Pitches => new()
    {
        { "Zebra", new[] { 1.1f, 1.2f, 1.3f, 1.4f, 1.5f } },
        { "Bee", new[] { 1.165f, 1.33f, 1.495f } },
        { "Parrot", new[] { 1.08f, 1.16f, 1.24f, 1.32f, 1.4f, 1.48f } },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Each_letter_steps_the_pitch_up_towards_one_and_a_half(string w, float[] pitches)
    {
        Start();
        NewRun();
        WithWord(w);
        foreach (float pitch in pitches)
        {
            Letter();
            Assert.Equal(pitch, sounds["PowerupLetterStep"].pitch, 4);
        }
    }

    [Fact]
    public void The_last_letter_clears_the_letters_on_the_track_and_pays_500_once_and_no_letter_comes_again()
    {
        Start();
        NewRun();
        WithWord("Owl");
        var leftover = Place(ObjectType.PickableLetter, z: 95f);
        // A fruit stands beside the leftover letter to show that completing the word clears
        // letters only.
        var fruit = Place(ObjectType.PickableFruit, z: 96f);
        Letter();
        Letter();
        Letter();

        Assert.True(pc.wordCompleted);
        Assert.True(Heard("PowerupLetterComplete"));
        AssertParked(leftover);
        Assert.True(fruit.activeSelf);
        Assert.Equal("3/3", letterCount.text);

        // Counted from the last letter, the message appears between 2.9 and 3.1 s, the coins are
        // still missing at 3.9 s and have arrived by 5.4 s.
        Seconds(2.9f);
        Assert.Equal("", message.text);
        Seconds(0.2f);
        Assert.Equal("You got 500 coins !", message.text);
        Seconds(0.8f);
        Assert.Equal(0, score.currentCoins);
        Seconds(1.5f);
        Assert.Equal(500, score.currentCoins);

        Letter();
        Assert.Equal(3, pc.collectedWord);
        Assert.Equal("3/3", letterCount.text);
        // Longer than the 5.4 s the first bonus needed, so a second one set off by the extra
        // letter would show up.
        Seconds(6f);
        Assert.Equal(500, score.currentCoins);
        // With each canSpawn flag set, the refusal below cannot come from a flag and must come
        // from the completed word.
        foreach (var r in pc.powerUps) r.canSpawn = true;
        Assert.False(pc.isPowerUpCanSpawn(powerUpTypes.Letter));
    }

    [Fact]
    public void Every_fruit_copy_shows_exactly_one_fruit_and_a_new_run_draws_a_set_of_four_to_eight()
    {
        Start();
        var sizes = new HashSet<int>();
        // If the five sizes are equally likely, 60 draws miss one of them about once in 130,000
        // runs of this test.
        for (int run = 0; run < 60; run++)
        {
            NewRun();
            Assert.InRange(pc.activeFruits, 4, 8);
            sizes.Add(pc.activeFruits);
            Assert.Equal($"{pc.activeFruits}/0", fruitCount.text);
        }
        Assert.Equal(5, sizes.Count);
        foreach (var copy in PoolOf(ObjectType.PickableFruit)) Assert.Single(Shown(copy, "fruits"));
    }

    [Fact]
    public void The_fruit_set_counts_up_with_rising_steps_and_its_completion_says_so_and_pays_500()
    {
        Start();
        NewRun();
        pc.activeFruits = 4;
        pc.refreshCollectedFruitsLabel();
        var leftover = Place(ObjectType.PickableFruit, z: 95f);
        var pitches = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Fruit();
            pitches.Add(sounds["PowerupLetterStep"].pitch);
            Assert.True(Heard("PowerupEat"));
            // The fourth fruit completes the set and parks the leftover, so the last pass looks at
            // a pooled copy instead.
            Assert.Single(Shown(leftover.activeSelf ? leftover : PoolOf(ObjectType.PickableFruit)[0], "fruits"));
        }
        // Four fruits share the half step evenly, 0.125 each. These values are exact in binary, so
        // no tolerance is needed.
        Assert.Equal(new[] { 1.125f, 1.25f, 1.375f, 1.5f }, pitches);
        Assert.Equal("4/4", fruitCount.text);
        Assert.True(pc.fruitsCompleted);
        AssertParked(leftover);

        // The checks fall 0.56, 5.06 and 7.56 s after the last fruit: first the praise, then the
        // reward message, then the coins.
        Seconds(0.56f);
        Assert.Equal("Wo hoo! You collected all fruits!", message.text);
        Seconds(4.5f);
        Assert.Equal(" You got 500 coins", message.text);
        Seconds(2.5f);
        Assert.Equal(500, score.currentCoins);
        Fruit();
        Assert.Equal("4/4", fruitCount.text);
    }

    [Fact]
    public void A_word_and_a_fruit_set_completed_together_pay_a_thousand()
    {
        Start();
        NewRun();
        WithWord("Bee");
        pc.activeFruits = 4;
        for (int i = 0; i < 4; i++) Fruit();
        for (int i = 0; i < 3; i++) Letter();
        // Both bonuses run at the same time, and 8 s covers the slower one, the fruit set's, which
        // has paid by 7.56 s.
        Seconds(8f);
        Assert.Equal(1000, score.currentCoins);
    }

    [Fact]
    public void Letters_and_fruit_before_any_run_has_drawn_a_word_or_a_set_change_nothing()
    {
        Start();
        // Play is entered without NewRun, so the pick-ups meet neither a drawn word nor a set size
        // and must still log no error.
        Play();
        Letter();
        Fruit();
        Assert.Equal(0, pc.collectedWord);
        Assert.Equal(0, pc.collectedFruits);
        Assert.Empty(log.Errors);
    }
}
