using System.Runtime.Versioning;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>
/// Plays the engine's mixer through one Raylib audio stream whose callback renders on the sound
/// device's own thread, from what the game last published (<see cref="AudioFeed"/>): a late frame
/// leaves the device the sound it already had instead of silence. The game's side of every voice moves
/// on the game clock in every run, with or without a device, so what the game reads of its sounds is
/// the same in the window, headless and in a replay.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    // The size of the device's requests; the callback renders each one as it comes.
    private const int StreamFrames = 1024;

    // The callback is a plain native function: it finds the feed here. One stream plays at a time.
    private static AudioFeed? s_feed;
    private static Exception? s_fault;

    private readonly SilentAudio _clock = new();
    private AudioStream _stream;
    private bool _open;
    private bool _faultReported;

    private AudioOutput(bool tryDevice)
    {
        if (tryDevice && NoSoundCard())
        {
            Log.Info("No sound device: the game runs silently.");
            tryDevice = false;
        }
        if (tryDevice)
        {
            AskForDeviceBuffer();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                _stream = Raylib.LoadAudioStream((uint)AudioMixer.Shared.outputRate, 32, AudioMixer.OutputChannels);
                s_fault = null;
                s_feed = new AudioFeed(AudioMixer.Shared);
                unsafe { Raylib.SetAudioStreamCallback(_stream, &Fill); }
                Raylib.PlayAudioStream(_stream);
                _open = true;
                return;
            }
            Log.Info("No sound device: the game runs silently.");
        }
    }

    public static AudioOutput Open(bool tryDevice) => new(tryDevice);

    // The sound server's buffer for the game, in ms. The device library asks for 10 ms periods, which a
    // loaded machine's scheduler misses: under 60 busy loops on 15 cores that was 64–85 silent
    // stretches in 43 s, and one at 60 ms (a frame's wait for sound is still well under a tenth of a second).
    private const string DeviceBufferMs = "60";

    /// <summary>PulseAudio and PipeWire take a client's buffer from its environment; a player's own setting is kept.</summary>
    private static void AskForDeviceBuffer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") != null) return;
        // The runtime keeps its own copy of the environment: the native library reads the process's.
        if (SetEnv("PULSE_LATENCY_MSEC", DeviceBufferMs, 0) != 0) Log.Info("The sound server's buffer could not be set; it keeps its own.");
    }

    [SupportedOSPlatform("linux")]
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>A sound device is open: the game's sounds are heard.</summary>
    public bool PlaysSound => _open;

    // Opening audio on a Linux machine without a card fails after a screenful of driver messages;
    // the kernel's card list (or its absence) says so up front.
    private static bool NoSoundCard()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self")) return false;
        // A sound server (PulseAudio or PipeWire) can play without a card of its own.
        if (HasSoundServer()) return false;
        const string cards = "/proc/asound/cards";
        try { return !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    [SupportedOSPlatform("linux")]
    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var candidates = new List<string> { "/run/pulse/native" };
        if (!string.IsNullOrEmpty(runtime)) candidates.Add(Path.Combine(runtime, "pulse", "native"));
        try
        {
            foreach (var c in candidates)
                if (File.Exists(c)) return true;
            foreach (var dir in Directory.EnumerateDirectories("/tmp", "pulse-*"))
                if (File.Exists(Path.Combine(dir, "native"))) return true;
            return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Once a frame on the main thread: hands the device this frame's sounds, then moves the game's side on by the frame.</summary>
    public void Pump(float deltaSeconds)
    {
        if (_open)
        {
            s_feed!.Publish();
            if (Volatile.Read(ref s_fault) is { } fault && !_faultReported)
            {
                _faultReported = true;
                Log.Error($"The sound stopped: {fault.GetType().Name}: {fault.Message}");
            }
        }
        // After the publish: a sound started this frame reaches the device before the clock moves it on.
        _clock.Advance(deltaSeconds);
    }

    // Called by the device's thread whenever it needs sound, in the stream's format (32-bit float stereo).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / AudioMixer.OutputChannels) * AudioMixer.OutputChannels);
        var feed = s_feed;
        // An exception must not cross into native code: it would end the process.
        try
        {
            if (feed == null || Volatile.Read(ref s_fault) != null) output.Clear();
            else feed.Render(output, output.Length / AudioMixer.OutputChannels);
        }
        catch (Exception e)
        {
            output.Clear();
            Volatile.Write(ref s_fault, e);
        }
    }

    // A sound server that went away during the session leaves the device's own thread stuck, and
    // closing the device waits for that thread for ever: closing gets this long, then the game quits
    // without it (the process's end takes the stuck thread with it).
    private const int CloseLimitMilliseconds = 2000;

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        var stream = _stream;
        var closing = new Thread(() =>
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }) { IsBackground = true, Name = "sound device close" };
        closing.Start();
        if (!closing.Join(CloseLimitMilliseconds))
            Log.Warning($"The sound device did not close within {CloseLimitMilliseconds / 1000} s (has the sound server gone away?); the game quits without it.");
        s_feed = null;
    }
}

/// <summary>Moves the mixer's voices on at the pace of the game's clock, in the blocks a sound device would take, rendering nothing.</summary>
internal sealed class SilentAudio
{
    private const int Chunk = 2048;
    private double _pending;

    public void Advance(float deltaSeconds)
    {
        _pending += deltaSeconds * AudioMixer.Shared.outputRate;
        int frames = (int)_pending;
        _pending -= frames;
        while (frames > 0)
        {
            int n = Math.Min(Chunk, frames);
            AudioMixer.Shared.Advance(n);
            frames -= n;
        }
    }
}
