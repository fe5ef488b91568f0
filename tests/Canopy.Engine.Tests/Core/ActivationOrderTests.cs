using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

/// <summary>
/// Pooled objects switched off and on many times between two frames: the per-frame callbacks must
/// still run once each, in the order the behaviours were (re)enabled, whether the engine's lists
/// close their gaps early or at the next walk; and a callback that switches its object off while it
/// is being switched on stops the rest of that object's activation.
/// </summary>
public class ActivationOrderTests : EngineTest
{
    public ActivationOrderTests() => Recorder.Journal.Clear();

    private static Recorder Make(string label, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(label) : SceneObject.CreateChild(parent, label);
        var r = o.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    private static List<string> Frames() => Recorder.Journal.Where(e => e.EndsWith(".frame", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(10, 3)]     // far from the list's first size
    [InlineData(64, 1)]     // the list full, one gap
    [InlineData(64, 40)]    // the list full, mostly gaps
    [InlineData(300, 150)]  // grown twice over
    public void Objects_switched_off_and_on_between_frames_keep_their_order(int count, int toggled)
    {
        var all = new List<Recorder>();
        for (int i = 0; i < count; i++) all.Add(Make("r" + i));
        EngineHost.Step(0.02f);

        // Every other one of the first `toggled` goes off; then as many new ones come; then the ones
        // that went off come back in reverse: each joins the end of the order as it comes back.
        var off = new List<Recorder>();
        for (int i = 0; i < toggled; i++)
            if (i % 2 == 0) { all[i].sceneObject.SetActive(false); off.Add(all[i]); }
        var added = new List<Recorder>();
        for (int i = 0; i < toggled; i++) added.Add(Make("n" + i));
        EngineHost.Step(0.02f);   // the new ones start
        off.Reverse();
        foreach (var r in off) r.sceneObject.SetActive(true);
        Recorder.Journal.Clear();
        EngineHost.Step(0.02f);

        var expected = all.Where(r => !off.Contains(r)).Concat(added).Concat(off).Select(r => r.label + ".frame").ToList();
        Assert.Equal(expected, Frames());
    }

    /// <summary>Switches its own object off when it is enabled, before the components after it.</summary>
    private sealed class SwitchOffOnEnable : Behaviour
    {
        public bool armed;
        protected internal override void OnEnable()
        {
            if (armed) sceneObject.SetActive(false);
        }
    }

    [Fact]
    public void A_component_that_switches_its_object_off_while_enabled_stops_the_rest_of_it()
    {
        var parent = new SceneObject("parent");
        var child = SceneObject.CreateChild(parent, "child");
        var first = child.AddComponent<Recorder>();
        first.label = "first";
        var stopper = child.AddComponent<SwitchOffOnEnable>();
        var last = child.AddComponent<Recorder>();
        last.label = "last";
        var sibling = Make("sibling", parent);
        EngineHost.Step(0.02f);

        parent.SetActive(false);
        stopper.armed = true;
        Recorder.Journal.Clear();
        parent.SetActive(true);

        Assert.Equal(new[] { "first.enable", "first.disable", "sibling.enable" }, Recorder.Journal);
        Assert.False(child.activeInHierarchy);
        Assert.False(last.isActiveAndEnabled);
        Recorder.Journal.Clear();
        EngineHost.Step(0.02f);
        Assert.Equal(new[] { "sibling.physics", "sibling.frame" }, Recorder.Journal);
    }
}
