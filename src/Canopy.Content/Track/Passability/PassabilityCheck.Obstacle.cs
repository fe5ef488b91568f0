using System.Numerics;

namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>One object standing on the course: its boxes, and where it comes from.</summary>
    private sealed class Obstacle
    {
        public PlaceholderDefinition spot = null!;
        public string types = "";
        public readonly List<(Vector3 min, Vector3 max)> boxes = new();
        /// <summary>The boxes ride "movingMesh", which meets the runner at the spot: these are its speed factors.</summary>
        public bool moving;
        public float slowest, fastest;
        public int enemyBit = -1;
        public int enemyLane;
        public Vector3 at;
        /// <summary>Steps at which some box of it can meet the runner (set per run).</summary>
        public int firstStep, lastStep;
    }
}
