/*
 * Checks where a ModelView puts its camera around a target object. The View helper builds a view
 * with a fixed focus and distance, and the tests then turn the view, the model or the clock and
 * read the camera back through TryGetView. That call returns false once the target is gone.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

public class ModelViewTests : EngineTest
{
    /// <summary>
    /// Yaw is left at its starting value, and the tests that don't assign it count on that being 0.
    /// </summary>
    private static ModelView View(SceneObject target)
    {
        var canvas = UIFixture.MakeCanvas();
        var view = UIFixture.AddCentred<ModelView>(canvas.sceneObject, "view", new Vector2(200, 300));
        view.target = target;
        view.focus = new Vector3(0f, 2f, 0f);
        view.distance = 10f;
        view.pitch = 0f;
        return view;
    }

    public static TheoryData<float, float, Vector3> Angles => new()
    {
        // yaw, pitch: where the camera stands around a model at (100, 0, 50) looking at its focus (100, 2, 50).
        { 0f, 0f, new Vector3(100f, 2f, 60f) },      // in front of it (the model faces +z)
        { 90f, 0f, new Vector3(110f, 2f, 50f) },     // on its right side
        { 180f, 0f, new Vector3(100f, 2f, 40f) },    // behind it
        { 0f, 30f, new Vector3(100f, 2f + 5f, 50f + 8.660254f) },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_camera_circles_the_focus_at_the_distance(float yaw, float pitch, Vector3 eye)
    {
        var model = new SceneObject("model");
        model.transform.position = new Vector3(100f, 0f, 50f);
        var view = View(model);
        view.yaw = yaw;
        view.pitch = pitch;

        Assert.True(view.TryGetView(out var at, out var lookAt, out var up));

        Assert.True(Vector3.Distance(eye, at) < 1e-3f, $"camera at {at}, expected {eye}");
        Assert.True(Vector3.Distance(new Vector3(100f, 2f, 50f), lookAt) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
    }

    [Fact]
    public void The_camera_follows_the_models_turn_and_scale_so_the_framing_stays()
    {
        var model = new SceneObject("model");
        model.transform.position = new Vector3(0f, -1000f, 0f);
        model.transform.rotation = MathX.Euler(0f, 90f, 0f);
        model.transform.localScale = new Vector3(2f);
        var view = View(model);

        // The scale of 2 applies to focus and distance alike: the focus height becomes 2 × 2 = 4,
        // so y is -1000 + 4 = -996, and the camera stands 10 × 2 = 20 away.
        view.TryGetView(out var eye, out var lookAt, out _);

        // Still in front of the model's face, which now looks along +x, twice as far for a model twice as big.
        Assert.True(Vector3.Distance(new Vector3(0f, -996f, 0f), lookAt) < 1e-3f, $"looks at {lookAt}");
        Assert.True(Vector3.Distance(new Vector3(20f, -996f, 0f), eye) < 1e-3f, $"camera at {eye}");
    }

    [Fact]
    public void A_spinning_view_turns_in_real_time_even_with_the_game_paused_and_shows_nothing_without_a_live_target()
    {
        var model = new SceneObject("model");
        var view = View(model);
        view.spinSpeed = 45f;
        GameTime.timeScale = 0f;

        // Sixty frames of 1/60 s make one second, so 45 degrees. With a time scale of 0, a spin
        // driven by scaled time would stay at 0.
        EngineHost.RunFrames(60, 1f / 60f);
        Assert.Equal(45f, view.yaw, 2);

        EngineObject.Destroy(model);
        // The view gets a frame after the target's destruction before it is checked; by then it
        // must also have stopped taking raycasts.
        EngineHost.Step();
        Assert.False(view.TryGetView(out _, out _, out _));
        Assert.False(view.raycastTarget);
    }
}
