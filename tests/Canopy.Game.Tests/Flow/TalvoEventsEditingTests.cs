/*
 * Pins how a TalvoEvent is built, shown as text, compared and kept in lists. Tests of single
 * bindings check what the constructor stores and when two bindings are equal; the list tests go
 * through the static Add, Set, Remove, IsValid and Execute. Bindings aim mostly at the _probe
 * component, which ProbeTest makes anew for each test, and its calls list records which members
 * ran. Some tests also read mRawDelegate, mCachedCallback and mParameters directly, so those
 * fields are part of what is held fixed here.
 */
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class TalvoEventsEditingTests : ProbeTest
{

    [Fact]
    public void Text_forms_of_bindings()
    {
        var state = new SceneObject("OnGameRunning").AddComponent<GameState>();

        Assert.Equal("GameState/Execute", new TalvoEvent(state, "Execute").ToString());
        // With an empty name the text falls back to "[delegate]" after the class name, although no
        // callable is wrapped.
        Assert.Equal("GameState/[delegate]", new TalvoEvent(state, "").ToString());
        Assert.Equal("[delegate]", new TalvoEvent(() => { }).ToString());
        // An empty binding gives null, not an empty string, so a caller of ToString has to allow
        // for null.
        Assert.Null(new TalvoEvent().ToString());
        // The method group carries the component as its target, so the binding is stored as target
        // and name and reads like one made by name.
        Assert.Equal("Probe/Ping", new TalvoEvent(new TalvoEvent.Callback(_probe.Ping)).ToString());
    }

    [Fact]
    public void Text_forms_of_objects()
    {
        var destroyed = new SceneObject("gone");
        // The C# reference stays non-null after this; the lookups below must still report the
        // destroyed object as "<null>".
        EngineObject.DestroyImmediate(destroyed);

        Assert.Equal("<null>", TalvoEvent.GetClassName(null));
        Assert.Equal("<null>", TalvoEvent.GetClassName(destroyed));
        Assert.Equal("Probe", TalvoEvent.GetClassName(_probe));
        Assert.Equal("String", TalvoEvent.GetClassName("text"));
        Assert.Equal("<null>", TalvoEvent.GetFuncName(null, "Ping"));
        // An empty member name drops the slash too, leaving the bare class name.
        Assert.Equal("Probe", TalvoEvent.GetFuncName(_probe, ""));
        Assert.Equal("Probe/Ping", TalvoEvent.GetFuncName(_probe, "Ping"));
        Assert.Equal("Ping", TalvoEvent.GetMethodName(_probe.Ping));
    }

    /// <summary>
    /// The second column is the expected result of Equals(null). A field counts as a valid member
    /// just as a method does, while a name that matches nothing makes the binding equal to null.
    /// </summary>
    public static TheoryData<string, bool> NullEquality => new()
    {
        { "method", false },
        { "field", false },
        { "raw", false },
        { "missing member", true },
        { "no target", true },
        { "empty", true },
    };

    [Theory]
    [MemberData(nameof(NullEquality))]
    public void A_binding_equals_none_exactly_when_it_is_not_valid(string kind, bool expected)
    {
        // The rows are static data and cannot reach the instance field _probe, so each one passes
        // a word and the binding is built here.
        TalvoEvent binding = kind switch
        {
            "method" => new TalvoEvent(_probe, "Ping"),
            "field" => new TalvoEvent(_probe, "count"),
            "raw" => new TalvoEvent(() => { }),
            "missing member" => new TalvoEvent(_probe, "Nothing"),
            "no target" => new TalvoEvent(null, "Ping"),
            _ => new TalvoEvent(),
        };

        Assert.Equal(expected, binding.Equals(null));
        Assert.Equal(!expected, binding!.isValid);   // the analyser reads Equals(null) as a null test
    }

    [Fact]
    public void Bindings_are_equal_by_target_and_member_name()
    {
        var other = new SceneObject("other").AddComponent<Probe>();
        var binding = new TalvoEvent(_probe, "Ping");

        // The one-shot flag plays no part in equality.
        Assert.True(binding.Equals(new TalvoEvent(_probe, "Ping") { oneShot = true }));
        Assert.False(binding.Equals(new TalvoEvent(other, "Ping")));
        Assert.False(binding.Equals(new TalvoEvent(_probe, "Check")));
        // Equals also accepts a bare callable and compares the object and method name it carries,
        // so the same method on another probe is unequal.
        Assert.True(binding.Equals(new TalvoEvent.Callback(_probe.Ping)));
        Assert.False(binding.Equals(new TalvoEvent.Callback(other.Ping)));
        Assert.False(binding.Equals("Probe/Ping"));
        // These two differ in both target and name yet hash alike. Equal bindings must share a
        // hash, and one that ignores target and name cannot go stale when either is rewritten.
        Assert.Equal(binding.GetHashCode(), new TalvoEvent(other, "Check").GetHashCode());
    }

    [Fact]
    public void A_destroyed_target_counts_as_none_when_comparing()
    {
        var doomed = new SceneObject("doomed").AddComponent<Probe>();
        var binding = new TalvoEvent(doomed, "Ping");
        // Destroying the scene object takes its component along; the binding still holds the old
        // reference, which must now compare like a null target.
        EngineObject.DestroyImmediate(doomed.sceneObject);

        Assert.True(binding.Equals(new TalvoEvent(null, "Ping")));
        // The name "Ping" is still stored, but without a live target there is no text.
        Assert.Null(binding.ToString());
    }

    [Fact]
    public void A_callable_bound_to_a_component_goes_by_name_and_any_other_is_called_directly()
    {
        int direct = 0;
        var byName = new TalvoEvent(new TalvoEvent.Callback(_probe.Ping));
        // The lambda captures a local, so its delegate's target is a closure object and not a
        // component. It cannot be stored by name and is kept as a raw callable.
        var raw = new TalvoEvent(() => direct++);

        Assert.Same(_probe, byName.target);
        Assert.Equal("Ping", byName.methodName);
        Assert.False(byName.mRawDelegate);
        // Construction only records target and name; the direct callable is not made until the
        // binding is first resolved.
        Assert.Null(byName.mCachedCallback);
        Assert.True(raw.mRawDelegate);
        Assert.Null(raw.target);
        Assert.Null(raw.methodName);

        byName.Execute();
        raw.Execute();
        raw.Execute();

        Assert.Equal(new[] { "Ping" }, _probe.calls);
        Assert.Equal(2, direct);
    }

    [Fact]
    public void Setting_a_missing_callable_empties_the_binding()
    {
        var binding = new TalvoEvent(_probe, "Ping") { oneShot = true };

        // Setting null wipes the target and name given above, and Execute then answers false
        // instead of throwing.
        binding.Set((TalvoEvent.Callback?)null);

        Assert.Null(binding.target);
        Assert.Null(binding.methodName);
        Assert.False(binding.mRawDelegate);
        Assert.False(binding.Execute());
    }

    [Fact]
    public void Adding_the_same_callable_twice_keeps_one_entry()
    {
        var list = new List<TalvoEvent>();

        var first = TalvoEvent.Add(list, _probe.Ping, oneShot: true);
        // The duplicate is recognised and the existing entry returned. Its oneShot stays true
        // although this call leaves the flag at its default, so a repeated Add does not change the
        // first one's settings.
        var second = TalvoEvent.Add(list, _probe.Ping);

        Assert.Same(first, second);
        Assert.True(Assert.Single(list).oneShot);
    }

    [Fact]
    public void Adding_a_static_callable_twice_keeps_one_entry()
    {
        var list = new List<TalvoEvent>();

        // A delegate to a static method has no target, so it is held raw and the duplicate has to
        // be found by comparing callables, not target and name.
        TalvoEvent.Add(list, Probe.StaticPing);
        TalvoEvent.Add(list, Probe.StaticPing);

        Assert.Single(list);
        Assert.True(list[0].mRawDelegate);
    }

    [Fact]
    public void Adding_a_binding_copies_target_and_name_and_shares_the_parameters()
    {
        var parameter = new TalvoEvent.Parameter { argIntValue = 1 };
        var original = new TalvoEvent(_probe, "Add") { mParameters = new[] { parameter } };
        var first = new List<TalvoEvent>();
        var second = new List<TalvoEvent>();

        // Adding a binding stores a copy, so the caller's object and the list entry can later
        // differ in flags and target.
        TalvoEvent.Add(first, original);
        TalvoEvent.Add(second, original, oneShot: true);
        // Equal by target and name to the entry already there, so it is dropped even though it
        // brings no parameters.
        TalvoEvent.Add(second, new TalvoEvent(_probe, "Add"));

        Assert.NotSame(original, first[0]);
        Assert.Single(second);
        Assert.True(second[0].oneShot);
        // Each copy has its own array, but the slots hold the same Parameter objects: a new value
        // written through one list shows in the other.
        Assert.NotSame(first[0].mParameters, second[0].mParameters);
        Assert.Same(first[0].mParameters![0], second[0].mParameters![0]);
        // The written value takes the place of the stored 1, so running the second list calls
        // Add(4) and records "Add4".
        first[0].mParameters![0].value = 4;
        TalvoEvent.Execute(second);
        Assert.Equal(new[] { "Add4" }, _probe.calls);
    }

    [Fact]
    public void Adding_a_binding_that_wraps_a_callable_adds_the_callable()
    {
        int calls = 0;
        TalvoEvent.Callback call = () => calls++;
        var list = new List<TalvoEvent>();

        TalvoEvent.Add(list, new TalvoEvent(call));
        // Wraps the same delegate, so it is not added. The entry kept is the first, which is not
        // one-shot and therefore still in the list after the run.
        TalvoEvent.Add(list, new TalvoEvent(call) { oneShot = true });
        TalvoEvent.Execute(list);

        Assert.Equal(1, calls);
        Assert.Single(list);
    }

    [Fact]
    public void Adding_to_a_missing_list_warns_and_returns_none()
    {
        Assert.Null(TalvoEvent.Add(null, _probe.Ping));
        TalvoEvent.Add(null, new TalvoEvent(_probe, "Ping"));

        // Counted before the calls below, so the two warnings belong to the two Add calls. For
        // Set, Remove and IsValid only the results and the absence of errors are fixed.
        Assert.Equal(2, log.Warnings.Count(w => w.Message == "Attempting to add a callback to a list that's null"));
        Assert.Null(TalvoEvent.Set(null, _probe.Ping));
        TalvoEvent.Set(null, new TalvoEvent(_probe, "Ping"));
        Assert.False(TalvoEvent.Remove(null, _probe.Ping));
        Assert.False(TalvoEvent.Remove(null, new TalvoEvent(_probe, "Ping")));
        // The cast picks the overload, since IsValid takes either a list or a callable.
        Assert.False(TalvoEvent.IsValid((List<TalvoEvent>?)null));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Set_replaces_the_whole_list()
    {
        var list = new List<TalvoEvent> { new(_probe, "Check"), new(_probe, "Self") };

        var made = TalvoEvent.Set(list, _probe.Ping);
        Assert.Same(made, Assert.Single(list));
        var binding = new TalvoEvent(_probe, "Number");
        // Unlike Add, Set puts the very object it is given into the list and makes no copy.
        TalvoEvent.Set(list, binding);

        Assert.Same(binding, Assert.Single(list));
    }

    [Fact]
    public void Remove_takes_out_the_first_equal_entry_only()
    {
        var other = new SceneObject("other").AddComponent<Probe>();
        var list = new List<TalvoEvent> { new(other, "Ping"), new(_probe, "Ping"), new(_probe, "Ping") };

        // Skips the entry on the other probe and takes the one at index 1, leaving one for each
        // probe.
        Assert.True(TalvoEvent.Remove(list, _probe.Ping));
        Assert.Equal(2, list.Count);
        Assert.True(TalvoEvent.Remove(list, new TalvoEvent(other, "Ping")));
        Assert.False(TalvoEvent.Remove(list, new TalvoEvent(other, "Ping")));

        Assert.Same(_probe, Assert.Single(list).target);
    }

    [Fact]
    public void Bindings_that_wrap_different_callables_are_told_apart()
    {
        int a = 0, b = 0;
        var list = new List<TalvoEvent>();
        // Raw bindings have neither target nor name, so equality must fall back on the callables.
        // Otherwise the second Add would be taken for a duplicate, or Remove would take out the
        // wrong entry.
        var bindingA = TalvoEvent.Add(list, () => a++)!;
        var bindingB = TalvoEvent.Add(list, () => b++)!;

        Assert.Equal(2, list.Count);
        Assert.False(bindingA.Equals(bindingB));
        Assert.True(TalvoEvent.Remove(list, bindingB));
        TalvoEvent.Execute(list);

        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void A_list_is_valid_when_some_entry_is()
    {
        // A null entry and an unknown member are both passed over without making the list valid.
        var list = new List<TalvoEvent> { null!, new(_probe, "Nothing") };
        Assert.False(TalvoEvent.IsValid(list));

        list.Add(new TalvoEvent(_probe, "Ping"));

        Assert.True(TalvoEvent.IsValid(list));
        Assert.False(TalvoEvent.IsValid(new List<TalvoEvent>()));
        Assert.True(TalvoEvent.IsValid(new TalvoEvent.Callback(_probe.Ping)));
        Assert.False(TalvoEvent.IsValid((TalvoEvent.Callback?)null));
    }

    [Fact]
    public void Entries_order_by_name_and_compare_by_target_and_name()
    {
        var entries = new List<Entry>
        {
            new() { target = _probe, name = "b" },
            new() { target = _probe, name = "a" },
        };
        entries.Sort();

        Assert.Equal("a", entries[0].name);
        Assert.True(entries[0].Equals(new Entry { target = _probe, name = "a" }));
        // Sorting looks at the name alone, but equality needs the target as well.
        Assert.False(entries[0].Equals(new Entry { target = null, name = "a" }));
        Assert.False(entries[0].Equals(entries[1]));
        // Entries named "a" and "b" are unequal but share a hash, as bindings do.
        Assert.Equal(entries[0].GetHashCode(), entries[1].GetHashCode());
    }
}
