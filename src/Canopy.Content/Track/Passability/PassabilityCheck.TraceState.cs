namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>A state kept for a picture: where the runner was, and the state before it per starting lane (-1: none).</summary>
    private readonly record struct TraceState(float x, float y, uint rolls, int parentLeft, int parentMiddle, int parentRight)
    {
        public int ParentOf(int origin) => origin switch { 0 => parentLeft, 1 => parentMiddle, _ => parentRight };
    }
}
