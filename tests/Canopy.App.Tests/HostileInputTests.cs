using System.Net;
using System.Net.Sockets;
using Canopy.App.Platform;
using Canopy.App.Replay;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>
/// The App in a process of its own against input that once hung it, crashed it or passed for fine:
/// absurd numbers and files on the command line, a recording cut short, escape sequences in the save,
/// a display that takes the connection and never answers. Each ends at once with its message and code.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    private static readonly string Start = ReplayFile.Header + "\nseed 5\nautoplay on\n";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string?, string> Refused => new()
    {
        // what the command line holds (REC: the recording below), the recording, what the message says
        { "--headless --replay REC", Start + "1 dt 1000000\n5 end\n", "replay 'REC', line 4: \"dt\" needs the frame's length in seconds" },
        { "--headless --replay REC", Start + "1 dt 0.0166\n2147483647 end\n", "replay 'REC', line 5: frame 2147483647 is past the last frame" },
        { "--replay REC", Start + "1 size 32768 720\n5 end\n", "replay 'REC', line 4: \"size\" needs a width and a height in pixels, 1 to 16384" },
        { "--headless --replay /dev/zero", null, "cannot read the replay '/dev/zero': it is a character device, not a regular file." },
        { "--headless --seconds 1e308", null, "--seconds needs a number of seconds from 0 to 864000 (ten days)" },
        { "--width 32768", null, "--width needs a whole number from 64 to 16384" },
        { "--dev-cubes 2147483647", null, "--dev-cubes needs a whole number from 0 to 100000" },
        // Played (it may show what stopped its session), then reported as the damaged file it is.
        { "--headless --replay REC", Start + "1 dt 0.016666668\n30 key W down\n", "replay 'REC', line 6: the recording was cut short (it has no end line after frame 30)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Absurd_options_and_recordings_exit_2_with_the_games_own_message(string line, string? recording, string says)
    {
        string path = Path.Combine(_dir, "session.txt");
        if (recording != null) File.WriteAllText(path, recording);
        var args = line.Replace("REC", path).Split(' ').Append("--data-dir").Append(Path.Combine(_dir, "data")).ToArray();

        var (code, output) = AppProcess.Run(args);

        Assert.True(code == 2, output);
        Assert.Contains(says.Replace("REC", path), output);
        Assert.DoesNotContain("   at ", output);   // no runtime text, no stack trace
    }

    [Fact]
    public void Escape_sequences_and_NUL_bytes_from_the_save_reach_neither_the_terminal_nor_the_log_raw()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // A title-setting sequence, a colour and a NUL: damage of the save the game reports line by line.
        File.WriteAllText(Path.Combine(data, DataFolder.StoreFileName), "# canopy-store 2\naudio=1\n\u001b[31mred\0=5\ntotalCoins=\u001b]0;pwned\u0007\n");

        var (code, output) = AppProcess.Run(new[] { "--headless", "--seconds", "0.1", "--data-dir", data });

        Assert.True(code == 0, output);
        Assert.Contains("totalCoins=\\x1B]0;pwned\\x07", output);
        string log = File.ReadAllText(Path.Combine(data, AppHost.LogFileName));
        Assert.Contains("totalCoins=\\x1B]0;pwned\\x07", log);
        Assert.DoesNotContain(output + log, c => c != '\n' && char.IsControl(c));
    }

    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_ends_the_start_with_its_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var silent = SilentDisplay.Open();

        var (code, output) = AppProcess.Run(new[] { "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string> { ["DISPLAY"] = silent.name });

        Assert.True(code == 1, output);
        Assert.Contains($"the X display at DISPLAY='{silent.name}' took the connection but did not answer within 10 s", output);
    }

    [Fact]
    public void The_knock_tells_a_silent_display_from_one_that_is_not_there()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var silent = SilentDisplay.Open();

        Assert.Equal(DisplayAnswer.Silent, DisplayCheck.Knock(silent.name, TimeSpan.FromMilliseconds(300)));
        string nobody = silent.name;
        silent.Dispose();
        // A refusal comes at once; the long limit only keeps a loaded machine from passing for a silent display.
        Assert.Equal(DisplayAnswer.Refused, DisplayCheck.Knock(nobody, TimeSpan.FromSeconds(10)));
    }

    /// <summary>An X display on 127.0.0.1 that takes every connection and never says a word.</summary>
    private sealed class SilentDisplay : IDisposable
    {
        private readonly TcpListener _listener;
        private readonly List<Socket> _held = new();
        public readonly string name;

        private SilentDisplay(TcpListener listener, int number)
        {
            _listener = listener;
            name = $"127.0.0.1:{number}";
            AcceptForEver();
        }

        public static SilentDisplay Open()
        {
            // X display N listens on TCP port 6000 + N: the first free number from a random start.
            int first = Random.Shared.Next(200, 900);
            for (int n = first; n < first + 100; n++)
            {
                var listener = new TcpListener(IPAddress.Loopback, 6000 + n);
                try
                {
                    listener.Start();
                    return new SilentDisplay(listener, n);
                }
                catch (SocketException) { }
            }
            throw new InvalidOperationException("no free display number for the silent display");
        }

        private async void AcceptForEver()
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync();
                    lock (_held) _held.Add(socket);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            _listener.Stop();
            lock (_held)
                foreach (var s in _held) s.Dispose();
        }
    }
}
