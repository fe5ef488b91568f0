/*
 * Drives a ToggleButton through start-up, switching and its use of the key-value store. Toggle
 * builds an inactive object with a knob tween, hooks up listeners that raise _on and _off, and
 * activates it last, so a test has to step the engine before it reads start-up results. The tests
 * then compare the toggle's state with the stored integer, the two counters and the knob's
 * position.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Progress;

public sealed class ToggleButtonTests : GameTest
{
    private int _on, _off;

    private ToggleButton Toggle(string key)
    {
        var go = new SceneObject("SoundToggle");
        go.SetActive(false);
        var knob = SceneObject.CreateChild(go, "knob");
        var tween = knob.AddComponent<TweenPosition>();
        // Off at first, so that a tween found enabled after the first step was started by the
        // toggle.
        tween.enabled = false;
        tween.to = new Vector3(40f, 0f, 0f);
        tween.duration = 0.1f;
        var toggle = go.AddComponent<ToggleButton>();
        toggle.toggleTween = tween;
        toggle.togglePref = key;
        toggle.onToggleOn!.AddListener(() => _on++);
        toggle.onToggleOff!.AddListener(() => _off++);
        go.SetActive(true);
        return toggle;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void At_start_only_a_stored_one_switches_on_and_calls_the_on_listeners(int? stored, bool on)
    {
        // Null leaves the key absent, which keeps that case apart from a stored 0.
        if (stored is int v) KeyValueStore.SetInt("audio", v);
        var toggle = Toggle("audio");
        EngineHost.Step();

        Assert.Equal(on, toggle.toggleState);
        // The off counter stays 0 in each case: starting in the off state calls no listener.
        Assert.Equal((on ? 1 : 0, 0), (_on, _off));
        Assert.Equal(on, toggle.toggleTween!.enabled);
        if (stored is null && !on) Assert.False(KeyValueStore.HasKey("audio"));
    }

    [Fact]
    public void Switching_stores_the_state_plays_the_knob_and_calls_the_listeners()
    {
        var toggle = Toggle("audio");
        EngineHost.Step();

        toggle.toggleSwitch();
        Assert.True(toggle.toggleState);
        Assert.Equal(1, KeyValueStore.GetInt("audio"));
        Assert.Equal(1, _on);
        EngineHost.RunFrames(10);
        Assert.Equal(new Vector3(40f, 0f, 0f), toggle.toggleTween!.transform.localPosition);

        toggle.toggleSwitch();
        Assert.False(toggle.toggleState);
        // The default of 1 makes a missing key fail here; only a stored 0 passes.
        Assert.Equal(0, KeyValueStore.GetInt("audio", 1));
        Assert.Equal(1, _off);
        EngineHost.RunFrames(10);
        Assert.Equal(Vector3.Zero, toggle.toggleTween.transform.localPosition);

        // The toggle is already off, yet a direct call runs the off listeners again, taking the
        // count from 1 to 2.
        toggle.doToggleOff();
        Assert.Equal(2, _off);
    }

    [Fact]
    public void A_toggle_without_a_key_never_touches_the_store()
    {
        var toggle = Toggle("");
        EngineHost.Step();
        toggle.toggleSwitch();
        toggle.toggleSwitch();
        Assert.Equal(0, KeyValueStore.Current.Count);
        Assert.Equal((1, 1), (_on, _off));
    }
}
