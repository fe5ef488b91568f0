namespace Canopy.Content;

/// <summary>Note names and MIDI numbers to frequencies (A4 = 440 Hz, equal temperament).</summary>
public static class Pitch
{
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Hz(string name) => Hz(Midi(name));

    /// <summary>"C4" is 60; sharps with '#', flats with 'b': "F#3", "Bb2".</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi))
            throw new FormatException($"'{name}' is not a note name (expected a letter A-G, an optional # or b, and an octave, as in C4 or F#3).");
        return midi;
    }

    public static bool TryMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int semitone = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name[i..], out int octave) || octave is < 0 or > 9) return false;
        midi = 12 * (octave + 1) + semitone;
        return true;
    }

    /// <summary>Frequency ratio of a number of semitones.</summary>
    public static float Ratio(float semitones) => MathF.Pow(2f, semitones / 12f);
}
