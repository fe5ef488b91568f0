/*
 * Runs NotifySendNotifier against a shell script written to a temporary folder, so the arguments
 * it passes can be read back from args.txt and its reports from the captured log. The first tests
 * ask FindOnPath which files it accepts. Those that run the script call Show, then WaitFor, and
 * look at the results after that, because Show can return while the script is still running. The
 * last tests need no script: they give --notify texts to AppOptions.Parse. xUnit builds a new
 * instance for each case, so no folder or log is shared between cases.
 */
using Canopy.App.Platform;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>The desktop notifier: found only where the PATH really has it, and never letting a notification's words become options.</summary>
// The notifier runs a freedesktop program: these stories play where there is one.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class NotifySendTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-notify-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public NotifySendTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A stand-in notify-send that writes each argument it gets on a line of its own, then exits with the given code.</summary>
    private string FakeProgram(string folder, int exitCode = 0, string stderr = "")
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, NotifySendNotifier.ProgramName);
        // The quoted "$@" keeps an argument with spaces in one piece, and printf with a fixed
        // format prints words such as "--help" as plain text. The file therefore holds one line
        // per argument, as long as no argument contains a line break.
        File.WriteAllText(path, "#!/bin/sh\n" +
            $"for a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{Path.Combine(_dir, "args.txt")}'\n" +
            (stderr.Length > 0 ? $"echo '{stderr}' >&2\n" : "") +
            $"exit {exitCode}\n");
        // WriteAllText does not set the execute bit; without it the script could be neither found
        // nor started.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Polls on the test's own thread, 3000 times with 10 ms between, so a script that hangs fails
    /// the test after about 30 seconds instead of blocking the run.
    /// </summary>
    private static void WaitFor(NotifySendNotifier notifier)
    {
        for (int i = 0; i < 3000 && notifier.Busy; i++)
        {
            Thread.Sleep(10);
            notifier.Poll();
        }
        Assert.False(notifier.Busy, "the stand-in program to finish");
    }

    [Fact]
    public void It_is_found_in_an_absolute_folder_of_the_path_and_not_in_a_relative_one()
    {
        string bin = Path.Combine(_dir, "bin");
        string program = FakeProgram(bin);
        string elsewhere = Path.Combine(_dir, "empty");
        Directory.CreateDirectory(elsewhere);

        // The program lies in the second entry, so a folder without it has to be passed over, not
        // end the search.
        Assert.Equal(program, NotifySendNotifier.FindOnPath(elsewhere + Path.PathSeparator + bin, NotifySendNotifier.ProgramName));
        Assert.Null(NotifySendNotifier.FindOnPath(elsewhere, NotifySendNotifier.ProgramName));
        Assert.Null(NotifySendNotifier.FindOnPath("", NotifySendNotifier.ProgramName));
        Assert.Null(NotifySendNotifier.FindOnPath(null, NotifySendNotifier.ProgramName));
        // A relative entry would run whatever lies in the folder the game was started from.
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), bin);
        // This folder does hold the executable, as the first assertion showed, so the null can
        // come from nothing but the entry being relative.
        Assert.Null(NotifySendNotifier.FindOnPath(relative, NotifySendNotifier.ProgramName));
    }

    [Fact]
    public void A_file_that_is_not_executable_is_not_taken_for_the_program()
    {
        string program = FakeProgram(Path.Combine(_dir, "bin"));
        // Name and folder stay right and just the execute bit goes, so that bit alone decides the
        // result.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Null(NotifySendNotifier.FindOnPath(Path.GetDirectoryName(program), NotifySendNotifier.ProgramName));
    }

    [Theory]
    [InlineData("Canopy", "--help")]
    [InlineData("-u critical", "$(touch pwned) `id` ; rm -rf ~ && echo \"quoted\" 'single'")]
    [InlineData("", "-")]
    public void The_words_of_a_notification_arrive_as_they_are_after_the_options(string title, string body)
    {
        var notifier = new NotifySendNotifier(FakeProgram(Path.Combine(_dir, "bin")));
        Assert.True(notifier.Show(new PushNotification(title, body), out var problem), problem);
        WaitFor(notifier);

        var args = File.ReadAllLines(Path.Combine(_dir, "args.txt"));
        // The "--" ends the options, so a title or body that starts with a dash stays text. An
        // empty title is replaced by "Canopy", while the body goes through unchanged, even a lone
        // "-".
        Assert.Equal(new[] { "--app-name=Canopy", "--", title.Length == 0 ? "Canopy" : title, body }, args);
        // Had a shell expanded the body, its $(touch pwned) would have left this file in the
        // working directory.
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "pwned")));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_run_that_fails_is_reported_with_its_reason()
    {
        // The script echoes this text in single quotes, so $DISPLAY is not expanded; a text with a
        // single quote in it would break the script.
        var notifier = new NotifySendNotifier(FakeProgram(Path.Combine(_dir, "bin"), exitCode: 1, stderr: "Cannot autolaunch D-Bus without X11 $DISPLAY"));
        // Show succeeds because the program did start. The exit code comes later, so the failure
        // is told as a logged warning and not through the out parameter.
        Assert.True(notifier.Show(new PushNotification("Canopy", "hello"), out _));
        WaitFor(notifier);
        var warning = Assert.Single(_log.Warnings);
        Assert.Equal("The desktop did not show the notification: notify-send exited with 1 (Cannot autolaunch D-Bus without X11 $DISPLAY).", warning.Message);
    }

    [Fact]
    public void A_program_that_cannot_start_is_a_problem_not_a_crash()
    {
        // The "missing" folder is never created, so the start itself fails, and Show reports that
        // at once through its result and problem text.
        var notifier = new NotifySendNotifier(Path.Combine(_dir, "missing", NotifySendNotifier.ProgramName));
        Assert.False(notifier.Show(new PushNotification("Canopy", "hello"), out var problem));
        Assert.StartsWith("notify-send could not be started: ", problem, StringComparison.Ordinal);
        Assert.False(notifier.Busy);
    }

    [Theory]
    [InlineData(new[] { "--notify", "Double coins today!" }, "Double coins today!", null)]
    [InlineData(new[] { "--notify", "-5 lives" }, "-5 lives", null)]
    [InlineData(new[] { "--notify" }, null, "--notify needs a value.")]
    [InlineData(new[] { "--notify", "--headless" }, null, "--notify needs a value.")]
    [InlineData(new[] { "--notify", "" }, null, "--notify needs a value.")]
    public void The_notify_option_takes_one_text(string[] args, string? text, string? error)
    {
        // A refused command line gives null options, hence the "?." below. "-5 lives" is taken as
        // a value though it starts with a dash, whereas "--headless" counts as the next option and
        // leaves --notify without one.
        var options = AppOptions.Parse(args, out var problem);
        Assert.Equal(error, problem);
        Assert.Equal(text, options?.NotifyText);
    }

    [Fact]
    public void A_notify_text_too_long_to_show_is_refused_with_its_length()
    {
        // One character over the limit is refused, and the last assertion takes a text of exactly
        // the limit, so the bound is inclusive.
        Assert.Null(AppOptions.Parse(new[] { "--notify", new string('a', AppOptions.MaxNotifyLength + 1) }, out var problem));
        Assert.Equal($"--notify takes at most {AppOptions.MaxNotifyLength} characters, not {AppOptions.MaxNotifyLength + 1}.", problem);
        Assert.NotNull(AppOptions.Parse(new[] { "--notify", new string('a', AppOptions.MaxNotifyLength) }, out _));
    }
}
