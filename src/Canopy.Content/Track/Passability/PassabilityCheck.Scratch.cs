namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>
    /// What the passes of one search reuse instead of making anew: the two state tables (they keep the
    /// room they have grown to) and the support heights. One search runs its passes one after another.
    /// </summary>
    private sealed class Scratch
    {
        public readonly StateTable current = new(), next = new();
        private float[] _support = Array.Empty<float>();

        /// <summary>Support heights for <paramref name="length"/> step and lateral pairs, all unknown (NaN).</summary>
        public float[] Support(int length)
        {
            if (_support.Length != length) _support = new float[length];
            Array.Fill(_support, float.NaN);
            return _support;
        }
    }
}
