/*
 * Checks where a CharacterMover ends up after Move, which collision flags it returns and whether
 * it counts as grounded. Scenes come from the Box, Ground and Ramp builders, and expected resting
 * places are worked out from the mover's radius of 0.5, its height of 2 and the skin of 0.08.
 * Walking goes through Walker.Step, which adds gravity to the sideways motion, while other tests
 * call Move directly. isGrounded and collisionFlags describe the latest Move, so the order of
 * moves before an assertion matters.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Collisions.PhysicsFixtures;

namespace Canopy.Engine.Tests.Collisions;

public class CharacterMoverTests : EngineTest
{
    [Theory]
    [InlineData(400f)]   // one long ground collider (longer than the broad phase's cells allow)
    [InlineData(30f)]    // ground laid in pieces: the seams must not catch the feet
    [InlineData(7.3f)]
    public void Falls_lands_and_stays_grounded_running_forward(float pieceLength)
    {
        // The run covers 300 * 1.1 = 330 units, so ground up to z = 390 keeps its far edge out of
        // the test.
        Ground(-10f, 390f, pieceLength);
        var walker = new Walker(Mover(new Vector3(0f, 3f, 0f)));

        int stepsToLand = 0;
        // Step n falls 0.04 * n, so n steps cover 0.02 * n * (n + 1): 2.64 after 11 and 3.12 after
        // 12, which passes the 2.92 down to the skin. The cap of 100 turns a mover that never
        // lands into a failed assertion instead of an endless loop.
        while (!walker.mover.isGrounded && stepsToLand < 100) { walker.Step(0f, 0f); stepsToLand++; }
        Assert.True(walker.mover.isGrounded, "never landed");
        Assert.InRange(stepsToLand, 10, 20);                       // 3 units under gravity 100: about 0.245 s
        Assert.Equal(Skin, walker.mover.transform.position.Y, 2);  // resting on the skin
        Assert.Equal(CollisionFlags.Below, walker.mover.collisionFlags);

        for (int i = 0; i < 300; i++)
        {
            float zBefore = walker.mover.transform.position.Z;
            // On the ground Step restarts the fall, so it asks for 100 * 0.02 * 0.02 = 0.04 down;
            // that small push renews the contact which isGrounded reports.
            var flags = walker.Step(0f, 1.1f);
            Assert.True(walker.mover.isGrounded, $"lost the ground at step {i}, z {zBefore}");
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.InRange(walker.mover.transform.position.Z - zBefore, 1.099f, 1.101f);
        }
        Assert.Equal(Skin, walker.mover.transform.position.Y, 2);
    }

    [Fact]
    public void Is_not_grounded_in_the_air_nor_after_a_move_of_nothing()
    {
        Ground(-10f, 10f, 20f);
        var mover = Mover(new Vector3(0f, 5f, 0f));
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(0f, -0.1f, 0.5f)));
        Assert.False(mover.isGrounded);
        Assert.Equal(new Vector3(0f, 4.9f, 0.5f), mover.transform.position);

        mover.Move(new Vector3(0f, -10f, 0f));
        Assert.True(mover.isGrounded);
        // A move of nothing looks for no contact, so it clears the flag even though the mover
        // still rests on the ground. Staying grounded takes a downward push on every step.
        mover.Move(Vector3.Zero);
        Assert.False(mover.isGrounded);
    }

    [Fact]
    public void Is_blocked_by_a_wall_and_slides_along_it()
    {
        Ground(-10f, 40f, 50f);
        // The near face is at z = 10.25 - 0.25 = 10, and the wall spans x from -20 to 20, so the
        // slide cannot run off its end.
        Box("wall", new Vector3(0f, 2f, 10.25f), new Vector3(40f, 4f, 0.5f));
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        walker.mover.Move(new Vector3(0f, -0.1f, 0f));

        CollisionFlags flags = default;
        // The 20 steps ask for 10 units along x and 22 along z. The wall takes the z part, and
        // nearly all of the x part must survive.
        for (int i = 0; i < 20; i++) flags = walker.Step(0.5f, 1.1f);   // heading into the wall at an angle

        var p = walker.mover.transform.position;
        Assert.Equal(10f - 0.5f - Skin, p.Z, 2);       // touching the wall's face
        Assert.True(p.X > 9.5f, $"did not slide along the wall: x {p.X}");
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.True(walker.mover.isGrounded);
    }

    [Theory]
    [InlineData(30f, 1.1f, true)]
    [InlineData(30f, 0.05f, true)]
    [InlineData(44f, 1.1f, true)]
    [InlineData(46f, 1.1f, false)]
    [InlineData(60f, 1.1f, false)]
    [InlineData(60f, 0.05f, false)]
    public void Walks_up_slopes_within_the_limit_and_refuses_steeper_ones(float degrees, float pace, bool climbs)
    {
        Ground(-10f, 60f, 70f);
        // The slope limit is left at the mover's default; the cases of 44 and 46 degrees lie on
        // either side of it.
        Ramp(5f, degrees);
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        walker.mover.Move(new Vector3(0f, -0.1f, 0f));

        float tan = MathF.Tan(degrees * MathX.Deg2Rad);
        // Both paces ask for the same 16.5 units, in 15 steps of 1.1 or 330 steps of 0.05, so the
        // final position can be checked alike.
        int steps = (int)MathF.Round(16.5f / pace);
        for (int i = 0; i < steps; i++)
        {
            walker.Step(0f, pace);
            Assert.True(walker.mover.isGrounded, $"left the ground at step {i}: {walker.mover.transform.position}");
        }

        var p = walker.mover.transform.position;
        if (climbs)
        {
            Assert.Equal(16.5f, p.Z, 1);                           // full pace up the ramp
            // A round bottom meets a slope beside its lowest point, so the feet hang a little
            // above the surface. With the skin kept, the gap is 0.58 / cos(angle) - 0.5: about
            // 0.17 at 30 degrees and 0.31 at 44, inside the 0.5 allowed.
            Assert.InRange(p.Y, (p.Z - 5f) * tan, (p.Z - 5f) * tan + 0.5f);
        }
        else
        {
            // The rounded bottom meets the slope before the feet reach its foot at z = 5. A
            // refused slope counts as a side contact, while the flat ground still gives Below.
            Assert.True(p.Z < 5f, $"climbed onto the steep slope: z {p.Z}");
            Assert.Equal(Skin, p.Y, 2);
            Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, walker.mover.collisionFlags);
        }
    }

    [Theory]
    [InlineData(0.25f, 1.1f, true)]
    [InlineData(0.25f, 0.05f, true)]   // walking up to it slowly
    [InlineData(0.29f, 1.1f, true)]
    [InlineData(0.1f, 1.1f, true)]
    [InlineData(0.34f, 1.1f, false)]   // just above the step offset: the rounded bottom must not ride up
    [InlineData(0.45f, 0.05f, false)]
    [InlineData(1.0f, 1.1f, false)]
    public void Steps_onto_low_steps_only(float stepHeight, float pace, bool climbs)
    {
        Ground(-10f, 40f, 50f);
        // The step stands on the ground with its front edge at z = 10 and runs to z = 30, so a
        // mover that climbs ends at 16.5, well onto its top.
        Box("step", new Vector3(0f, stepHeight / 2f, 20f), new Vector3(10f, stepHeight, 20f));
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        walker.mover.Move(new Vector3(0f, -0.1f, 0f));

        int steps = (int)MathF.Round(16.5f / pace);
        for (int i = 0; i < steps; i++) walker.Step(0f, pace);

        var p = walker.mover.transform.position;
        if (climbs)
        {
            Assert.Equal(16.5f, p.Z, 1);
            Assert.Equal(stepHeight + Skin, p.Y, 2);
        }
        else
        {
            // Stopped where the capsule's rounded bottom (or its side, for a tall step) meets the step's edge.
            float r = 0.5f + Skin, below = MathF.Max(0f, r - stepHeight);
            // The bottom sphere's centre is at height 0.08 + 0.5 = 0.58, which is r. The edge lies
            // r - stepHeight below it, and Pythagoras gives the distance left along z: for 0.34,
            // sqrt(0.58² - 0.24²) = 0.53, so z is 9.47. A step taller than r meets the side, and
            // the full 0.58 remains.
            Assert.Equal(10f - MathF.Sqrt(r * r - below * below), p.Z, 2);
            Assert.Equal(Skin, p.Y, 2);
        }
        Assert.True(walker.mover.isGrounded);
    }

    [Theory]
    [InlineData(0f, 1.1f)]        // top running speed: 55 units/s in 0.02 s steps
    [InlineData(0f, 3.3f)]        // three steps' worth at once
    [InlineData(0.83f, 0f)]       // a lane change: 12 units in 0.29 s
    [InlineData(0f, 30f)]         // one very long move
    public void Never_tunnels_through_a_thin_wall(float dx, float dz)
    {
        Ground(-40f, 40f, 80f);
        // The near faces are at z = 5 and x = 3. Each wall is 0.5 thick, less than any move tried
        // here, so checking only the end position of a move could miss it.
        Box("front wall", new Vector3(0f, 2f, 5.25f), new Vector3(4f, 4f, 0.5f));
        Box("side wall", new Vector3(3.25f, 2f, 0f), new Vector3(0.5f, 4f, 4f));
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        walker.mover.Move(new Vector3(0f, -0.1f, 0f));

        for (int i = 0; i < 30; i++) walker.Step(dx, dz);

        var p = walker.mover.transform.position;
        // This would also hold for a mover that never moved; the exact positions below, checked
        // for the axis in use, rule that out.
        Assert.True(p.Z < 5f && p.X < 3f, $"went through a wall: {p}");
        if (dz > 0f) Assert.Equal(5f - 0.5f - Skin, p.Z, 2);
        if (dx > 0f) Assert.Equal(3f - 0.5f - Skin, p.X, 2);
    }

    [Fact]
    public void A_fast_fall_lands_on_a_thin_platform()
    {
        Box("platform", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f));
        var mover = Mover(new Vector3(0f, 10f, 0f));
        // The first move ends in the air at 5, the second is cut short by the platform's top at 0,
        // and the third presses on it again, so the result must hold under repeated impact.
        mover.Move(new Vector3(0f, -5f, 0f));   // a roll in the air: -250 units/s for 0.02 s
        mover.Move(new Vector3(0f, -5f, 0f));
        mover.Move(new Vector3(0f, -5f, 0f));
        Assert.True(mover.isGrounded);
        Assert.Equal(Skin, mover.transform.position.Y, 2);
    }

    [Fact]
    public void Passes_through_triggers_and_its_own_children()
    {
        Ground(-10f, 40f, 50f);
        Box("coin", new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 1f), trigger: true);
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        // A solid part of the character's own model must not hold the character back.
        var part = SceneObject.CreateChild(walker.mover.sceneObject, "model part", new Vector3(0f, 1f, 0.3f));
        // The part reaches z = 0.3 + 0.25 = 0.55, just beyond the capsule's radius of 0.5, so it
        // would get in the way if it were not skipped.
        part.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        walker.mover.Move(new Vector3(0f, -0.1f, 0f));

        for (int i = 0; i < 10; i++) walker.Step(0f, 1.1f);
        Assert.Equal(11f, walker.mover.transform.position.Z, 2);
    }

    [Fact]
    public void Is_stopped_by_a_ceiling_when_jumping()
    {
        Ground(-10f, 10f, 20f);
        Box("roof", new Vector3(0f, 3.5f, 0f), new Vector3(10f, 1f, 10f));   // underside at 3
        var mover = Mover(new Vector3(0f, Skin, 0f));
        // The head starts at 2.08 and must stop one skin below 3, so 0.84 of the 2 units asked for
        // is allowed.
        var flags = mover.Move(new Vector3(0f, 2f, 0f));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.Equal(1f - Skin, mover.transform.position.Y, 2);   // head at 2 + skin below the roof
        Assert.False(mover.isGrounded);
    }

    [Fact]
    public void Is_pushed_out_of_a_box_placed_into_it()
    {
        Ground(-10f, 10f, 20f);
        var mover = Mover(new Vector3(0f, Skin, 0f));
        // The crate's near face is at z = 0.4 and the capsule's front at 0.5. The move below has
        // no z part, so the change in z comes from the push-out alone.
        Box("crate", new Vector3(0f, 1f, 0.9f), new Vector3(2f, 2f, 1f));   // overlaps the capsule's front
        mover.Move(new Vector3(0f, -0.05f, 0f));
        Assert.Equal(0.4f - 0.5f - Skin, mover.transform.position.Z, 2);
    }

    [Fact]
    public void Reports_velocity_of_the_move_made_in_a_physics_step()
    {
        Ground(-10f, 40f, 50f);
        var mover = Mover(new Vector3(0f, Skin, 0f));
        var driver = mover.sceneObject.AddComponent<Driver>();
        driver.motion = new Vector3(0f, 0f, 1.1f);
        // One physics step runs Driver once, and its 1.1 units over 0.02 s give 55 units/s.
        EngineHost.Step(0.02f);
        Assert.Equal(1, EngineLoop.lastPhysicsSteps);
        Assert.Equal(55f, mover.velocity.Z, 2);
    }

    [Fact]
    public void Ignores_a_move_while_switched_off_or_not_a_number_and_says_so_once()
    {
        var mover = Mover(new Vector3(0f, 1f, 0f));
        mover.enabled = false;
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(0f, 0f, 1f)));
        mover.Move(new Vector3(0f, 0f, 1f));
        Assert.Equal(new Vector3(0f, 1f, 0f), mover.transform.position);
        Assert.Single(log.Warnings);

        // Switched on again, so that the next move is refused for its NaN and not for being
        // disabled. That is a separate complaint, which brings the warnings to two.
        mover.enabled = true;
        mover.Move(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), mover.transform.position);
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void Rolled_size_fits_under_a_bar_the_full_size_does_not()
    {
        Ground(-10f, 40f, 50f);
        // The bar spans z from 9 to 11. Standing on the skin, the full-size head is at 2.08, just
        // too high for the gap.
        Box("bar", new Vector3(0f, 2.5f, 10f), new Vector3(10f, 1f, 2f));   // underside at 2
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        walker.mover.Move(new Vector3(0f, -0.1f, 0f));
        for (int i = 0; i < 10; i++) walker.Step(0f, 1.1f);
        Assert.True(walker.mover.transform.position.Z < 9f);

        walker.mover.height = 1.4f;
        // The centre must follow the height: 0.7 is half of 1.4, so the feet stay at the object's
        // origin and the head comes down to 1.48. With the centre left at 1, the capsule's bottom
        // would rise to 0.3.
        walker.mover.center = new Vector3(0f, 0.7f, 0f);
        for (int i = 0; i < 10; i++) walker.Step(0f, 1.1f);
        Assert.True(walker.mover.transform.position.Z > 12f, $"stuck under the bar at {walker.mover.transform.position}");
        Assert.True(walker.mover.isGrounded);
    }

    /// <summary>
    /// Calls Move from inside the physics step. It needs a CharacterMover on the same object, since
    /// the lookup result is used without a null check.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Displacement for one physics step, in units and not units per second.
        /// </summary>
        public Vector3 motion;
        protected internal override void OnPhysicsStep() => GetComponent<CharacterMover>()!.Move(motion);
    }
}
