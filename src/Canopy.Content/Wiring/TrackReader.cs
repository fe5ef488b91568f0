using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The autoplayer's eyes: probes each lane just ahead of the runner for solid things and picks the
/// key that avoids the nearest one — roll under what is high, jump what is low and short, else
/// move to a clear lane.
/// </summary>
public sealed class TrackReader
{
    private const float LaneWidth = 6f;
    private readonly Collider[] _hits = new Collider[32];
    private float _cooldown;

    public Key Decide(Controller runner, Vector3 position)
    {
        _cooldown -= GameTime.deltaTime;
        if (_cooldown > 0f) return Key.None;

        float speed = MathF.Max(10f, runner.currentLevelSpeed);
        int lane = LaneOf(position.X);
        float ahead = speed * 0.7f;
        if (!Nearest(lane, position, ahead, out var danger, out float distance)) return Key.None;

        var b = danger.bounds;
        Key key = Key.None;
        if (danger.GetComponentInParent<CharacterObstacle>() != null)
        {
            // Rolling into an enemy knocks it out.
            if (!runner.isRolling && distance < speed * 0.4f) key = Key.S;
        }
        else if (b.min.Y >= 1.6f)
        {
            if (!runner.isRolling && distance < speed * 0.45f) key = Key.S;
        }
        else if (b.max.Y <= 5.2f && b.size.Z <= speed * 0.55f)
        {
            if (!runner.isJumping && distance < speed * 0.3f) key = Key.W;
        }
        else key = ClearSide(lane, position, ahead);

        if (key == Key.None && distance < speed * 0.35f) key = ClearSide(lane, position, ahead);
        if (key != Key.None) _cooldown = 0.18f;
        return key;
    }

    /// <summary>A key that steers into an obstacle running alongside (a side bump), or none.</summary>
    public Key SideBump(Vector3 position)
    {
        int lane = LaneOf(position.X);
        for (int side = -1; side <= 1; side += 2)
        {
            int other = lane + side;
            if (other < -1 || other > 1) continue;
            var centre = new Vector3(other * LaneWidth, 2f, position.Z);
            int n = Physics.OverlapBoxNonAlloc(centre, new Vector3(1.9f, 1.5f, 2f), _hits, Quaternion.Identity);
            bool alongside = false;
            for (int i = 0; i < n; i++)
            {
                var c = _hits[i];
                _hits[i] = null!;
                // Just past the obstacle's front edge, a swipe into it is judged a side bump (a stumble).
                var b = c.bounds;
                if (c.CompareTag("obstacle") && b.min.Z < position.Z - 1f && b.min.Z > position.Z - 15f && b.max.Z > position.Z + 2f
                    && c.GetComponentInParent<CharacterObstacle>() == null) alongside = true;
            }
            if (alongside) return side < 0 ? Key.A : Key.D;
        }
        return Key.None;
    }

    private Key ClearSide(int lane, Vector3 position, float ahead)
    {
        bool leftFree = lane > -1 && !Nearest(lane - 1, position, ahead, out _, out _);
        bool rightFree = lane < 1 && !Nearest(lane + 1, position, ahead, out _, out _);
        if (leftFree && rightFree) return GameRandom.Range(0, 2) == 0 ? Key.A : Key.D;
        if (leftFree) return Key.A;
        if (rightFree) return Key.D;
        return Key.None;
    }

    private static int LaneOf(float x) => x < -LaneWidth / 2f ? -1 : x > LaneWidth / 2f ? 1 : 0;

    /// <summary>The nearest solid obstacle in a lane between just ahead and <paramref name="ahead"/> units on.</summary>
    private bool Nearest(int lane, Vector3 position, float ahead, out Collider nearest, out float distance)
    {
        var centre = new Vector3(lane * LaneWidth, 3f, position.Z + 1f + ahead / 2f);
        int n = Physics.OverlapBoxNonAlloc(centre, new Vector3(1.9f, 2.9f, ahead / 2f), _hits, Quaternion.Identity);
        nearest = null!;
        distance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            _hits[i] = null!;
            // Obstacles are trigger volumes tagged "obstacle"; what can be stood on is "ground".
            if (!c.CompareTag("obstacle") || c.transform.root.sceneObject.name == "Player") continue;
            var b = c.bounds;
            if (b.max.Y < 0.4f) continue;
            float d = b.min.Z - position.Z;
            if (d < -1f || d >= distance) continue;
            distance = d;
            nearest = c;
        }
        return nearest != null;
    }
}
