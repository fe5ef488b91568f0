/*
 * Checks the dialog window's single instance, its buttons, the answer it passes to its callback
 * and the delayed hiding of its panel. The constructor builds the sound world and one window, then
 * steps a frame so that the window is registered before a test begins. Tests show a dialog, close
 * it with a button text and read the answers that Record gathered. The panel goes some time after
 * the close, so tests that look for it hidden must run frames first.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Progress;

public sealed class DialogWindowTests : GameTest
{
    private const float Frame = 1f / 60f;
    private readonly TestHub _world;
    private readonly DialogWindow _dialog;
    /// <summary>
    /// Answers in the order the callback received them. xUnit makes a new instance of the class for
    /// each test, so the list starts empty.
    /// </summary>
    private readonly List<DialogResult> _results = new();

    public DialogWindowTests()
    {
        _world = TestHub.Create(false,
            new TestSound(SoundGroup.Interface, "UIQuestion"),
            new TestSound(SoundGroup.Interface, "UITap"));
        _world.controller.enabled = false;
        _dialog = MakeWindow("DialogWindow");
        EngineHost.Step(Frame);
    }

    /// <summary>
    /// Builds the window on an inactive object and activates it last, so that code run on
    /// activation finds the panel, buttons, text and tween already set.
    /// </summary>
    private static DialogWindow MakeWindow(string name)
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        var panel = SceneObject.CreateChild(go, "dialogPanel");
        var window = go.AddComponent<DialogWindow>();
        window.dialogPanel = panel;
        window.okButton = SceneObject.CreateChild(panel, "ok");
        window.yesButton = SceneObject.CreateChild(panel, "yes");
        window.noButton = SceneObject.CreateChild(panel, "no");
        window.messageText = SceneObject.CreateChild(panel, "message").AddComponent<Text>();
        window.scaleTween = panel.AddComponent<TweenScale>();
        window.scaleTween.enabled = false;
        window.scaleTween.from = System.Numerics.Vector3.Zero;
        window.scaleTween.duration = 0.2f;
        go.SetActive(true);
        return window;
    }

    private void Record(DialogResult r) => _results.Add(r);

    [Fact]
    public void The_first_window_registers_and_hides_its_panel_and_a_second_one_removes_itself()
    {
        Assert.Same(_dialog, DialogWindow.Instance);
        Assert.False(_dialog.dialogPanel!.activeSelf);

        var second = MakeWindow("DialogWindow2");
        // The surplus window is checked after a frame has run, by which time it must be gone while
        // the first stays registered.
        EngineHost.Step(Frame);
        Assert.Same(_dialog, DialogWindow.Instance);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void An_ok_only_dialog_shows_only_ok_and_reports_ok()
    {
        _dialog.showDialog(DialogType.OkOnly, "Not enough coins", Record);

        Assert.True(_dialog.dialogPanel!.activeSelf);
        Assert.True(_dialog.okButton!.activeSelf);
        Assert.False(_dialog.yesButton!.activeSelf);
        Assert.False(_dialog.noButton!.activeSelf);
        Assert.Equal("Not enough coins", _dialog.messageText!.text);
        Assert.True(_world.Source("UIQuestion").isPlaying);
        Assert.True(_dialog.scaleTween!.enabled);
        Assert.True(_dialog.scaleTween.amountPerDelta > 0f);

        _dialog.closeDialog("ok");
        Assert.Equal(new[] { DialogResult.Ok }, _results);
        Assert.True(_world.Source("UITap").isPlaying);
        // The tween that opened the panel now runs backwards, shown by the change of sign.
        Assert.True(_dialog.scaleTween.amountPerDelta < 0f);
    }

    [Theory]
    [InlineData("yes", DialogResult.Yes)]
    [InlineData("no", DialogResult.No)]
    [InlineData("ok", DialogResult.Ok)]
    public void A_yes_no_dialog_shows_both_buttons_and_maps_the_button_text(string button, DialogResult expected)
    {
        _dialog.showDialog(DialogType.YesNo, "Are you sure you want to quit the ?", Record);
        Assert.True(_dialog.yesButton!.activeSelf && _dialog.noButton!.activeSelf);
        Assert.False(_dialog.okButton!.activeSelf);

        // The answer follows the text alone: "ok" gives Ok even in a yes/no dialog, where that
        // button is hidden.
        _dialog.closeDialog(button);
        Assert.Equal(new[] { expected }, _results);
    }

    [Theory]
    [InlineData("Yes")]
    [InlineData("cancel")]
    [InlineData(null)]
    public void Any_other_button_text_only_closes(string? button)
    {
        // The match is exact, so "Yes" is not "yes", and null is accepted without an exception.
        // None of the three reaches the callback, yet the panel still closes.
        _dialog.showDialog(DialogType.YesNo, "?", Record);
        _dialog.closeDialog(button!);
        EngineHost.RunSeconds(0.35f, Frame);
        Assert.Empty(_results);
        Assert.False(_dialog.dialogPanel!.activeSelf);
    }

    [Fact]
    public void Closing_twice_calls_the_kept_callback_twice_and_a_missing_callback_is_skipped()
    {
        _dialog.showDialog(DialogType.YesNo, "?", Record);
        _dialog.closeDialog("no");
        // Closing does not clear the callback, so a second close reports again and the list holds
        // No, then Yes.
        _dialog.closeDialog("yes");
        Assert.Equal(new[] { DialogResult.No, DialogResult.Yes }, _results);

        _dialog.showDialog(DialogType.OkOnly, "!", null);
        _dialog.closeDialog("ok");
        // The new dialog replaced the kept callback with null, so this close adds nothing and the
        // count stays at 2.
        Assert.Equal(2, _results.Count);
        Assert.Null(_dialog.callback);
    }

    [Fact]
    public void A_dialog_shown_again_before_the_last_close_hid_the_panel_stays_until_it_is_answered()
    {
        _dialog.showDialog(DialogType.OkOnly, "first", Record);
        _dialog.closeDialog("ok");
        // Stops short of the hide: the panel is still up 0.25 s after a close and gone by 0.35 s,
        // as the last lines of this test show.
        EngineHost.RunSeconds(0.25f, Frame);
        Assert.True(_dialog.dialogPanel!.activeSelf);

        // The first close's hide comes due now; it must not take the second dialog away unanswered.
        _dialog.showDialog(DialogType.YesNo, "second", Record);
        // Runs well past the moment when the first close would have hidden the panel, with the
        // second dialog still open.
        EngineHost.RunSeconds(0.5f, Frame);
        Assert.True(_dialog.dialogPanel.activeSelf);

        _dialog.closeDialog("no");
        EngineHost.RunSeconds(0.35f, Frame);
        Assert.False(_dialog.dialogPanel.activeSelf);
    }
}
