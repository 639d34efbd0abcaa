/*
 * Moves, disables and destroys 2D colliders around a trigger and checks which enter, stay and exit
 * calls each side hears. EventRecorder components write those calls to the journal as "label:event
 * other", so comparing the journal checks order as well as content. Each test starts a fresh
 * journal before its world. Overlaps are found while the host steps, but switching a collider off
 * ends its contacts immediately.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;

namespace Brimblewood.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// The bin is a trigger covering x 9 to 11 and y 1 to 3; the item is a plain unit square. At y
    /// = 2 they overlap while the item's centre is between x = 8.5 and 11.5.
    /// </summary>
    private static (BoxCollider2D Bin, BoxCollider2D Item) BinAndItem(World world, Vector3 itemAt)
    {
        var bin = PhysicsScene.Box(world, "bin", new Vector3(10, 2, 0), new Vector2(2, 2), trigger: true);
        bin.Object.AddComponent<EventRecorder>().Label = "bin";
        var item = PhysicsScene.Box(world, "item", itemAt, Vector2.One);
        item.Object.AddComponent<EventRecorder>().Label = "item";
        return (bin, item);
    }

    [Fact]
    public void Both_sides_hear_enter_then_stay_at_each_step_then_exit()
    {
        var journal = Journal.StartNew();
        var host = TestWorld.Start();
        var (_, item) = BinAndItem(host.World, new Vector3(3, 2, 0));

        host.Step();
        Assert.Empty(journal);

        // At 10.5 the item spans x 10 to 11, inside the bin, so three steps give one enter and two
        // stays. At 12.6 its left edge is 12.1, beyond the bin, so the next two steps give one
        // exit and then silence.
        item.Transform.Position = new Vector3(10.5f, 2, 0);
        host.Step(3);
        item.Transform.Position = new Vector3(12.6f, 2, 0);
        host.Step(2);

        Assert.Equal(
        [
            "bin:enter item", "item:enter bin",
            "bin:stay item", "item:stay bin",
            "bin:stay item", "item:stay bin",
            "bin:exit item", "item:exit bin",
        ], journal);
    }

    [Fact]
    public void Two_plain_colliders_never_report_and_neither_do_colliders_of_one_object()
    {
        var journal = Journal.StartNew();
        var host = TestWorld.Start();
        var world = host.World;
        var a = PhysicsScene.Box(world, "a", Vector3.Zero, Vector2.One);
        a.Object.AddComponent<EventRecorder>();
        PhysicsScene.Box(world, "b", Vector3.Zero, Vector2.One);
        // Three boxes now overlap at the origin. The plain pair has no trigger and the two on "a"
        // share an object, which leaves the trigger against "b". This recorder has no label set,
        // and its entries begin with "r".
        var own = a.Object.AddComponent<BoxCollider2D>();
        own.IsTrigger = true;
        own.Size = new Vector2(0.1f, 0.1f);

        host.Step(2);

        // The trigger on "a" meets "b" only.
        Assert.Equal(["r:enter b", "r:stay b"], journal);
    }

    /// <summary>
    /// The ways differ in who hears the exit: an item with just its collider disabled is still
    /// active and is told, while a deactivated or destroyed one is not.
    /// </summary>
    public enum Leaving
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Leaving.DisableCollider, new[] { "bin:exit item", "item:exit bin" })]
    [InlineData(Leaving.DeactivateObject, new[] { "bin:exit item" })]
    [InlineData(Leaving.DestroyObject, new[] { "bin:exit item" })]
    public void A_collider_that_leaves_ends_its_contacts_at_once(Leaving how, string[] expected)
    {
        var journal = Journal.StartNew();
        var host = TestWorld.Start();
        var (_, item) = BinAndItem(host.World, new Vector3(10, 2, 0));
        host.Step(2);
        // The enter and the stay of the first two steps are dropped, so what follows is due to the
        // leaving alone.
        journal.Clear();

        switch (how)
        {
            case Leaving.DisableCollider:
                item.Enabled = false;
                break;
            case Leaving.DeactivateObject:
                item.Object.SetActive(false);
                break;
            case Leaving.DestroyObject:
                host.World.Destroy(item.Object);
                break;
        }

        // A destroy is carried out at the end of the frame, so it ends the contact within that frame.
        host.Step(how == Leaving.DestroyObject ? 1 : 0);
        // Disabling and deactivating are checked after zero steps, so their exits must come from
        // the call itself. The one step a destroy needs can still report a stay before the object
        // goes, hence the filter.
        Assert.Equal(expected, journal.Where(e => !e.Contains("stay")));
        journal.Clear();

        host.Step(2);
        Assert.Empty(journal);

        if (how == Leaving.DisableCollider)
        {
            // Switching back on while still overlapping begins a new contact, with an enter and
            // not a stay.
            item.Enabled = true;
            host.Step();
            Assert.Equal(["bin:enter item", "item:enter bin"], journal);
        }
    }

    [Fact]
    public void A_trigger_handler_that_fails_is_logged_and_the_other_side_still_hears()
    {
        var journal = Journal.StartNew();
        var host = TestWorld.Start();
        var (bin, _) = BinAndItem(host.World, new Vector3(10, 2, 0));
        // Added after the bin's recorder, which has therefore written its entry by the time this
        // component throws.
        bin.Object.AddComponent<FailingContact>();

        host.Step();

        Assert.Equal(["bin:enter item", "item:enter bin"], journal);
        // The log line names the component, the method and, in quotes, the object it sits on.
        Assert.Contains(host.LogLines.Texts, t => t.Contains("FailingContact.OnTriggerEnter") && t.Contains("\"bin\""));
    }

    [Fact]
    public void Disabling_the_partner_from_an_enter_handler_leaves_no_one_with_a_half_contact()
    {
        var journal = Journal.StartNew();
        var host = TestWorld.Start();
        var (bin, item) = BinAndItem(host.World, new Vector3(10, 2, 0));
        // It disables the item during the bin's own enter call, before the item's side is told.
        // The contact ends there, and the second step must add nothing.
        bin.Object.AddComponent<DisableOnEnter>();

        host.Step(2);

        // The bin heard the enter and then the exit; the item was gone before it could hear either.
        Assert.Equal(["bin:enter item", "bin:exit item"], journal);
        Assert.False(item.Enabled);
    }

    public sealed class FailingContact : Component
    {
        protected override void OnTriggerEnter(BoxCollider2D other) => throw new InvalidOperationException("lid stuck");
    }

    public sealed class DisableOnEnter : Component
    {
        protected override void OnTriggerEnter(BoxCollider2D other) => other.Enabled = false;
    }
}
