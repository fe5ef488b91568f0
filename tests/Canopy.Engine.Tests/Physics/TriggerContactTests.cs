/*
 * Checks trigger contacts: which pairs of colliders report, when a begin or an end is told, and in
 * what order. Each test builds its objects with the shared fixtures, attaches journals through
 * Listen, moves time on with Step and compares the lines the journals left in one static list. A
 * line is the journal's label, a plus for a begin or a minus for an end, and the other object's
 * name. An object without a journal stays silent, so the expected lines hold only the listening
 * sides.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Collisions.PhysicsFixtures;

namespace Canopy.Engine.Tests.Collisions;

public class TriggerContactTests : EngineTest
{
    private static List<string> Lines => ContactJournal.Lines;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so clearing here keeps the lines
    /// of an earlier case out of the static list.
    /// </summary>
    public TriggerContactTests() => ContactJournal.Lines.Clear();

    /// <summary>
    /// Puts a journal on the collider's own object and hands the collider back with its own type,
    /// so a call can wrap a Box or a Mover in place. The label is free and need not match the
    /// object's name: the mover's journal writes "runner" while the coin's journal calls the same
    /// object "Player".
    /// </summary>
    private static T Listen<T>(T collider, string label) where T : Collider
    {
        collider.sceneObject.AddComponent<ContactJournal>().label = label;
        return collider;
    }

    private static void Step() => EngineHost.Step(0.02f);

    [Fact]
    public void A_mover_walking_through_a_trigger_begins_once_and_ends_once_on_both_sides()
    {
        Ground(-10f, 40f, 50f);
        Listen(Box("coin", new Vector3(0f, 1f, 5f), Vector3.One, trigger: true), "coin");
        var walker = new Walker(Listen(Mover(new Vector3(0f, Skin, 0f)), "runner"));
        var driver = walker.mover.sceneObject.AddComponent<WalkDriver>();
        driver.walker = walker;

        for (int i = 0; i < 20; i++) Step();

        Assert.Equal(new[] { "runner+coin", "coin+Player", "runner-coin", "coin-Player" }, Lines);
        // Shows that the walker really passed the coin at Z 5, so the end lines come from walking
        // out of it.
        Assert.True(walker.mover.transform.position.Z > 10f);
    }

    [Fact]
    public void A_trigger_and_a_rigid_body_report_as_the_body_moves_in_and_out()
    {
        Listen(Box("zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f), trigger: true), "zone");
        var body = Listen(Box("crate", new Vector3(0f, 0f, 10f), Vector3.One), "crate");
        // Kinematic, because the test itself places the body through its transform; such a body
        // must still count for contacts.
        body.sceneObject.AddComponent<Rigidbody>().isKinematic = true;

        // At Z 10 the crate's near face is at 9.5 while the zone ends at 2, so nothing may be
        // reported yet.
        Step();
        Assert.Empty(Lines);
        body.transform.position = new Vector3(0f, 0f, 2.4f);   // touching through its own half size
        // At 2.4 the crate reaches down to 1.9, just inside the zone's face at 2. The second step
        // must add no line, since a lasting contact begins only once.
        Step();
        Step();
        Assert.Equal(new[] { "crate+zone", "zone+crate" }, Lines);
        body.transform.position = new Vector3(0f, 0f, -30f);
        Step();
        Assert.Equal(new[] { "crate+zone", "zone+crate", "crate-zone", "zone-crate" }, Lines);
    }

    /// <summary>
    /// A pair reports when at least one side is a trigger and at least one side has a Rigidbody.
    /// Both may be on the same side, as in the fifth row, or on opposite sides, as in the fourth
    /// and sixth.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, false)]   // a trigger over a plain collider: nobody is a body
    [InlineData(true, false, true, false, false)]    // two plain triggers
    [InlineData(false, true, false, false, false)]   // two solids, even with a body
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, true, false, true)]      // a trigger carrying the body over another trigger
    [InlineData(false, true, true, false, true)]
    public void Reports_only_pairs_with_a_trigger_and_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool reported)
    {
        // On X the first box spans -0.5 to 0.5 and the second 0 to 1, so they overlap in every row
        // and only the flags decide the result.
        var a = Listen(Box("a", Vector3.Zero, Vector3.One, aTrigger), "a");
        var b = Listen(Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One, bTrigger), "b");
        if (aBody) a.sceneObject.AddComponent<Rigidbody>();
        if (bBody) b.sceneObject.AddComponent<Rigidbody>();
        Step();
        // Sorted, so the rows do not depend on which side is told first.
        Assert.Equal(reported ? new[] { "a+b", "b+a" } : Array.Empty<string>(), Lines.Order().ToArray());
    }

    public enum Removal { DisableTrigger, DisableBodyCollider, DeactivateTrigger, DeactivateBody, DestroyTrigger, DestroyBody, DeactivateParent }

    /// <summary>
    /// A collider that is disabled, deactivated or destroyed loses its contact silently: no minus
    /// line is written on either side. Code that relies on an end being told must not expect one
    /// here.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableTrigger)]
    [InlineData(Removal.DisableBodyCollider)]
    [InlineData(Removal.DeactivateTrigger)]
    [InlineData(Removal.DeactivateBody)]
    [InlineData(Removal.DestroyTrigger)]
    [InlineData(Removal.DestroyBody)]
    [InlineData(Removal.DeactivateParent)]
    public void A_contact_whose_collider_goes_away_is_dropped_without_an_end(Removal how)
    {
        var holder = new SceneObject("holder");
        var zone = Listen(Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true), "zone");
        // Only the zone hangs under the holder, so DeactivateParent removes one side through its
        // parent while the body stays live.
        zone.transform.SetParent(holder.transform);
        var body = Listen(Box("body", Vector3.Zero, Vector3.One), "body");
        body.sceneObject.AddComponent<Rigidbody>();
        Step();
        Assert.Equal(2, Lines.Count);

        switch (how)
        {
            case Removal.DisableTrigger: zone.enabled = false; break;
            case Removal.DisableBodyCollider: body.enabled = false; break;
            case Removal.DeactivateTrigger: zone.sceneObject.SetActive(false); break;
            case Removal.DeactivateBody: body.sceneObject.SetActive(false); break;
            case Removal.DestroyTrigger: EngineObject.Destroy(zone.sceneObject); break;
            case Removal.DestroyBody: EngineObject.Destroy(body.sceneObject); break;
            case Removal.DeactivateParent: holder.SetActive(false); break;
        }
        // Several steps, so that a late end line would show and a deferred destroy has taken
        // effect before the contacts are counted.
        for (int i = 0; i < 3; i++) Step();
        Assert.Equal(2, Lines.Count);
        Assert.Equal(0, PhysicsWorld.Instance.contacts.count);

        // Back again while still overlapping: a fresh contact begins.
        switch (how)
        {
            case Removal.DisableTrigger: zone.enabled = true; break;
            case Removal.DisableBodyCollider: body.enabled = true; break;
            case Removal.DeactivateTrigger: zone.sceneObject.SetActive(true); break;
            case Removal.DeactivateBody: body.sceneObject.SetActive(true); break;
            case Removal.DeactivateParent: holder.SetActive(true); break;
            // A destroyed object cannot be switched on again, so the two destroy cases stop here.
            default: return;
        }
        Step();
        Assert.Equal(new[] { "body+zone", "zone+body" }, Lines.Skip(2).Order().ToArray());
    }

    /// <summary>
    /// The two sides of a pair are told one after the other, and the contact has to be still valid
    /// before the second is told. The magnet's side comes first and disables the coin, so the
    /// coin's journal, the only one here, stays empty.
    /// </summary>
    [Fact]
    public void A_callback_that_switches_the_other_collider_off_stops_its_own_report()
    {
        var coin = Listen(Box("coin", Vector3.Zero, Vector3.One, trigger: true), "coin");
        var magnet = Box("magnet", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        magnet.sceneObject.AddComponent<Rigidbody>();
        magnet.sceneObject.AddComponent<Catcher>();   // switches the coin's collider off on contact
        Step();
        Assert.False(coin.enabled);
        Assert.Empty(Lines);                          // the coin's side was not told: its contact was dropped
        Step();
        Assert.Empty(Lines);
    }

    [Fact]
    public void Only_enabled_behaviours_hear_and_a_throwing_one_does_not_stop_the_rest()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // Added ahead of the journal, so the journal's line shows that telling went on after the
        // exception.
        zone.sceneObject.AddComponent<ThrowingContact>();
        Listen(zone, "zone");
        zone.sceneObject.AddComponent<ContactJournal>().label = "off";
        // Index 1 is the journal added last. If disabled behaviours were told, it would add the
        // line "off+body".
        zone.sceneObject.GetComponents<ContactJournal>()[1].enabled = false;
        var body = Box("body", Vector3.Zero, Vector3.One);
        body.sceneObject.AddComponent<Rigidbody>();

        Step();
        Assert.Equal(new[] { "zone+body" }, Lines);
        Assert.Contains(log.Errors, e => e.Message.StartsWith("InvalidOperationException in ThrowingContact on 'zone': boom"));
    }

    /// <summary>
    /// Here the collider stays and only its Rigidbody comes and goes, so losing it writes a real
    /// end line, unlike a contact whose collider is taken away.
    /// </summary>
    [Fact]
    public void A_rigid_body_added_or_removed_while_live_changes_what_reports()
    {
        Listen(Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true), "zone");
        var crate = Box("crate", Vector3.Zero, Vector3.One);
        Step();
        Assert.Empty(Lines);
        var body = crate.sceneObject.AddComponent<Rigidbody>();
        Step();
        Assert.Equal(new[] { "zone+crate" }, Lines);
        EngineObject.Destroy(body);
        Step();   // destroyed at the end of that frame
        Step();
        Assert.Equal(new[] { "zone+crate", "zone-crate" }, Lines);
    }

    [Fact]
    public void Objects_taken_from_the_parking_place_are_found_where_they_are_put()
    {
        // As the track does: parked far behind, inactive; moved into the track, then switched on.
        var root = new SceneObject("trackObject");
        root.transform.position = new Vector3(0f, 0f, -5000f);
        // The child sits 1 above its root, so with the root at Z 120 the coin is at (0, 1, 120),
        // exactly where the runner stands.
        var child = SceneObject.CreateChild(root, "trigger", new Vector3(0f, 1f, 0f));
        var coin = child.AddComponent<SphereCollider>();
        coin.isTrigger = true;
        Listen(coin, "coin");
        root.SetActive(false);
        var runner = Box("runner", new Vector3(0f, 1f, 120f), Vector3.One);
        runner.sceneObject.AddComponent<Rigidbody>();
        Step();

        root.transform.position = new Vector3(0f, 0f, 120f);   // moving the parent moves the child's collider
        root.SetActive(true);
        Step();
        Assert.Equal(new[] { "coin+runner" }, Lines);

        // Moved off while still active, so this contact does end with a line.
        root.transform.position = new Vector3(0f, 0f, -5000f);
        Step();
        Assert.Equal(new[] { "coin+runner", "coin-runner" }, Lines);

        root.transform.position = new Vector3(0f, 0f, 120f);   // back in the track while still active
        Step();
        Assert.Equal(3, Lines.Count);
    }

    [Fact]
    public void Leaving_one_zone_is_reported_before_entering_the_next()
    {
        // On Z the first zone covers -1 to 1 and the second 2 to 4. The jump from 0 to 3 therefore
        // leaves one and enters the other within a single step, which is what puts the order to
        // the test.
        Listen(Box("first", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true), "first");
        Listen(Box("second", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f), trigger: true), "second");
        var body = Box("body", new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        body.sceneObject.AddComponent<Rigidbody>();
        Step();
        Lines.Clear();
        body.transform.position = new Vector3(0f, 0f, 3f);
        Step();
        Assert.Equal(new[] { "first-body", "second+body" }, Lines);
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        Ground(-10f, 400f, 30f);
        for (int i = 0; i < 100; i++)
            Box("coin", new Vector3(0f, 1f, 3f + i * 3f), Vector3.One, trigger: true).sceneObject.AddComponent<ContactCounter>();
        var walker = new Walker(Mover(new Vector3(0f, Skin, 0f)));
        var world = PhysicsWorld.Instance;
        // Drives the walker and the contact pass directly rather than through EngineHost, so only
        // these two are measured. The first fifty rounds let one-time allocations happen
        // beforehand.
        for (int i = 0; i < 50; i++) { walker.Step(0f, 1.1f); world.AfterPhysicsStep(); }
        int metBefore = ContactCounter.begins;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { walker.Step(0f, 1.1f); world.AfterPhysicsStep(); }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Coins stand 3 apart along Z. Without this check a walker that got stuck would pass the
        // allocation test while meeting nothing.
        Assert.True(ContactCounter.begins - metBefore > 50, "the runner met no coins");
    }

    private sealed class WalkDriver : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it, because AddComponent creates the component before the
        /// walker can be handed over.
        /// </summary>
        public Walker? walker;
        protected internal override void OnPhysicsStep() => walker?.Step(0f, 1.1f);
    }

    /// <summary>
    /// Counts in a plain integer, since a journal's growing list of strings would itself allocate.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public static int begins;
        protected internal override void OnTriggerBegin(Collider other) => begins++;
    }

    private sealed class Catcher : Behaviour
    {
        protected internal override void OnTriggerBegin(Collider other) => other.enabled = false;
    }
}
