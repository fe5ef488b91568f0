/*
 * Checks how a TalvoEvent binding turns its Parameter objects into arguments for a method, or into
 * the value assigned to a field or property. Each test builds a binding on the probe by member
 * name, gives it parameters through mParameters, calls Execute and reads what the probe recorded.
 * The main distinction is when a value is read: a constant for a method is settled at the first
 * execution, while references, object members and assignments are read again each time. The last
 * tests read a Parameter directly, without a binding.
 */
using System.Numerics;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class TalvoEventsArgumentTests : ProbeTest
{

    /// <summary>
    /// Each row names a probe method, fills the one field that its argument type should select, and
    /// gives the value expected to arrive. An enum has no field of its own: it takes argIntValue,
    /// so 2 arrives as Mood.Wild.
    /// </summary>
    public static TheoryData<string, Action<TalvoEvent.Parameter>, object> Constants => new()
    {
        { "TakeString", p => p.argStringValue = "jungle", "jungle" },
        { "TakeInt", p => p.argIntValue = -3, -3 },
        { "TakeFloat", p => p.argFloatValue = 2.5f, 2.5f },
        { "TakeDouble", p => p.argDoubleValue = 1e-9, 1e-9 },
        { "TakeBool", p => p.argBoolValue = true, true },
        { "TakeColor", p => p.argColor = new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        { "TakeVector2", p => p.argVector2 = new Vector2(1, 2), new Vector2(1, 2) },
        { "TakeVector3", p => p.argVector3 = new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { "TakeVector4", p => p.argVector4 = new Vector4(1, 2, 3, 4), new Vector4(1, 2, 3, 4) },
        { "TakeMood", p => p.argIntValue = 2, Mood.Wild },
    };

    // The parameters are built inside the test: reading `value` before the binding has resolved (as a
    // test runner's argument display would) settles it early, which is how the stored form behaves.
    [Theory]
    [MemberData(nameof(Constants))]
    public void A_constant_is_taken_from_the_field_of_the_expected_type(string method, Action<TalvoEvent.Parameter> setup, object expected)
    {
        // Every field holds something, so a wrong pick shows.
        var parameter = new TalvoEvent.Parameter
        {
            argStringValue = "wrong", argIntValue = 99, argFloatValue = 98, argDoubleValue = 97, argBoolValue = false,
        };
        // Runs after the fillers so that it overwrites only the field under test. In the int row,
        // argIntValue goes from 99 to -3 while the others keep their wrong values.
        setup(parameter);
        var binding = new TalvoEvent(_probe, method) { mParameters = new[] { parameter } };

        Assert.True(binding.Execute());

        Assert.Equal(expected, _probe.last);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_constant_is_computed_once_and_reused()
    {
        var p = new TalvoEvent.Parameter { argIntValue = 1 };
        var binding = new TalvoEvent(_probe, "Add") { mParameters = new[] { p } };
        binding.Execute();

        // Too late to matter: the first execution settled the value at 1, so the second call adds
        // 1 again and not 50.
        p.argIntValue = 50;
        binding.Execute();

        Assert.Equal(new[] { "Add1", "Add1" }, _probe.calls);
    }

    [Fact]
    public void A_reference_is_read_at_every_call()
    {
        var source = _probe.sceneObject.AddComponent<Source>();
        // Reference makes the binding read source.amount at execution. The same edit that a
        // constant ignores therefore reaches the next call.
        var reference = new TalvoEvent.Parameter(source, "amount") { paramRefType = ParameterType.Reference };
        var binding = new TalvoEvent(_probe, "Add") { mParameters = new[] { reference } };

        source.amount = 2;
        binding.Execute();
        source.amount = 5;
        binding.Execute();
        source.Power = 7;
        reference.field = "Power";   // the member itself is looked up again at each call
        binding.Execute();

        Assert.Equal(new[] { "Add2", "Add5", "Add7" }, _probe.calls);
    }

    [Fact]
    public void A_reference_prefers_a_property_and_may_name_a_static_one()
    {
        var source = _probe.sceneObject.AddComponent<Source>();
        source.Power = 6;
        // A static property keeps its value between tests, so it is set here before it is read.
        // The binding still names it through an instance, _probe.
        Probe.Shared = 11;
        var fromProperty = new TalvoEvent(_probe, "Add") { mParameters = new[] { new TalvoEvent.Parameter(source, "Power") { paramRefType = ParameterType.Reference } } };
        var fromStatic = new TalvoEvent(_probe, "Add") { mParameters = new[] { new TalvoEvent.Parameter(_probe, "Shared") { paramRefType = ParameterType.Reference } } };

        fromProperty.Execute();
        fromStatic.Execute();

        Assert.Equal(new[] { "Add6", "Add11" }, _probe.calls);
    }

    /// <summary>
    /// An empty name and a name that matches no member, each as Value and as Reference, must all
    /// end the same way.
    /// </summary>
    public static TheoryData<string, ParameterType> ObjectKinds => new()
    {
        { "", ParameterType.Value },
        { "nothingByThatName", ParameterType.Value },
        { "", ParameterType.Reference },
        { "nothingByThatName", ParameterType.Reference },
    };

    [Theory]
    [MemberData(nameof(ObjectKinds))]
    public void An_object_argument_without_a_matching_member_passes_the_object_itself(string field, ParameterType kind)
    {
        // A second probe, distinct from the one that receives the call, so the check can tell the
        // argument from the target.
        var other = new SceneObject("other").AddComponent<Probe>();
        var binding = new TalvoEvent(_probe, "TakeProbe") { mParameters = new[] { new TalvoEvent.Parameter(other, field) { paramRefType = kind } } };

        binding.Execute();

        Assert.Same(other, _probe.last);
    }

    [Fact]
    public void An_object_argument_naming_a_member_passes_its_current_value()
    {
        var source = _probe.sceneObject.AddComponent<Source>();
        // paramRefType is left unset here: giving an object and one of its members is enough for
        // the member to be read.
        var binding = new TalvoEvent(_probe, "TakeObject") { mParameters = new[] { new TalvoEvent.Parameter(source, "word") } };

        source.word = "first";
        binding.Execute();
        Assert.Equal("first", _probe.last);
        source.word = "second";
        binding.Execute();

        // Not kept as a constant: the member is read again.
        Assert.Equal("second", _probe.last);
    }

    [Fact]
    public void A_reference_without_an_object_passes_nothing()
    {
        // A marker that the call must replace: null afterwards shows that the method ran and
        // received null, not that it was skipped.
        _probe.last = "untouched";
        var binding = new TalvoEvent(_probe, "TakeObject") { mParameters = new[] { new TalvoEvent.Parameter(null, "word") { paramRefType = ParameterType.Reference } } };

        Assert.True(binding.Execute());

        Assert.Null(_probe.last);
    }

    [Fact]
    public void A_field_binding_assigns_what_the_other_object_holds_at_that_moment()
    {
        var source = _probe.sceneObject.AddComponent<Source>();
        // "count" names a field, so executing the binding assigns to it instead of calling
        // anything. The value is what source.amount holds then: first 3, later 8.
        var binding = new TalvoEvent(_probe, "count")
        {
            mParameters = new[] { new TalvoEvent.Parameter(source, "amount") { paramRefType = ParameterType.Reference } },
        };

        source.amount = 3;
        Assert.True(binding.Execute());
        Assert.Equal(3, _probe.count);
        source.amount = 8;
        binding.Execute();

        Assert.Equal(8, _probe.count);
    }

    [Fact]
    public void A_field_or_property_binding_recomputes_even_a_constant_at_every_execution()
    {
        // Both bindings share this parameter, so one edit from 1 to 9 tests the field and the
        // property. A method binding would have kept the 1.
        var p = new TalvoEvent.Parameter { argIntValue = 1 };
        var field = new TalvoEvent(_probe, "count") { mParameters = new[] { p } };
        var property = new TalvoEvent(_probe, "Level") { mParameters = new[] { p } };
        field.Execute();
        property.Execute();

        p.argIntValue = 9;
        field.Execute();
        property.Execute();

        Assert.Equal((9, 9), (_probe.count, _probe.Level));
    }

    [Fact]
    public void An_assignment_of_a_vector_uses_the_members_type()
    {
        // Nothing states a type here; argVector3 is picked because the field "spot" is a Vector3.
        // The parameter also takes over the member's name.
        var binding = new TalvoEvent(_probe, "spot") { mParameters = new[] { new TalvoEvent.Parameter { argVector3 = new Vector3(0, 0, -5000) } } };

        binding.Execute();

        Assert.Equal(new Vector3(0, 0, -5000), _probe.spot);
        Assert.Equal("spot", binding.parameters![0].name);
    }

    [Fact]
    public void An_output_parameter_receives_what_the_method_left()
    {
        // The second parameter is an empty slot for the out argument. Twice(21) leaves 42, which
        // is copied back into that parameter's value.
        var binding = new TalvoEvent(_probe, "Twice")
        {
            mParameters = new[] { new TalvoEvent.Parameter { argIntValue = 21 }, new TalvoEvent.Parameter() },
        };

        Assert.True(binding.Execute());

        Assert.Equal(42, binding.parameters![1].value);
        // The argument array is cleared after the call, so results have to be read from the
        // parameters and not from mArgs.
        Assert.All(binding.mArgs!, a => Assert.Null(a));
    }

    [Fact]
    public void Values_that_do_not_fit_are_reported_and_the_execution_still_counts()
    {
        // The text cannot become the int that Pair expects first, so Pair never runs. Execute
        // still returns true: the result does not tell whether the call succeeded, only the log
        // does.
        var binding = new TalvoEvent(_probe, "Pair")
        {
            mParameters = new[] { new TalvoEvent.Parameter("not a number"), new TalvoEvent.Parameter { argStringValue = "b" } },
        };

        Assert.True(binding.Execute());

        var error = Assert.Single(log.Errors).Message;
        Assert.StartsWith("Error calling Probe.Pair: ", error);
        // Start and end are compared exactly, line breaks included; the text between them is left
        // open.
        Assert.EndsWith("\n  Expected: Int32 a, System.String\n  Received: System.String, System.String\n", error);
        Assert.Empty(_probe.calls);
    }

    [Fact]
    public void The_report_names_no_arguments_when_none_were_given()
    {
        // Executed once with mParameters unset and once with an empty array; the two runs together
        // must leave exactly one error.
        var binding = new TalvoEvent(_probe, "Pair");
        binding.Execute();
        binding.mParameters = Array.Empty<TalvoEvent.Parameter>();

        Assert.True(binding.Execute());

        Assert.EndsWith("\n  Received: no arguments\n", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Writing_an_empty_value_asks_for_a_fresh_read()
    {
        var source = _probe.sceneObject.AddComponent<Source>();
        var p = new TalvoEvent.Parameter(source, "amount") { expectedType = typeof(object) };
        source.amount = 1;
        Assert.Equal(1, p.value);

        // A written value takes precedence over the source, which still holds 1, and the type
        // follows it to int.
        p.value = 5;
        Assert.Equal(5, p.value);
        Assert.Equal(typeof(int), p.type);
        // Null drops the kept value instead of becoming the value, so the next read goes back to
        // the source and finds the newly named member "word".
        p.value = null;
        p.field = "word";
        source.word = "w";

        Assert.Equal("w", p.value);
    }

    [Fact]
    public void The_type_of_a_parameter_follows_its_value_then_its_object()
    {
        // With neither value nor object, void stands for "no type", and it is also what
        // expectedType starts as.
        Assert.Equal(typeof(void), new TalvoEvent.Parameter().type);
        Assert.Equal(typeof(Probe), new TalvoEvent.Parameter(_probe, "").type);
        Assert.Equal(typeof(string), new TalvoEvent.Parameter("x").type);
        Assert.Equal(typeof(void), new TalvoEvent.Parameter().expectedType);
    }
}
