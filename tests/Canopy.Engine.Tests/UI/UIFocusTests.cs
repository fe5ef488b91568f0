using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

/// <summary>
/// The focus a gamepad moves: between the buttons a click would reach, to the nearest one the
/// pushed way, never to one hidden, greyed, covered or with nothing to do.
/// </summary>
public class UIFocusTests : EngineTest
{
    // A menu laid out as a player sees it (1280 x 720, canvas units = pixels):
    //            top
    //   left    centre    right
    //            low       lowRight (smaller, a little lower)
    private readonly Canvas _canvas;
    private readonly Dictionary<string, Button> _buttons = new();
    private readonly List<string> _pressed = new();
    private readonly UIFocus _focus = new();
    private readonly Clicks _clicks;

    private sealed class Clicks : Behaviour
    {
        public List<string>? pressed;
        public void Pressed(string name) => pressed!.Add(name);
    }

    public UIFocusTests()
    {
        // Made here, not in a field initialiser: those run before the base class gives a fresh host.
        _canvas = UIFixture.MakeCanvas();
        _clicks = new SceneObject("clicks").AddComponent<Clicks>();
        _clicks.pressed = _pressed;
        Add("top", new Vector2(0, 200), new Vector2(200, 80));
        Add("left", new Vector2(-300, 0), new Vector2(200, 80));
        Add("centre", Vector2.Zero, new Vector2(300, 100));
        Add("right", new Vector2(300, 20), new Vector2(200, 80));
        Add("low", new Vector2(0, -200), new Vector2(200, 80));
        Add("lowRight", new Vector2(260, -230), new Vector2(120, 60));
        EngineHost.Step();
    }

    private Button Add(string name, Vector2 at, Vector2 size, SceneObject? parent = null)
    {
        var image = UIFixture.AddCentred<Image>(parent ?? _canvas.sceneObject, name, size, at);
        var button = image.sceneObject.AddComponent<Button>();
        button.onClick.storedListeners.Add(new StoredListener(_clicks, nameof(Clicks.Pressed)) { argument = ListenerArgument.String, stringArgument = name });
        _buttons[name] = button;
        return button;
    }

    private string? Focused => _focus.focused?.sceneObject.name;

    [Theory]
    [InlineData("centre", PadDirection.Up, "top")]
    [InlineData("centre", PadDirection.Left, "left")]
    [InlineData("centre", PadDirection.Right, "right")]
    [InlineData("centre", PadDirection.Down, "low")]
    [InlineData("low", PadDirection.Right, "lowRight")]
    [InlineData("right", PadDirection.Down, "lowRight")]   // in line below, though "low" is nearer as the crow flies
    [InlineData("top", PadDirection.Up, "top")]              // nothing above: the focus stays, it does not wrap
    [InlineData("left", PadDirection.Left, "left")]
    public void The_focus_moves_to_the_nearest_button_the_pushed_way_preferring_one_in_line(string from, PadDirection way, string to)
    {
        Assert.True(_focus.Focus(_buttons[from]));
        bool moved = _focus.Move(way);
        Assert.Equal(to, Focused);
        Assert.Equal(from != to, moved);
    }

    [Fact]
    public void Buttons_out_of_reach_are_passed_over_and_a_focus_that_goes_out_of_reach_is_dropped()
    {
        _buttons["top"].interactable = false;
        _buttons["left"].sceneObject.SetActive(false);
        _buttons["low"].onClick.storedListeners.Clear();
        // A panel over the right button takes its presses, as a dialog over a menu does.
        UIFixture.AddCentred<Image>(_canvas.sceneObject, "cover", new Vector2(260, 140), new Vector2(300, 20));
        EngineHost.Step();

        Assert.Equal(new[] { "centre", "lowRight" }, _focus.Reachable().Select(b => b.sceneObject.name));
        _focus.Focus(_buttons["centre"]);
        foreach (var way in new[] { PadDirection.Up, PadDirection.Left })
        {
            Assert.False(_focus.Move(way));
            Assert.Equal("centre", Focused);
        }
        Assert.True(_focus.Move(PadDirection.Down));
        Assert.Equal("lowRight", Focused);

        _buttons["lowRight"].sceneObject.SetActive(false);
        EngineHost.Step();
        Assert.False(_focus.Validate());
        Assert.Null(_focus.focused);
        Assert.False(_focus.Submit());
        Assert.Empty(_pressed);
    }

    [Fact]
    public void The_first_focus_goes_to_a_preferred_button_within_reach_else_to_the_biggest()
    {
        _buttons["top"].sceneObject.SetActive(false);
        EngineHost.Step();
        Assert.True(_focus.FocusDefault(new[] { _buttons["top"], _buttons["low"] }));
        Assert.Equal("low", Focused);
        Assert.True(_focus.FocusDefault(null));
        Assert.Equal("centre", Focused);

        _canvas.sceneObject.SetActive(false);
        EngineHost.Step();
        Assert.False(_focus.FocusDefault(null));
        Assert.Null(_focus.focused);
    }

    [Fact]
    public void Submit_presses_the_focused_button_as_a_click_would()
    {
        _focus.Focus(_buttons["right"]);
        Assert.True(_focus.Submit());
        Assert.Equal(new[] { "right" }, _pressed);
        Assert.Empty(log.Errors);
    }
}
