namespace Canopy.Content;

/// <summary>
/// The parts of one piece of music: each is drawn on a track of its own and panned into the stereo
/// mix in the order it was added, so the result is the same on every run. One track buffer serves
/// every part in turn: a piece holds its mix and one part at a time, not all of its parts at once
/// (several pieces are made side by side; see <see cref="SoundLibrary"/>).
/// </summary>
public sealed class Band
{
    private readonly List<BandPart> _parts = new();

    public Band(Sequencer sequencer, bool wrap = true)
    {
        this.sequencer = sequencer;
        this.wrap = wrap;
    }

    public readonly Sequencer sequencer;

    /// <summary>Loops wrap; a piece that plays once lets its last notes ring into the end instead.</summary>
    public readonly bool wrap;

    /// <summary>A pattern played on an instrument; <paramref name="echo"/> is the level of its echo taps.</summary>
    public void Part(Instrument instrument, int stepsPerBeat, string pattern, float gain, float pan = 0f, float echo = 0f)
        => _parts.Add(new BandPart(t => sequencer.Play(t, instrument, pattern, stepsPerBeat), gain, pan, echo));

    /// <summary>A single note placed by hand, at a bar and beat.</summary>
    public void Hit(Instrument instrument, int bar, float beat, float velocity, float gain, float pan = 0f, float echo = 0f)
        => _parts.Add(new BandPart(t => instrument(t, sequencer.At(bar, beat), 0f, 0f, velocity), gain, pan, echo));

    public StereoMix Mix()
    {
        var mix = sequencer.NewMix(wrap);
        var track = sequencer.NewTrack(wrap);
        // Echo taps land three quarters of a beat apart: a dotted eighth, the jungle-dub bounce.
        float delay = sequencer.beatSeconds * 0.75f;
        foreach (var part in _parts)
        {
            track.Clear();
            part.draw(track);
            mix.Add(track, part.gain, part.pan);
            if (part.echo > 0f) mix.AddEcho(track, part.gain * part.echo, delay, 0.55f, 3);
        }
        return mix;
    }

    private sealed record BandPart(Action<SoundBuffer> draw, float gain, float pan, float echo);
}
