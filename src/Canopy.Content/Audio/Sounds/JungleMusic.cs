/*
 * Turns note patterns written as text into finished stereo pieces. A method sets tempo and length
 * on its own Sequencer, queues parts on a Band, and ends with Mix. Part and Hit only store what to
 * draw; Mix draws the tracks and pans them, so a part queued after it would not be heard. A bar
 * has four beats and bars are split by "|", so the number after the instrument, steps per beat,
 * sets how many entries a bar needs: 4 at one step, 8 at two, 16 at four. Patterns shorter than
 * the piece repeat.
 */
namespace Canopy.Content;

/// <summary>
/// The game's music: short loops of whole bars with bass, pads, hand percussion and a plucked
/// melody on a pentatonic scale. Each piece lays its parts out on one <see cref="Sequencer"/> and a
/// <see cref="Band"/> pans them into a stereo mix; everything wraps, so the loops are seamless.
/// </summary>
public static class JungleMusic
{
    /// <summary>The opening screen: bright and adventurous, C major, marimba over congas.</summary>
    public static SynthSound Start(int rate)
    {
        // 8 bars of 4 beats at 0.5 s a beat make a 16 s loop. Swing is set here, before Mix draws
        // anything, because the tracks are drawn from this same sequencer.
        var seq = new Sequencer(rate, bpm: 120f, bars: 8) { swing = 0.12f };
        var band = new Band(seq);

        band.Part(TunedInstruments.Pad, 1,
            "C4+E4+G4 - - - | B3+D4+G4 - - - | A3+C4+E4 - - - | A3+C4+F4 - - - | C4+E4+G4 - - - | B3+D4+G4 - - - | A3+C4+F4 - - - | B3+D4+G4 - - -",
            gain: 0.16f, echo: 0.25f);
        // One bar of rhythm and eight roots, one for each bar. The roots name the pad's chords,
        // which are often inverted: bar 2's B3+D4+G4 is a G chord, so the bass has G1. Change a
        // pad chord and its root together.
        band.Part(TunedInstruments.PluckBass, 2,
            Sequencer.Riff("R - . R F . O .", "C2", "G1", "A1", "F1", "C2", "G1", "F1", "G1"), gain: 0.4f);
        // The first half ends in " | " so that bars 4 and 5 stay apart when the strings are
        // joined.
        band.Part(TunedInstruments.Marimba, 2,
            "E5 . G5 . A5 G5 E5 . | D5 . G5 . A5 . G5 . | C6 . A5 . G5 . E5 . | A5 - G5 . E5 D5 C5 . | " +
            "E5 . G5 . C6 . A5 G5 | D5 . G5 . A5 . D6 . | C6 . A5 . G5 A5 G5 E5 | D5 - - . G4 . . .",
            gain: 0.6f, pan: -0.2f, echo: 0.3f);
        band.Part(Percussion.Kick, 4, "X . . . . . . . x . . . . . . .", gain: 0.6f);
        band.Part(Percussion.Clap, 4, ". . . . x . . . . . . . x . . .", gain: 0.25f, pan: 0.1f);
        band.Part(Percussion.Shaker, 4, "o . x . o . x . o . x . o o x .", gain: 0.7f, pan: 0.4f);
        band.Part(Percussion.Conga, 4, ". . . . x . . x . . x . . . x o", gain: 0.4f, pan: -0.4f);
        band.Part(Percussion.Bongo, 4, ". . x . . . . . . x . . x . . .", gain: 0.35f, pan: 0.5f);
        return band.Mix();
    }

    /// <summary>Running: driving, 140 bpm, A minor pentatonic kalimba over four-on-the-floor drums.</summary>
    public static SynthSound GameLoop(int rate)
    {
        var seq = new Sequencer(rate, bpm: 140f, bars: 8);
        var band = new Band(seq);

        // The last bar is E major: its G#3 lies outside the scale and pulls back to the A that
        // opens the loop. The kalimba plays no G in that bar, where it would rub against the G#.
        band.Part(TunedInstruments.Pad, 1,
            "A3+C4+E4 - - - | A3+C4+E4 - - - | F3+A3+C4 - - - | G3+B3+D4 - - - | A3+C4+E4 - - - | A3+C4+E4 - - - | F3+A3+C4 - - - | E3+G#3+B3 - - -",
            gain: 0.14f, echo: 0.2f);
        band.Part(TunedInstruments.PluckBass, 4,
            Sequencer.Riff("R . O R . R O . R . O R . R F O", "A1", "A1", "F1", "G1", "A1", "A1", "F1", "E1"), gain: 0.4f);
        band.Part(TunedInstruments.Kalimba, 2,
            "A5 . C6 A5 . G5 E5 . | G5 . A5 . E5 . D5 . | C5 . D5 E5 . G5 A5 . | G5 - E5 . D5 . E5 G5 | " +
            "A5 . C6 A5 . G5 E5 . | G5 . A5 . C6 . D6 . | E6 . D6 C6 . A5 G5 . | E5 - - . D5 . E5 .",
            gain: 0.65f, pan: 0.15f, echo: 0.3f);
        band.Part(Percussion.Kick, 4, "X . . . x . . . X . . . x . . .", gain: 0.65f);
        band.Part(Percussion.Snare, 4, ". . . . X . . . . . . . X . . o", gain: 0.4f, pan: 0.05f);
        band.Part(Percussion.OpenHat, 4, ". . x . . . x . . . x . . . x .", gain: 0.7f, pan: 0.3f);
        band.Part(Percussion.HiHat, 4, "x o x o x o x o x o x o x o X o", gain: 0.6f, pan: 0.2f);
        // Strong and weak steps are the reverse of the hi-hat's, and it is panned to the other
        // side, so the two interlock into steady sixteenths.
        band.Part(Percussion.Shaker, 4, "o x o x o x o x o x o x o x o x", gain: 0.4f, pan: -0.3f);
        band.Part(Percussion.Conga, 4, "x . . x . . x . . x . . x . x .", gain: 0.35f, pan: -0.45f);
        // Three silent bars and a fill on the last beat of the fourth. Over 8 bars it plays twice,
        // leading into bar 5 and back into the loop's start.
        band.Part(Percussion.Tom, 4,
            ". . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . . | . . . . . . . . . . . . x x X x",
            gain: 0.35f, pan: 0.35f);
        return band.Mix();
    }

