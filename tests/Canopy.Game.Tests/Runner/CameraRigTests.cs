/*
 * Steps a built runner scene and measures the camera against the centre of the runner's mover. In
 * its resting place the camera is 3 units above that centre and 7 behind it. It follows x and z
 * without lag but eases its height, so height checks wait, or allow a margin, where the x and z
 * checks can run on each frame. Build has to come first in a test, since it sets up the runner,
 * the rig and the camera.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

public sealed class CameraRigTests : RunnerTest
{
    private Vector3 Cam => cameraObject.transform.position;

    /// <summary>Centre of the runner's mover: what the camera aims at.</summary>
    private Vector3 Centre => P + cameraRig.GetCenterOffset();

    [Fact]
    public void At_rest_the_camera_settles_behind_and_above_the_runners_centre_looking_straight_ahead()
    {
        Build();
        // With the runner switched off nothing carries the player away from z 100 while the height
        // settles.
        runner.enabled = false;
        player.transform.position = new Vector3(0f, 0f, 100f);
        EngineHost.Step(Frame);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.75f, 0.04f), cameraRig.GetCenterOffset()) < 1e-4f);

        Seconds(3f);

        var c = Centre;
        Assert.Equal(c.X, Cam.X, 4);
        Assert.Equal(c.Y + 3f, Cam.Y, 3);
        Assert.Equal(c.Z - 7f, Cam.Z, 4);
        Assert.Equal(Quaternion.Identity, cameraObject.transform.rotation);
    }

    [Fact]
    public void A_cut_places_the_camera_at_its_target_height_at_once()
    {
        Build();
        Seconds(2f);
        cameraRig.height = 8f;

        cameraRig.doCut();

        Assert.Equal(Centre.Y + 8f, Cam.Y, 1);
        // The cut has to leave the smoothing lag at 0.3, or later height changes would no longer
        // ease.
        Assert.Equal(0.3f, cameraRig.heightSmoothLag);
    }

    [Fact]
    public void The_pitch_setting_tilts_the_camera_about_x_only()
    {
        Build();
        cameraRig.rotationX = 20f;
        EngineHost.Step(Frame);

        var expected = MathX.Euler(20f, 0f, 0f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is held
        // close to 1 instead of comparing components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cameraObject.transform.rotation)) > 0.99999f);
    }

    [Fact]
    public void The_camera_follows_x_and_z_exactly_frame_by_frame_during_a_lane_change()
    {
        Build();
        Settle();
        Tap(Key.D);
        for (int i = 0; i < 20; i++)
        {
            EngineHost.Step(Frame);
            // Checked inside the loop because a lagging camera would also end at x 6, one lane to
            // the right, and pass the final check alone.
            Assert.Equal(Centre.X, Cam.X, 4);
            Assert.Equal(Centre.Z - 7f, Cam.Z, 3);
        }
        Assert.Equal(6f, Cam.X, 3);
    }

    [Fact]
    public void During_a_jump_the_camera_holds_its_height_and_eases_back_after_landing()
    {
        Build();
        Seconds(1f);
        float before = Cam.Y;

        Tap(Key.W);
        float highest = before;
        while (runner.isJumping)
        {
            EngineHost.Step(Frame);
            highest = MathF.Max(highest, Cam.Y);
        }
        // The runner leaves the ground, but the camera may rise by 0.05 units at most.
        Assert.InRange(highest - before, -0.01f, 0.05f);

        Seconds(2f);
        Assert.Equal(Centre.Y + 3f, Cam.Y, 2);
    }

    [Fact]
    public void A_camera_falling_behind_a_rising_target_eases_toward_it_without_overshooting()
    {
        Build();
        Seconds(1f);
        cameraRig.height = 8f;
        float previous = Cam.Y;
        for (int i = 0; i < 150; i++)
        {
            EngineHost.Step(Frame);
            // Both bounds are checked on each frame: a camera that overshot and came back would
            // still pass the final height check.
            Assert.True(Cam.Y >= previous - 1e-4f);
            Assert.True(Cam.Y <= Centre.Y + 8f + 1e-4f);
            previous = Cam.Y;
        }
        Assert.Equal(Centre.Y + 8f, Cam.Y, 2);
    }

    [Fact]
    public void Ducking_raises_the_camera_to_8_and_the_end_restores_the_scene_height()
    {
        Build();
        EngineHost.Step(Frame);
        cameraRig.height = 4f;   // as the scene might set it
        // Reset drops the 4 set after the first step and goes back to 3, the same height that the
        // end of a duck restores.
        cameraRig.Reset();
        Assert.Equal(3f, cameraRig.height);

        cameraRig.duckCamera(CameraController.DuckState.duckStart);
        Assert.Equal(8f, cameraRig.height);
        cameraRig.duckCamera(CameraController.DuckState.duckOver);
        Assert.Equal(3f, cameraRig.height);
        // An enum can hold a number without a name; such a state leaves the height as it is.
        cameraRig.duckCamera((CameraController.DuckState)7);
        Assert.Equal(3f, cameraRig.height);
    }

    [Fact]
    public void Entering_and_leaving_a_duck_place_changes_the_camera_height()
    {
        Build();
        EngineHost.Step(Frame);
        // The box hangs 10 units up, away from the runner, and the contacts are passed in by hand
        // below.
        var place = Box("duck", new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 1f), "duckPlace");
        var collider = place.GetComponent<BoxCollider>()!;

        runner.OnCharacterColliderEnterTrigger(collider);
        Assert.Equal(8f, cameraRig.height);
        runner.OnCharacterColliderExit(collider);
        Assert.Equal(3f, cameraRig.height);
    }

    [Fact]
    public void A_shake_moves_the_camera_for_0_3_seconds_then_leaves_it_where_it_was()
    {
        Build();
        Seconds(1f);

        cameraRig.Shake();
        float moved = 0f;
        for (int i = 0; i < 10; i++)
        {
            EngineHost.Step(Frame);
            // A settled camera has the centre's x, so the difference is the shake itself. The
            // largest of ten frames is kept because a single offset may happen to be near zero.
            moved = MathF.Max(moved, MathF.Abs(Cam.X - Centre.X));
        }
        Assert.True(moved > 0.01f);

        Seconds(0.2f);
        Assert.Equal(Vector3.Zero, cameraRig.shake);
        Assert.Equal(Centre.X, Cam.X, 4);
        Assert.Equal(Centre.Z - 7f, Cam.Z, 3);
    }

    [Fact]
    public void A_single_shake_offset_stays_until_a_timed_shake_ends()
    {
        Build();
        Seconds(0.5f);

        cameraRig.Shake(5f);
        var offset = cameraRig.shake;
        Assert.NotEqual(Vector3.Zero, offset);
        // The strength is scaled by the frame time, so one call shifts the camera by at most 5 *
        // Frame.
        Assert.True(offset.Length() <= 5f * Frame + 1e-5f);
        Seconds(1f);
        Assert.Equal(offset, cameraRig.shake);
        Assert.Equal(Centre.X + offset.X, Cam.X, 4);

        // The timed shake ends by setting the offset to zero; it does not bring back the one left
        // by the single shake.
        cameraRig.Shake();
        Seconds(0.4f);
        Assert.Equal(Vector3.Zero, cameraRig.shake);
    }

    [Fact]
    public void Without_a_camera_the_rig_says_so_and_switches_itself_off()
    {
        // The camera is destroyed before the rig's first step, so the rig meets the missing camera
        // when it starts to work.
        Build(before: () => EngineObject.DestroyImmediate(cameraObject));

        EngineHost.Step(Frame);

        Assert.Contains(log.Entries, e => e.Message == "Please assign a camera to the ThirdPersonCamera script.");
        Assert.False(cameraRig.enabled);
    }

    /// <summary>
    /// The result is the plain difference after wrapping, not the shorter way round: 10 and 350
    /// give 340, not 20. Likewise -10 becomes 350, 370 becomes 10 and 720 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, 340f)]
    [InlineData(-10f, 10f, 340f)]
    [InlineData(370f, 20f, 10f)]
    [InlineData(0f, 720f, 0f)]
    public void AngleDistance_compares_both_angles_taken_into_0_to_360(float a, float b, float expected)
    {
        Build();
        Assert.Equal(expected, cameraRig.AngleDistance(a, b), 3);
    }

    [Fact]
    public void The_auto_forward_pusher_moves_its_object_a_fixed_amount_per_physics_step()
    {
        Build();
        var pushed = new SceneObject("pushed");
        pushed.AddComponent<CameraAutoForward>();

        // Ten frames of 0.04 s make 0.4 s, or 20 physics steps of 0.02 s. At 0.03 units a step the
        // object ends at z 0.6, however long the frames are.
        EngineHost.RunFrames(10, 0.04f);

        Assert.Equal(20 * 0.03f, pushed.transform.position.Z, 4);
    }
}
