namespace Canopy.Content;

/// <summary>
/// Draws one note into a track: <paramref name="start"/> is the sample of note-on, <paramref name="gate"/>
/// how many seconds the note is held, <paramref name="frequency"/> 0 for an unpitched hit.
/// </summary>
public delegate void Instrument(SoundBuffer track, int start, float frequency, float gate, float velocity);

/// <summary>One note of a pattern: on which step, for how many steps, which pitch (-1 for a hit), how hard.</summary>
public readonly record struct Note(int Step, int Steps, int Midi, float Velocity);

/// <summary>
/// Lays note patterns over a loop of whole bars at a tempo. Tracks it makes wrap, so notes
/// ringing past the end of the loop carry on at its start.
/// <para>A pattern is a text of steps separated by spaces, "|" marking bars for the reader:</para>
/// <list type="bullet">
/// <item>"." a rest, "-" holds the previous note one more step;</item>
/// <item>"x" a hit, "X" an accented hit, "o" a ghost hit (for drums);</item>
/// <item>a note name ("C4", "F#3", "Bb2"), chords joined by "+" ("A3+C4+E4"); a trailing "!" accents, "?" softens.</item>
/// </list>
/// A pattern shorter than the loop repeats to fill it.
/// </summary>
public sealed class Sequencer
{
    private const float DefaultVelocity = 0.8f;

    public Sequencer(int sampleRate, float bpm, int bars, int beatsPerBar = 4)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "The tempo must be positive.");
        if (bars <= 0) throw new ArgumentOutOfRangeException(nameof(bars), bars, "A loop has at least one bar.");
        this.sampleRate = sampleRate;
        this.bpm = bpm;
        this.bars = bars;
        this.beatsPerBar = beatsPerBar;
        length = (int)MathF.Round(bars * beatsPerBar * beatSeconds * sampleRate);
    }

    public readonly int sampleRate;
    public readonly float bpm;
    public readonly int bars;
    public readonly int beatsPerBar;

    /// <summary>Length of the loop in samples.</summary>
    public readonly int length;

    /// <summary>Delays every second step by this fraction of a step: 0 straight, 0.33 a shuffle.</summary>
    public float swing;

    public float beatSeconds => 60f / bpm;

    public SoundBuffer NewTrack(bool wrap = true) => new(sampleRate, length, wrap);

    public StereoMix NewMix(bool wrap = true) => new(sampleRate, length, wrap);

    /// <summary>The sample at a bar and beat (both from 0), for single hits placed by hand.</summary>
    public int At(int bar, float beat = 0f) => (int)MathF.Round((bar * beatsPerBar + beat) * beatSeconds * sampleRate);

    /// <summary>Builds a bass riff from a rhythm and one root per bar: in the rhythm "R" plays the root,
    /// "O" the root an octave up, "F" its fifth, "." rests and "-" holds.</summary>
    public static string Riff(string rhythm, params string[] roots)
    {
        var bars = new List<string>(roots.Length);
        foreach (var root in roots)
        {
            int midi = Pitch.Midi(root);
            var steps = rhythm.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < steps.Length; i++)
            {
                steps[i] = steps[i] switch
                {
                    "R" => NoteName(midi),
                    "O" => NoteName(midi + 12),
                    "F" => NoteName(midi + 7),
                    _ => steps[i],
                };
            }
            bars.Add(string.Join(' ', steps));
        }
        return string.Join(" | ", bars);
    }

    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    public static string NoteName(int midi) => Names[midi % 12] + (midi / 12 - 1);

    /// <summary>Plays <paramref name="pattern"/> on a grid of <paramref name="stepsPerBeat"/> steps per beat.</summary>
    public void Play(SoundBuffer track, Instrument instrument, string pattern, int stepsPerBeat = 4,
        float gain = 1f, int transpose = 0)
    {
        var notes = Parse(pattern, out int patternSteps);
        if (patternSteps == 0) return;
        int loopSteps = bars * beatsPerBar * stepsPerBeat;
        double stepSeconds = beatSeconds / stepsPerBeat;
        for (int offset = 0; offset < loopSteps; offset += patternSteps)
        {
            foreach (var note in notes)
            {
                int step = offset + note.Step;
                if (step >= loopSteps) break;
                double onset = step * stepSeconds;
                if (step % 2 == 1) onset += swing * stepSeconds;
                float frequency = note.Midi < 0 ? 0f : Pitch.Hz(note.Midi + transpose);
                instrument(track, (int)Math.Round(onset * sampleRate), frequency,
                    (float)(note.Steps * stepSeconds), note.Velocity * gain);
            }
        }
    }

    /// <summary>The notes of a pattern and its length in steps.</summary>
    public static List<Note> Parse(string pattern, out int steps)
    {
        var notes = new List<Note>();
        var held = new List<int>();   // indices in notes of the last step's notes, which "-" extends
        steps = 0;
        foreach (var token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                foreach (int n in held) notes[n] = notes[n] with { Steps = notes[n].Steps + 1 };
                steps++;
                continue;
            }
            held.Clear();
            if (token != ".")
            {
                foreach (var part in token.Split('+'))
                {
                    held.Add(notes.Count);
                    notes.Add(ParseNote(part, steps, pattern));
                }
            }
            steps++;
        }
        return notes;
    }

    private static Note ParseNote(string token, int step, string pattern)
    {
        switch (token)
        {
            case "x": return new Note(step, 1, -1, DefaultVelocity);
            case "X": return new Note(step, 1, -1, 1f);
            case "o": return new Note(step, 1, -1, 0.4f);
        }
        float velocity = DefaultVelocity;
        string name = token;
        if (name.EndsWith('!')) { velocity = 1f; name = name[..^1]; }
        else if (name.EndsWith('?')) { velocity = 0.5f; name = name[..^1]; }
        if (!Pitch.TryMidi(name, out int midi))
            throw new FormatException($"Step {step + 1} of the pattern \"{pattern}\": '{token}' is neither a hit (x X o), a rest (.), a hold (-) nor a note name.");
        return new Note(step, 1, midi, velocity);
    }
}
