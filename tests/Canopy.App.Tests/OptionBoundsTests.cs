/*
 * Holds AppOptions to its numeric limits from both sides: values outside a range must give null
 * options and a message that quotes the range, and values right on the edges must be taken. The
 * last test covers sizes that come from a recording through PlayRecording, which are raised to the
 * minimum instead of refused.
 */
namespace Canopy.App.Tests;

/// <summary>Every number the command line gives is bounded: a window X can make, a length of play that ends, a scene the machine can draw.</summary>
public sealed class OptionBoundsTests
{
    /// <summary>
    /// NaN is worth its own row because it compares false with both bounds, so a check for "below 0
    /// or above 864000" alone would let it in. The seed row overflows a 32-bit integer, and its
    /// message names no range.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1e308", "--seconds needs a number of seconds from 0 to 864000 (ten days), not '1e308'.")]
    [InlineData("--seconds Infinity", "--seconds needs a number of seconds from 0 to 864000 (ten days), not 'Infinity'.")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds from 0 to 864000 (ten days), not 'NaN'.")]
    [InlineData("--seconds 864000.5", "--seconds needs a number of seconds from 0 to 864000 (ten days), not '864000.5'.")]
    [InlineData("--screenshot a.png --at 1e9", "--at needs a number of seconds from 0 to 864000 (ten days), not '1e9'.")]
    [InlineData("--width 32768", "--width needs a whole number from 64 to 16384, not '32768'.")]
    [InlineData("--height 100000", "--height needs a whole number from 64 to 16384, not '100000'.")]
    [InlineData("--width 63", "--width needs a whole number from 64 to 16384, not '63'.")]
    [InlineData("--height 0", "--height needs a whole number from 64 to 16384, not '0'.")]
    [InlineData("--dev-cubes 2147483647", "--dev-cubes needs a whole number from 0 to 100000, not '2147483647'.")]
    [InlineData("--dev-cubes -1", "--dev-cubes needs a whole number from 0 to 100000, not '-1'.")]
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'.")]
    public void An_out_of_bounds_value_is_refused_with_its_bounds(string line, string says)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(says, error);
    }

    [Fact]
    public void The_bounds_themselves_are_taken()
    {
        // Width sits at its upper edge and height at its lower one; the seed is the smallest
        // 32-bit integer.
        var o = AppOptions.Parse("--seconds 864000 --width 16384 --height 64 --dev-cubes 100000 --seed -2147483648".Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((864000.0, 16384, 64, 100000, int.MinValue), (o!.Seconds, o.Width, o.Height, o.DevCubes, o.Seed));
    }

    [Fact]
    public void A_recordings_squeezed_window_reopens_at_the_smallest_a_window_may_be()
    {
        var o = AppOptions.Parse(new[] { "--replay", "b.txt" }, out _)!;
        // No size was given on the command line, so the recording's applies: width 3 is raised to
        // 64, and 700 is already in range and stays.
        o.PlayRecording(seed: 1, autoplay: false, width: 3, height: 700);
        Assert.Equal((64, 700), (o.Width, o.Height));
    }
}
