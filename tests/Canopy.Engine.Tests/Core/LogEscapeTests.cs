namespace Canopy.Engine.Tests.Core;

/// <summary>Text from files reaches every log sink with its control characters written out, so none of them acts on a terminal.</summary>
public sealed class LogEscapeTests
{
    [Theory]
    [InlineData("plain text, accents été and a tab-free line", "plain text, accents été and a tab-free line")]
    [InlineData("title \u001b]0;pwned\u0007 set", "title \\x1B]0;pwned\\x07 set")]
    [InlineData("red \u001b[31mtext\u001b[0m", "red \\x1B[31mtext\\x1B[0m")]
    [InlineData("nul\0byte", "nul\\x00byte")]
    [InlineData("back\roverwritten\tand tab", "back\\x0Doverwritten\\x09and tab")]
    [InlineData("C1 \u009b31m and DEL \u007f", "C1 \\x9B31m and DEL \\x7F")]
    [InlineData("a trace\n   at Somewhere()", "a trace\n   at Somewhere()")]
    public void Every_control_character_but_the_line_break_is_written_out(string message, string logged)
    {
        using var capture = new LogCapture();
        Log.Warning(message);
        Assert.Equal(logged, Assert.Single(capture.Entries).Message);
    }
}
