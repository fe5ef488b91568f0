namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>The runner's state at a physics step, apart from how long it stays rolled.</summary>
    private struct State
    {
        public float y, vy;
        /// <summary>Enemies knocked out so far, one bit each.</summary>
        public uint knocked;
        public byte lateral;
        /// <summary>1: the mover stood on something after its last move; 2: a jump is under way.</summary>
        public byte flags;

        public readonly ulong High => ((ulong)BitConverter.SingleToUInt32Bits(y) << 32) | BitConverter.SingleToUInt32Bits(vy);

        public readonly ulong Low => ((ulong)knocked << 16) | ((ulong)lateral << 8) | flags;
    }
}
