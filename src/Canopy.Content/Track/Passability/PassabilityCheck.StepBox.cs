using System.Numerics;

namespace Canopy.Content;

internal sealed partial class PassabilityCheck
{
    /// <summary>A box the runner must not touch, where it stands at one step.</summary>
    private struct StepBox
    {
        public Vector3 min, max;
        /// <summary>Bit of the enemy whose body this is; -1 for anything that cannot be knocked out.</summary>
        public int enemyBit;
    }
}