    /// <summary>The pause screen: calm and soft, slow pads with a kalimba arpeggio and a flute.</summary>
    public static SynthSound Pause(int rate)
    {
        var seq = new Sequencer(rate, bpm: 80f, bars: 4);
        var band = new Band(seq);

        band.Part(TunedInstruments.SoftPad, 1,
            "F3+A3+C4+E4 - - - | E3+G3+B3+D4 - - - | D3+F3+A3+C4 - - - | C3+G3+D4+E4 - - -", gain: 0.22f, echo: 0.3f);
        band.Part(TunedInstruments.PluckBass, 1, "F2 - - - | E2 - - - | D2 - - - | C2 - - -", gain: 0.3f);
        // Each bar spells out the pad's chord an octave higher, one note a beat: F3+A3+C4+E4
        // becomes F4, A4, C5, E5. A changed pad chord needs its arpeggio changed too.
        band.Part(TunedInstruments.Kalimba, 2,
            "F4? . A4? . C5? . E5? . | E4? . G4? . B4? . D5? . | D4? . F4? . A4? . C5? . | C4? . G4? . D5? . E5? .",
            gain: 0.5f, pan: -0.3f, echo: 0.45f);
        band.Part(TunedInstruments.Flute, 2,
            "C6 - - - - - A5 - | G5 - - - - - - - | F5 - - - A5 - - - | G5 - - - - - - -", gain: 0.22f, pan: 0.3f, echo: 0.35f);
        band.Part(Percussion.Shaker, 1, "o o o o", gain: 0.12f, pan: 0.5f);
        return band.Mix();
    }

    /// <summary>The chase: tense E minor with a Phrygian F, pulsing bass, tribal toms, stabs.</summary>
    public static SynthSound Chase(int rate)
    {
        var seq = new Sequencer(rate, bpm: 150f, bars: 8);
        var band = new Band(seq);

        // The roots E, F, E, B come round twice, in step with the four-bar patterns of the stabs
        // and marimba, so all three must change chord in the same bar.
        band.Part(TunedInstruments.PluckBass, 2,
            Sequencer.Riff("R R O R R O R O", "E1", "F1", "E1", "B1", "E1", "F1", "E1", "B1"), gain: 0.35f);
        // The stabs fall on steps 1 and 5 counted from 0, the off-beats after beats one and three,
        // in between the main pulses.
        band.Part(TunedInstruments.Stab, 2,
            ". E4+G4+B4 . . . E4+G4+B4 . . | . F4+A4+C5 . . . F4+A4+C5 . . | . E4+G4+B4 . . . E4+G4+B4 . . | . D#4+F#4+B4 . . . D#4+F#4+B4 . .",
            gain: 0.18f, pan: 0.25f, echo: 0.2f);
        band.Part(TunedInstruments.Marimba, 4,
            "E5 B4 G4 B4 E5 B4 G4 B4 E5 B4 G4 B4 E5 B4 G4 B4 | F5 C5 A4 C5 F5 C5 A4 C5 F5 C5 A4 C5 F5 C5 A4 C5 | " +
            "E5 B4 G4 B4 E5 B4 G4 B4 E5 B4 G4 B4 E5 B4 G4 B4 | D#5 B4 F#4 B4 D#5 B4 F#4 B4 D#5 B4 F#4 B4 F#5 D#5 B4 F#4",
            gain: 0.3f, pan: -0.35f);
        // Written over all 8 bars, so the melody differs while the chords beneath it repeat. The
        // closing rest separates the long B4 from the B4 that opens the loop.
        band.Part(TunedInstruments.Flute, 2,
            "B4 - - . C5 - B4 . | A4 - - . C5 - A4 . | G4 - B4 . E5 - D5 . | D#5 - - - F#5 - - . | " +
            "B4 - - . C5 - B4 . | A4 - - . C5 - E5 . | G5 - F#5 . E5 - D#5 . | B4 - - - - - - .",
            gain: 0.3f, pan: 0.1f, echo: 0.25f);
        band.Part(Percussion.Taiko, 4, "X . . . . . . . . . x . . . . . | X . . . . . . . . . x . . . x x", gain: 0.45f);
        band.Part(Percussion.Tom, 4, "x . . x . . x . x . x . x . . .", gain: 0.35f, pan: 0.4f);
        band.Part(Percussion.Snare, 4, ". . . . X . . o . . . . X . o o", gain: 0.35f);
        band.Part(Percussion.HiHat, 4, "x o x o x o x o x o x o x o x o", gain: 0.8f, pan: -0.3f);
        return band.Mix();
    }

