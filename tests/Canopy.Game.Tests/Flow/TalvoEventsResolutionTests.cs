/*
 * Checks how a TalvoEvent turns a target and a member name into a call, a field write or a
 * property write. Make puts a probe component on a scene object; a test aims a binding at one of
 * its members, executes it, and reads the probe's record (calls, last, count) or the binding's own
 * cached state. Writing the target or the name drops the stored parameters, so mParameters is set
 * after both, here through the object initializer that runs once the constructor is done. The
 * captured log tells a quiet refusal from a reported failure.
 */
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class TalvoEventsResolutionTests : GameTest
{
    /// <summary>
    /// A new scene object is made on every call, so two probes in one test share nothing but static
    /// members.
    /// </summary>
    private static T Make<T>(string name = "probe") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void A_name_that_matches_nothing_logs_at_every_execution_and_calls_nothing()
    {
        var probe = Make<Probe>();
        var binding = new TalvoEvent(probe, "Missing");

        Assert.False(binding.Execute());
        Assert.False(binding.Execute());

        // Two executions give two entries, so a failed lookup is tried and reported again rather
        // than remembered as settled.
        var errors = log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Equal("Could not find method or field 'Missing' on Probe", e.Message);
            Assert.Same(probe, e.Context);
        });
        Assert.Empty(probe.calls);
        Assert.False(binding.isValid);
    }

    /// <summary>
    /// A binding needs both a target and a name before a lookup is worth trying; these rows lack
    /// one or both. The empty log sets them apart from a wrong name, which reports an error.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "")]
    [InlineData(false, "Ping")]
    public void A_binding_without_target_or_name_does_nothing_quietly(bool withTarget, string name)
    {
        var binding = new TalvoEvent(withTarget ? Make<Probe>() : null, name);

        Assert.False(binding.Execute());
        Assert.False(binding.isValid);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_member_found_later_is_used_once_the_name_is_corrected()
    {
        var probe = Make<Probe>();
        var binding = new TalvoEvent(probe, "Pnig");
        // Fails on the misspelled name. The execution below succeeds only because this failure is
        // not held against the corrected name.
        binding.Execute();

        binding.methodName = "Ping";

        Assert.True(binding.Execute());
        Assert.Equal(new[] { "Ping" }, probe.calls);
    }

    [Fact]
    public void A_stored_array_of_the_wrong_length_is_replaced_by_default_parameters()
    {
        var probe = Make<Probe>();
        var binding = new TalvoEvent(probe, "Pair")
        {
            mParameters = new[]
            {
                new TalvoEvent.Parameter { argIntValue = 5 },
                new TalvoEvent.Parameter { argStringValue = "x" },
                new TalvoEvent.Parameter { argIntValue = 9 },
            },
        };

        // Reading parameters already matches the stored array against Pair's signature. Three
        // entries do not fit two arguments, so the array is dropped as a whole and not cut to
        // length: a is 0 and not 5.
        var ps = binding.parameters!;

        Assert.Equal(2, ps.Length);
        Assert.Equal((typeof(int), "a", 0), (ps[0].expectedType, ps[0].name, ps[0].argIntValue));
        Assert.Equal((typeof(string), "b", ""), (ps[1].expectedType, ps[1].name, ps[1].argStringValue));
        binding.Execute();
        Assert.Equal("0:", probe.last);
    }

    [Fact]
    public void A_stored_array_of_the_right_length_keeps_its_values()
    {
        var probe = Make<Probe>();
        var stored = new[] { new TalvoEvent.Parameter { argIntValue = 5 }, new TalvoEvent.Parameter { argStringValue = "x" } };
        var binding = new TalvoEvent(probe, "Pair") { mParameters = stored };

        binding.Execute();

        // The binding goes on using the very array it was given, not a rebuilt one; only the
        // length decides whether it is kept.
        Assert.Same(stored, binding.parameters);
        Assert.Equal("5:x", probe.last);
    }

    [Fact]
    public void A_method_wins_over_a_field_of_the_same_name()
    {
        var target = Make<PingDerived>();
        // The stored 3 shows which member was chosen: a write to the field would leave Ping at 3.
        // The method takes no arguments, so the stored parameter is dropped and parameters reads
        // null.
        var binding = new TalvoEvent(target, "Ping") { mParameters = new[] { new TalvoEvent.Parameter { argIntValue = 3 } } };

        Assert.True(binding.Execute());

        Assert.Equal(1, target.Pinged);
        Assert.Equal(0, target.Ping);
        Assert.Null(binding.parameters);
    }

    [Fact]
    public void Overloads_on_the_target_log_the_ambiguity_and_the_base_class_method_is_used()
    {
        var target = Make<PingDerived>();
        // The ambiguity on the target's own type is logged but does not end the search, which goes
        // on to the base class and passes the 4 to the Over found there.
        var binding = new TalvoEvent(target, "Over") { mParameters = new[] { new TalvoEvent.Parameter { argIntValue = 4 } } };

        Assert.True(binding.Execute());

        Assert.Equal("base 4", target.last);
        var error = Assert.Single(log.Errors);
        Assert.EndsWith(" Inner exception: ", error.Message);
        Assert.Contains("Ambiguous", error.Message);
    }

    [Fact]
    public void Overloads_declared_together_end_in_not_found()
    {
        var target = Make<Overloaded>();
        var binding = new TalvoEvent(target, "Both");

        Assert.False(binding.Execute());

        // The order matters here: the ambiguity reports come first and the not-found line closes
        // the search. How many ambiguities are logged is left open.
        var errors = log.Errors.Select(e => e.Message).ToList();
        Assert.Equal("Could not find method or field 'Both' on Overloaded", errors[^1]);
        Assert.All(errors.Take(errors.Count - 1), m => Assert.EndsWith(" Inner exception: ", m));
        // Assert.All passes on an empty sequence, so this makes sure at least one ambiguity report
        // came before the last line.
        Assert.True(errors.Count >= 2);
    }

    [Theory]
    [InlineData("Ping", typeof(TalvoEvent.Callback))]
    [InlineData("Check", typeof(TalvoEvent.BoolCallback))]
    [InlineData("Self", typeof(TalvoEvent.BehaviourCallback))]
    [InlineData("AsBehaviour", typeof(TalvoEvent.EngineObjectCallback))]
    [InlineData("Owner", typeof(TalvoEvent.EngineObjectCallback))]
    [InlineData("AsEngineObject", typeof(TalvoEvent.SystemObjectCallback))]
    [InlineData("Number", typeof(TalvoEvent.SystemObjectCallback))]
    [InlineData("Text", typeof(TalvoEvent.SystemObjectCallback))]
    public void A_method_without_parameters_gets_a_direct_callable_chosen_by_its_result(string method, Type kind)
    {
        var probe = Make<Probe>();
        // The method takes nothing, so this one parameter is surplus; the null check below shows
        // that resolving removes it.
        var binding = new TalvoEvent(probe, method) { mParameters = new[] { new TalvoEvent.Parameter() } };

        // The first execution resolves the name and the second goes through what was kept; both
        // have to reach the probe.
        Assert.True(binding.Execute());
        Assert.True(binding.Execute());

        Assert.IsType(kind, binding.mCachedCallback);
        Assert.Null(binding.mParameters);
        Assert.Equal(new[] { method, method }, probe.calls);
    }

    [Fact]
    public void A_static_method_is_reached_through_a_target()
    {
        // The counter belongs to the class and outlives a probe, so a count left by another test
        // would spoil the 2 below.
        Probe.StaticCalls = 0;
        var binding = new TalvoEvent(Make<Probe>(), nameof(Probe.StaticPing));

        binding.Execute();
        binding.Execute();

        Assert.Equal(2, Probe.StaticCalls);
    }

    [Fact]
    public void The_lookup_happens_once_and_is_kept()
    {
        var probe = Make<Probe>();
        var binding = new TalvoEvent(probe, "Add") { mParameters = new[] { new TalvoEvent.Parameter { argIntValue = 1 } } };
        binding.Execute();
        var method = binding.mMethod;
        var args = binding.mArgs;

        binding.Execute();

        // The argument array is the stronger proof. Reflection may hand out the same method object
        // for two lookups, but a rebuilt array would be a new instance.
        Assert.Same(method, binding.mMethod);
        Assert.Same(args, binding.mArgs);
        Assert.Equal(2, probe.count);
    }

    [Fact]
    public void A_binding_stored_as_resolved_is_resolved_again_on_execution()
    {
        var probe = Make<Probe>();
        // The flag claims a finished lookup while no method or callback is present. The fields are
        // written directly because the target and methodName properties would clear the flag.
        // Execution therefore cannot go by mCached alone.
        var binding = new TalvoEvent { mTarget = probe, mMethodName = "Ping", mCached = true };

        Assert.True(binding.Execute());

        Assert.Equal(new[] { "Ping" }, probe.calls);
    }

    [Fact]
    public void Writing_the_target_or_name_forgets_the_resolution_and_the_stored_parameters()
    {
        var probe = Make<Probe>();
        var other = Make<Probe>("other");
        var binding = new TalvoEvent(probe, "Add") { mParameters = new[] { new TalvoEvent.Parameter { argIntValue = 2 } } };
        binding.Execute();

        // Add exists on the new target too, yet the stored 2 is lost: parameters belong to one
        // pairing of target and name and have to be set again after either changes.
        binding.target = other;
        Assert.False(binding.mCached);
        Assert.Null(binding.mParameters);
        Assert.Null(binding.mMethod);
        binding.Execute();

        Assert.Equal(2, probe.count);
        Assert.Equal(0, other.count);   // new default parameter
        Assert.Equal(new[] { "Add0" }, other.calls);
    }

    [Fact]
    public void Clear_keeps_one_shot_and_empties_the_rest()
    {
        var binding = new TalvoEvent(Make<Probe>(), "Ping") { oneShot = true };
        // Executed first so that there is a cached callback and a set flag for Clear to remove.
        binding.Execute();

        binding.Clear();

        Assert.True(binding.oneShot);
        Assert.Null(binding.target);
        Assert.Null(binding.methodName);
        Assert.Null(binding.mCachedCallback);
        Assert.False(binding.mCached);
    }

    [Fact]
    public void Fields_and_properties_are_found_on_base_classes_too()
    {
        var derived = Make<PingDerived>();
        var binding = new TalvoEvent(derived, "Pinged") { mParameters = new[] { new TalvoEvent.Parameter { argIntValue = 8 } } };
        // A component starts enabled, so writing false leaves a visible change. The property goes
        // through mCachedPropertyInfo, unlike the plain field above.
        var property = new TalvoEvent(derived, "enabled") { mParameters = new[] { new TalvoEvent.Parameter { argBoolValue = false } } };

        Assert.True(binding.Execute());
        Assert.True(property.Execute());

        Assert.Equal(8, derived.Pinged);
        Assert.False(derived.enabled);
        Assert.NotNull(property.mCachedPropertyInfo);
    }

    [Fact]
    public void Validity_looks_at_methods_fields_and_properties()
    {
        var probe = Make<Probe>();
        Assert.True(new TalvoEvent(probe, "Ping").isValid);
        // ExistField answers for fields and properties alike: count is a field and Level a
        // property. The ambiguous Both counts as no method, in line with Execute, which ends in
        // not found for it.
        Assert.True(new TalvoEvent(probe, "count").ExistField());
        Assert.True(new TalvoEvent(probe, "Level").ExistField());
        Assert.False(new TalvoEvent(probe, "count").ExistMethod());
        Assert.True(new TalvoEvent(probe, "Ping").ExistMethod());
        Assert.False(new TalvoEvent(probe, "Nope").ExistField());
        Assert.False(new TalvoEvent(Make<Overloaded>(), "Both").ExistMethod());
    }

    [Fact]
    public void Enabled_follows_a_switchable_target()
    {
        var probe = Make<Probe>();
        var onComponent = new TalvoEvent(probe, "Ping");
        var onObject = new TalvoEvent(probe.sceneObject, "SetActive");
        var raw = new TalvoEvent(() => { });

        Assert.True(onComponent.isEnabled);
        probe.enabled = false;
        Assert.False(onComponent.isEnabled);
        // Disabling the probe leaves its scene object active, so a binding aimed at the object
        // stays enabled. A raw delegate has no switch to follow.
        Assert.True(onObject.isEnabled);
        Assert.True(raw.isEnabled);
        Assert.False(new TalvoEvent(null, "Ping").isEnabled);
        EngineObject.DestroyImmediate(probe);
        Assert.False(onComponent.isEnabled);
    }

    [Fact]
    public void A_copied_object_gets_its_own_bindings_aimed_at_the_copy()
    {
        var template = SceneObject.CreateTemplate("state");
        var probe = template.AddComponent<Probe>();
        var source = template.AddComponent<Source>();
        var state = template.AddComponent<GameState>();
        // One parameter object serves both bindings and refers to the amount on source instead of
        // holding a value. A copy has to redirect that reference to its own source and still share
        // one parameter between its two bindings.
        var shared = new TalvoEvent.Parameter(source, "amount") { paramRefType = ParameterType.Reference };
        state.Events = new TalvoEventList
        {
            List = new()
            {
                new TalvoEvent(probe, "Add") { mParameters = new[] { shared }, oneShot = true },
                new TalvoEvent(probe, "Level") { mParameters = new[] { shared } },
            },
        };

        var copy = SceneObject.Instantiate(template);
        var copyState = copy.GetComponent<GameState>()!;
        var copyProbe = copy.GetComponent<Probe>()!;
        var copySource = copy.GetComponent<Source>()!;
        var list = copyState.Events!.List!;

        Assert.NotSame(state.Events, copyState.Events);
        Assert.NotSame(state.Events.List![0], list[0]);
        Assert.Same(copyProbe, list[0].target);
        Assert.True(list[0].oneShot);
        Assert.Same(copySource, list[0].mParameters![0].obj);
        Assert.Same(list[0].mParameters![0], list[1].mParameters![0]);   // sharing survives the copy
        Assert.NotSame(shared, list[0].mParameters![0]);

        // Set after the copy was made, so the 4 can reach Add and Level only if the reference is
        // read at execution.
        copySource.amount = 4;
        TalvoEvent.Execute(list);
        Assert.Equal(new[] { "Add4" }, copyProbe.calls);
        Assert.Equal(4, copyProbe.Level);
        // Add is one-shot and leaves the list once it has run, so just the Level binding remains.
        // The template's list is another object and keeps both.
        Assert.Single(list);
        Assert.Empty(probe.calls);
        Assert.Equal(2, state.Events.List.Count);
    }
}
