/*
 * Gathers one step's distinct runner states in a hash table that also remembers the order they
 * arrived in. Merge finds or claims a slot for a state; At and ParentOf read it back by its place
 * in that order, from 0 to count - 1. Clear has to come before the table is filled for another
 * step, or the two steps would mix.
 */
namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>
    /// The states reached at one step, each with its roll lengths per starting lane: open addressing
    /// over the state's bits, kept from step to step without clearing the slots.
    /// </summary>
    private sealed class StateTable
    {
        private ulong[] _high = new ulong[1024];
        private ulong[] _low = new ulong[1024];
        /// <summary>
        /// One byte per starting lane, lane 0 lowest; a zero byte means the state has no entry, and
        /// so no parent, for that lane.
        /// </summary>
        private uint[] _rolls = new uint[1024];
        /// <summary>
        /// A slot is in use only while its stamp equals _generation, so raising that number empties
        /// them all at once.
        /// </summary>
        private int[] _stamp = new int[1024];
        /// <summary>Per slot and starting lane: the index, in the step before, of the state that gave the longest roll.</summary>
        private int[] _parents = new int[1024 * 3];
        private int[] _order = new int[512];
        private int _generation = 1;

        public int count { get; private set; }

        public void Clear()
        {
            count = 0;
            _generation++;
        }

        public (State state, uint rolls) At(int i)
        {
            // Places at or beyond count may still name slots of an earlier step.
            int slot = _order[i];
            ulong high = _high[slot], low = _low[slot];
            var s = new State
            {
                y = BitConverter.UInt32BitsToSingle((uint)(high >> 32)),
                vy = BitConverter.UInt32BitsToSingle((uint)high),
                knocked = (uint)(low >> 16),
                lateral = (byte)(low >> 8),
                flags = (byte)low,
            };
            return (s, _rolls[slot]);
        }

        public int ParentOf(int i, int origin) => _parents[_order[i] * 3 + origin];

        /// <summary>
        /// Adds the state, or keeps the longer roll per starting lane where it is there already;
        /// <paramref name="parent"/> is the state of the step before it came from.
        /// </summary>
        public void Merge(in State s, uint rolls, int parent)
        {
            // Growing comes first because it replaces the arrays and the mask; it keeps slots at
            // most a quarter full, so probing always meets a free one.
            if (count * 2 >= _order.Length) Grow();
            ulong high = s.High, low = s.Low;
            int mask = _high.Length - 1;
            int slot = (int)((high * 0x9E3779B97F4A7C15UL ^ low * 0xC2B2AE3D27D4EB4FUL) >> 40) & mask;
            while (_stamp[slot] == _generation)
            {
                // Bits are compared, not float values, so 0 and -0 count as different states.
                if (_high[slot] == high && _low[slot] == low)
                {
                    uint have = _rolls[slot];
                    for (int o = 0; o < 3; o++)
                    {
                        // Lanes are merged separately: 0x000500 into 0x000302 gives 0x000502, and
                        // only lane 1 takes the new parent. A tie keeps the earlier one.
                        uint mine = (rolls >> (o * 8)) & 0xff, theirs = (have >> (o * 8)) & 0xff;
                        if (mine <= theirs) continue;
                        have = (have & ~(0xffu << (o * 8))) | (mine << (o * 8));
                        _parents[slot * 3 + o] = parent;
                    }
                    _rolls[slot] = have;
                    return;
                }
                slot = (slot + 1) & mask;
            }
            _stamp[slot] = _generation;
            _high[slot] = high;
            _low[slot] = low;
            _rolls[slot] = rolls;
            for (int o = 0; o < 3; o++) _parents[slot * 3 + o] = ((rolls >> (o * 8)) & 0xff) != 0 ? parent : -1;
            _order[count++] = slot;
        }

        /// <summary>
        /// Re-enters the states in their old order, so indices already handed out stay valid.
        /// </summary>
        private void Grow()
        {
            var entries = new (ulong high, ulong low, uint rolls, int p0, int p1, int p2)[count];
            for (int i = 0; i < count; i++)
            {
                int slot = _order[i];
                entries[i] = (_high[slot], _low[slot], _rolls[slot], _parents[slot * 3], _parents[slot * 3 + 1], _parents[slot * 3 + 2]);
            }
            int size = _high.Length * 2;
            _high = new ulong[size];
            _low = new ulong[size];
            _rolls = new uint[size];
            _stamp = new int[size];
            _parents = new int[size * 3];
            _order = new int[size / 2];
            // New stamps are all 0, so generation 1 makes each slot free.
            _generation = 1;
            count = 0;
            int mask = size - 1;
            foreach (var (high, low, rolls, p0, p1, p2) in entries)
            {
                // Entries are already distinct, so a free slot is all the probe looks for.
                int slot = (int)((high * 0x9E3779B97F4A7C15UL ^ low * 0xC2B2AE3D27D4EB4FUL) >> 40) & mask;
                while (_stamp[slot] == _generation) slot = (slot + 1) & mask;
                _stamp[slot] = _generation;
                _high[slot] = high;
                _low[slot] = low;
                _rolls[slot] = rolls;
                _parents[slot * 3] = p0;
                _parents[slot * 3 + 1] = p1;
                _parents[slot * 3 + 2] = p2;
                _order[count++] = slot;
            }
        }
    }
}
