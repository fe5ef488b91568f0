using System.Numerics;

namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>A box the runner must not touch, where it stands at one step.</summary>
    private struct StepBox
    {
        public Vector3 min, max;
        /// <summary>Bit of the enemy whose body this is; -1 for anything that cannot be knocked out.</summary>
        public int enemyBit;
        /// <summary>The course's obstacle it belongs to, so that a refusal can say what the runner met.</summary>
        public int obstacle;
    }
}
