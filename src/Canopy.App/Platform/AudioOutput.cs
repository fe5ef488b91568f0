using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>
/// Plays the engine's mixer through one Raylib audio stream. Without a sound device it still
/// renders the mixer (into nothing) at the pace of the clock, so sounds finish when they would.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const int StreamFrames = 2048;
    private readonly float[] _buffer = new float[StreamFrames * AudioMixer.OutputChannels];
    private readonly SilentAudio? _silent;
    private AudioStream _stream;
    private bool _open;

    private AudioOutput(bool tryDevice)
    {
        if (tryDevice && NoSoundCard())
        {
            Log.Info("No sound device: the game runs silently.");
            tryDevice = false;
        }
        if (tryDevice)
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                _stream = Raylib.LoadAudioStream(AudioMixer.DefaultOutputRate, 32, AudioMixer.OutputChannels);
                Raylib.PlayAudioStream(_stream);
                _open = true;
                return;
            }
            Log.Info("No sound device: the game runs silently.");
        }
        _silent = new SilentAudio();
    }

    public static AudioOutput Open(bool tryDevice) => new(tryDevice);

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

    /// <summary>Tops up the stream; called once per frame on the main thread.</summary>
    public unsafe void Pump(float deltaSeconds)
    {
        if (!_open)
        {
            _silent!.Advance(deltaSeconds);
            return;
        }
        // The stream takes one buffer per update; two updates refill both halves after a stall.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            AudioMixer.Shared.Render(_buffer, StreamFrames);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, StreamFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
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
