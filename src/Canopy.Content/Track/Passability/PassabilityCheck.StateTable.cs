namespace Canopy.Content;

internal sealed partial class PassabilityCheck
{
    /// <summary>
    /// The states reached at one step, each with its roll lengths per starting lane: open addressing
    /// over the state's bits, kept from step to step without clearing the slots.
    /// </summary>
    private sealed class StateTable
    {
        private ulong[] _high = new ulong[1024];
        private ulong[] _low = new ulong[1024];
        private uint[] _rolls = new uint[1024];
        private int[] _stamp = new int[1024];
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

        /// <summary>Adds the state, or keeps the longer roll per starting lane where it is there already.</summary>
        public void Merge(in State s, uint rolls)
        {
            if (count * 2 >= _order.Length) Grow();
            ulong high = s.High, low = s.Low;
            int mask = _high.Length - 1;
            int slot = (int)((high * 0x9E3779B97F4A7C15UL ^ low * 0xC2B2AE3D27D4EB4FUL) >> 40) & mask;
            while (_stamp[slot] == _generation)
            {
                if (_high[slot] == high && _low[slot] == low)
                {
                    uint have = _rolls[slot];
                    for (int o = 0; o < 3; o++)
                    {
                        uint mine = (rolls >> (o * 8)) & 0xff, theirs = (have >> (o * 8)) & 0xff;
                        if (mine > theirs) have = (have & ~(0xffu << (o * 8))) | (mine << (o * 8));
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
            _order[count++] = slot;
        }

        private void Grow()
        {
            var entries = new (ulong high, ulong low, uint rolls)[count];
            for (int i = 0; i < count; i++)
            {
                int slot = _order[i];
                entries[i] = (_high[slot], _low[slot], _rolls[slot]);
            }
            int size = _high.Length * 2;
            _high = new ulong[size];
            _low = new ulong[size];
            _rolls = new uint[size];
            _stamp = new int[size];
            _order = new int[size / 2];
            _generation = 1;
            count = 0;
            int mask = size - 1;
            foreach (var (high, low, rolls) in entries)
            {
                int slot = (int)((high * 0x9E3779B97F4A7C15UL ^ low * 0xC2B2AE3D27D4EB4FUL) >> 40) & mask;
                while (_stamp[slot] == _generation) slot = (slot + 1) & mask;
                _stamp[slot] = _generation;
                _high[slot] = high;
                _low[slot] = low;
                _rolls[slot] = rolls;
                _order[count++] = slot;
            }
        }
    }
}
