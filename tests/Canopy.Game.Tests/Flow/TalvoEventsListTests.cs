/*
 * Pins what TalvoEvent.Execute does with a list that changes while it runs: entries that leave
 * after one run, remove themselves, clear the list, append to it, throw, or are null. The
 * constructor makes _probe.ownList the same object as _list, so RemoveFirst and ClearList alter
 * the very list being run. Mark and Call build the entries, and the order of runs is read back
 * from _probe.calls.
 */
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class TalvoEventsListTests : GameTest
{
    private readonly Probe _probe;
    private readonly List<TalvoEvent> _list = new();

    public TalvoEventsListTests()
    {
        _probe = new SceneObject("probe").AddComponent<Probe>();
        _probe.ownList = _list;
    }

    /// <summary>
    /// Equality ignores parameters, so two Mark entries are equal even when their tags differ.
    /// Tests with several of them therefore also show that the run tells entries apart by identity.
    /// </summary>
    private TalvoEvent Mark(string tag, bool oneShot = false)
        => new(_probe, "Mark") { mParameters = new[] { new TalvoEvent.Parameter { argStringValue = tag } }, oneShot = oneShot };

    private TalvoEvent Call(string method, bool oneShot = false) => new(_probe, method) { oneShot = oneShot };

    [Fact]
    public void One_shot_entries_run_in_order_and_leave_the_list()
    {
        var b = Mark("B");
        _list.AddRange(new[] { Mark("A", true), b, Mark("C", true) });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "A", "B", "C" }, _probe.calls);
        // A and C leave as they run, and B, which moved from index 1 to 0, is neither skipped nor
        // run twice.
        Assert.Equal(new[] { b }, _list);
        TalvoEvent.Execute(_list);
        Assert.Equal(new[] { "A", "B", "C", "B" }, _probe.calls);
    }

    [Fact]
    public void A_list_of_one_shots_is_empty_after_one_run()
    {
        _list.AddRange(new[] { Mark("A", true), Mark("B", true), Mark("C", true) });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "A", "B", "C" }, _probe.calls);
        Assert.Empty(_list);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_binding_that_removes_itself_is_followed_by_the_entry_that_moved_up()
    {
        // The first entry deletes itself, so B slides into index 0. Stepping straight on to index
        // 1 would skip B and run only C.
        _list.AddRange(new[] { Call("RemoveFirst"), Mark("B"), Mark("C") });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "RemoveFirst", "B", "C" }, _probe.calls);
        Assert.Equal(2, _list.Count);
    }

    [Fact]
    public void An_entry_that_moved_up_is_run_even_when_it_equals_the_one_before()
    {
        // Both entries name the same member on the same target: only identity tells them apart.
        _list.AddRange(new[] { Call("RemoveFirst"), Call("RemoveFirst"), Mark("B") });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "RemoveFirst", "RemoveFirst", "B" }, _probe.calls);
    }

    [Fact]
    public void A_binding_that_empties_the_list_ends_the_run()
    {
        // The one-shot has already been cleared out of the list when the run comes to remove it;
        // that must neither throw nor log an error.
        _list.AddRange(new[] { Mark("A"), Call("ClearList", oneShot: true), Mark("C") });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "A", "ClearList" }, _probe.calls);
        Assert.Empty(_list);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entries_appended_during_a_run_wait_for_the_next_run(bool firstIsOneShot)
    {
        // With a one-shot first, the list goes from two entries to one and back to two when "late"
        // is added. A limit fixed at the starting count of 2 would then run "late" at index 1, so
        // the limit has to shrink with each removal.
        var appender = new TalvoEvent(new TalvoEvent.Callback(() => _list.Add(Mark("late"))));
        _list.AddRange(new[] { Mark("A", firstIsOneShot), appender });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "A" }, _probe.calls);
        TalvoEvent.Execute(_list);
        // Only presence is checked, because A runs again in the second run in one case and is
        // already gone in the other.
        Assert.Contains("late", _probe.calls);
    }

    [Theory]
    [InlineData("Throw", "thrown 0")]            // reached through reflection: the error arrives wrapped
    [InlineData("ThrowPlain", "thrown plain")]   // reached through the direct callable
    public void An_error_inside_a_binding_is_logged_and_the_list_goes_on(string method, string message)
    {
        // No parameters are given, so Throw receives the default 0, hence "thrown 0". The logged
        // message must be that of the inner error, not of the reflection wrapper.
        _list.AddRange(new[] { Mark("A"), Call(method, oneShot: true), Mark("C") });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "A", "C" }, _probe.calls);
        var error = Assert.Single(log.Errors);
        Assert.Equal(message, error.Message);
        Assert.Equal(2, _list.Count);   // a one-shot that failed has still run once
    }

    [Fact]
    public void An_unknown_member_is_reported_and_the_list_goes_on()
    {
        _list.AddRange(new[] { Call("Nothing"), Mark("B") });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "B" }, _probe.calls);
        Assert.Equal("Could not find method or field 'Nothing' on Probe", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Missing_lists_and_empty_entries_are_passed_over()
    {
        TalvoEvent.Execute(null);
        _list.AddRange(new[] { null!, Mark("B"), null! });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "B" }, _probe.calls);
        // Null entries are skipped but stay in the list.
        Assert.Equal(3, _list.Count);
    }

    [Fact]
    public void A_one_shot_copy_equal_to_an_earlier_entry_removes_itself_not_the_earlier_one()
    {
        var keep = Mark("A");
        // Shares the parameter array with the first entry, so the two are equal and both record
        // "A".
        var once = new TalvoEvent(_probe, "Mark") { mParameters = keep.mParameters, oneShot = true };
        _list.AddRange(new[] { keep, once });

        TalvoEvent.Execute(_list);

        Assert.Equal(new[] { "A", "A" }, _probe.calls);
        // Removal by equality would find the earlier entry at index 0 first and leave the one-shot
        // behind.
        Assert.Same(keep, Assert.Single(_list));
    }
}
