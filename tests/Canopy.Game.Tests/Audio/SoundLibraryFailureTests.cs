/*
 * Gives SoundLibrary.CreateEntries one sound that builds, one whose synthesizer throws and one
 * that comes out silent. Only the first may be returned, and each failure must be logged as an
 * error without stopping the others.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Audio;

// The presentation tests have a SoundGroup of their own in the enclosing namespace.
using SoundGroup = Canopy.Content.SoundGroup;

public class SoundLibraryFailureTests
{
    [Fact]
    public void A_sound_that_fails_to_build_is_reported_and_the_others_are_kept()
    {
        var definitions = new[]
        {
            new SoundDefinition("Good", SoundGroup.Interface, 0.5f, false, rate => InterfaceSounds.Tap(rate)),
            new SoundDefinition("BadPattern", SoundGroup.Music, 0.5f, true, rate =>
            {
                // The second step of the pattern below is not accepted, so Play throws a
                // FormatException naming step 2 from inside the synthesizer.
                var seq = new Sequencer(rate, 120f, 1);
                var track = seq.NewTrack();
                seq.Play(track, TunedInstruments.Marimba, "C4 Q4");
                return track;
            }),
            new SoundDefinition("Silent", SoundGroup.Shorts, 0.5f, false, rate => new SoundBuffer(rate, 100)),
        };
        using var log = new LogCapture();
        var entries = SoundLibrary.CreateEntries(definitions, 22050);

        Assert.Equal(new[] { "Good" }, entries.Select(e => e.name));
        // Collection demands exactly two errors in definition order. The first is matched by its
        // start only, leaving the rest of the parser's wording free.
        Assert.Collection(log.Errors,
            e => Assert.StartsWith("Sound 'BadPattern' could not be built: FormatException: Step 2", e.Message),
            e => Assert.Equal("Sound 'Silent' could not be built: InvalidOperationException: it came out silent or with invalid samples.", e.Message));
    }
}
