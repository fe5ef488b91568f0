/*
 * Runs whole command lines through AppOptions.Parse, split at spaces: an accepted line gives
 * options and a null error, a refused one null options and a message.
 */
namespace Canopy.App.Tests;

/// <summary>--daily takes an optional date, strictly as YYYY-MM-DD.</summary>
public sealed class DailyOptionTests
{
    /// <summary>
    /// Null is expected only without --daily; an option right after it, as in "--daily --headless",
    /// is not taken for its date.
    /// </summary>
    [Theory]
    [InlineData("--daily", "")]
    [InlineData("--daily --headless", "")]
    [InlineData("--daily 2027-01-04", "2027-01-04")]
    [InlineData("--headless --daily 2028-02-29 --seed 3", "2028-02-29")]
    [InlineData("--seed 3", null)]
    public void The_day_is_read_when_given_and_today_is_meant_when_not(string args, string? day)
    {
        var options = AppOptions.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(day, options!.Daily);
    }

    /// <summary>
    /// The calendar counts as well as the form: 2027-02-29 is refused, while leap day 2028-02-29
    /// passes above.
    /// </summary>
    [Theory]
    [InlineData("--daily 2027-13-01")]
    [InlineData("--daily 2027-02-29")]
    [InlineData("--daily 4.1.2027")]
    [InlineData("--daily tomorrow")]
    public void A_date_that_is_not_one_is_refused_with_the_form_it_needs(string args)
    {
        Assert.Null(AppOptions.Parse(args.Split(' '), out var error));
        Assert.Contains("--daily needs a date as YYYY-MM-DD", error);
    }
}