    /// <summary>Combat: percussive D pentatonic, a plucked zither over taiko, woodblock and a gong.</summary>
    public static SynthSound Kungfu(int rate)
    {
        var seq = new Sequencer(rate, bpm: 128f, bars: 8);
        var band = new Band(seq);

        // Bare fifths with no third leave major or minor to the zither's F#.
        band.Part(TunedInstruments.SoftPad, 1, "D3+A3 - - - | D3+A3 - - - | G3+D4 - - - | A3+E4 - - -", gain: 0.15f);
        band.Part(TunedInstruments.PluckBass, 2,
            Sequencer.Riff("R . . R . . F .", "D2", "D2", "G1", "A1", "D2", "D2", "G1", "A1"), gain: 0.35f);
        band.Part(TunedInstruments.Zither, 2,
            "D5 . E5 . F#5 . A5 . | B5 - A5 . F#5 . E5 . | D5 . . E5 F#5 . E5 D5 | B4 - - - A4 - - . | " +
            "D5 . E5 . F#5 . A5 B5 | D6 - B5 . A5 . F#5 . | E5 . F#5 A5 . F#5 E5 . | D5 - - - . . . .",
            gain: 1f, pan: -0.15f, echo: 0.3f);
        band.Part(Percussion.Taiko, 4, "X . . . . . x . x . . . . . . . | X . . . . . x . x . . . x . x x", gain: 0.45f);
        band.Part(Percussion.Woodblock, 2, "x . x . x x . x", gain: 0.35f, pan: 0.45f);
        band.Part(Percussion.LogDrum, 4, ". . x . . x . . . . x . . x . x", gain: 0.35f, pan: -0.4f);
        band.Part(Percussion.Clap, 4, ". . . . x . . . . . . . x . . .", gain: 0.2f);

        // Placed by hand because a pattern would repeat. It sounds once a loop, every 15 s (32
        // beats at 128 bpm), and its tail may wrap round the end.
        band.Hit(Percussion.Gong, bar: 0, beat: 0f, velocity: 0.5f, gain: 1f, pan: 0.2f, echo: 0.3f);
        return band.Mix();
    }

    /// <summary>The score screen: a cheerful jingle that plays once and rings out.</summary>
    public static SynthSound Score(int rate)
    {
        // The third bar is silence for the last chord to ring into; nothing wraps.
        var seq = new Sequencer(rate, bpm: 132f, bars: 3);
        // Without wrap: false, which Mix passes on to the tracks and the stereo mix, the ending
        // would ring into the opening notes.
        var band = new Band(seq, wrap: false);

        // The closing chord falls on beat three of bar 2: step 4 here, step 2 in the pad and step
        // 8 in the kick and open hat, counted from 0. That is 6 beats in, about 2.7 s, with as
        // long again to ring. All the parts that land on it must move together. The silent third
        // bar is written out because a shorter pattern would start over there.
        band.Part(TunedInstruments.Marimba, 2,
            "C5 E5 G5 C6 G5 C6 E6 . | D6 - E6 - C6+E6+G6! - - - | . . . . . . . .", gain: 0.55f, pan: -0.2f, echo: 0.25f);
        band.Part(TunedInstruments.Bell, 2,
            ". . . . . . . . | . . . . C6+G6 - - - | . . . . . . . .", gain: 0.3f, pan: 0.3f);
        band.Part(TunedInstruments.Pad, 1, "C4+E4+G4 - - - | G3+B3+D4 - C4+E4+G4 - | . . . .", gain: 0.2f);
        band.Part(TunedInstruments.PluckBass, 2, "C2 . G1 . C2 . G1 . | G1 . . . C2 - - - | . . . . . . . .", gain: 0.5f);
        band.Part(Percussion.Kick, 4, "X . . . x . . . X . . . x . . . | . . . . . . . . X . . . . . . . | . . . . . . . . . . . . . . . .", gain: 0.5f);
        // The roll on the last beat of bar 1 leads into bar 2, and the snare then stays out of the
        // ending.
        band.Part(Percussion.Snare, 4, ". . . . x . . . . . . . o o x X | . . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . .", gain: 0.35f);
        band.Part(Percussion.OpenHat, 4, ". . . . . . . . . . . . . . . . | . . . . . . . . X . . . . . . . | . . . . . . . . . . . . . . . .", gain: 0.5f, pan: 0.3f);
        return band.Mix();
    }
}
