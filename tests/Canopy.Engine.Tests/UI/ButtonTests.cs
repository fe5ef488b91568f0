/*
 * Drives a Button with simulated pointer input and counts its clicks, checking which presses
 * become clicks and when the pointer counts as the interface's. The constructor builds a canvas
 * with one centred button, and each test then moves through frames with Press and Release. A click
 * needs both halves on the button, so most tests alter something before or between them: the
 * position, what lies on top, or the button's state.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

public class ButtonTests : EngineTest
{
    /// <summary>
    /// Inside falls on the 200 by 80 image that the constructor centres, Outside misses it.
    /// </summary>
    private static readonly Vector2 Inside = new(640, 360);
    private static readonly Vector2 Outside = new(10, 10);
    private readonly Canvas _canvas;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _canvas = UIFixture.MakeCanvas();
        var image = UIFixture.AddCentred<Image>(_canvas.sceneObject, "play", new Vector2(200, 80));
        _button = image.sceneObject.AddComponent<Button>();
        _button.onClick.AddListener(() => _clicks++);
        // Runs one frame with the finished scene before any test touches the pointer.
        EngineHost.Step();
    }

    /// <summary>
    /// Setting the pointer only changes the input; the step is the frame in which the interface
    /// reacts. Press and Release therefore always fall in separate frames.
    /// </summary>
    private static void Press(Vector2 at) { Input.SetPointer(at, true); EngineHost.Step(); }
    private static void Release(Vector2 at) { Input.SetPointer(at, false); EngineHost.Step(); }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]    // pressed on it, released elsewhere
    [InlineData(false, true, 0)]    // pressed elsewhere, released on it
    public void A_click_needs_press_and_release_on_the_same_button(bool pressInside, bool releaseInside, int expected)
    {
        Press(pressInside ? Inside : Outside);
        Release(releaseInside ? Inside : Outside);
        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void A_press_on_a_button_belongs_to_the_interface_until_the_pointer_is_released()
    {
        Press(Inside);
        Assert.True(Input.pointerOverUI);
        Assert.True(_button.pressed);
        Release(Inside);
        Assert.True(Input.pointerOverUI);   // the release frame is still the interface's
        EngineHost.Step();
        Assert.False(Input.pointerOverUI);

        Press(Outside);
        Assert.False(Input.pointerOverUI);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_the_press_but_does_not_click()
    {
        _button.interactable = false;
        Press(Inside);
        // The button still claims the press while disabled, so it does not fall through to the
        // game behind it.
        Assert.True(Input.pointerOverUI);
        Release(Inside);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_panel_on_top_keeps_the_press_from_the_button_beneath()
    {
        UIFixture.Add<Image>(_canvas.sceneObject, "modal", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Press(Inside);
        Release(Inside);
        Assert.Equal(0, _clicks);
        // The image on top stops the press but has no button of its own, and such a press does not
        // count as the interface's.
        Assert.False(Input.pointerOverUI);
    }

    [Fact]
    public void A_press_on_a_label_inside_the_button_clicks_the_button()
    {
        var label = UIFixture.AddCentred<Text>(_button.sceneObject, "caption", new Vector2(100, 30));
        // Makes the label itself the thing that is hit, so the press has to find its way up to the
        // button that contains it.
        label.raycastTarget = true;
        Press(Inside);
        Release(Inside);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Stored_listeners_are_called_by_name()
    {
        var target = new SceneObject("target").AddComponent<ClickTarget>();
        _button.onClick.AddStored(target, nameof(ClickTarget.Clicked));
        Press(Inside);
        Release(Inside);
        Assert.Equal(1, target.count);
        // The listener added in the constructor still runs: stored listeners are called in
        // addition, not instead.
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_button_switched_off_while_pressed_does_not_click()
    {
        Press(Inside);
        // No frame runs between the two calls, so the button is active again at the release. What
        // must be lost is the memory of the press.
        _button.sceneObject.SetActive(false);
        _button.sceneObject.SetActive(true);
        Release(Inside);
        Assert.Equal(0, _clicks);
    }

    public sealed class ClickTarget : Behaviour
    {
        public int count;
        public void Clicked() => count++;
    }
}
