namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>One entry speed's search over a segment: what every narrowed pass shares, and whether it is pictured.</summary>
    private sealed class SearchRun
    {
        public readonly SegmentDefinition segment;
        public readonly float entry;
        public readonly List<Surface> surfaces;
        public readonly List<(PlaceholderDefinition p, List<TrackObjectFootprint> choices)> spots;
        /// <summary>Where the picture's findings go; none when no picture is asked for.</summary>
        public readonly SegmentTrace? trace;
        /// <summary>The first pass that gets through is pictured (only at the first speed).</summary>
        public readonly bool pictureWays;
        public bool pictured;
        /// <summary>The tables its passes reuse one after another: every pass at one speed has the same steps.</summary>
        public readonly Scratch scratch = new();

        public SearchRun(SegmentDefinition segment, float entry, List<Surface> surfaces,
            List<(PlaceholderDefinition p, List<TrackObjectFootprint> choices)> spots, SegmentTrace? trace, bool pictureWays)
        {
            this.segment = segment;
            this.entry = entry;
            this.surfaces = surfaces;
            this.spots = spots;
            this.trace = trace;
            this.pictureWays = pictureWays;
        }
    }
}
