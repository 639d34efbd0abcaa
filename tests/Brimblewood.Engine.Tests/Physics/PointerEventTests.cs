/*
 * Checks how a pointer press, drag and release reach the objects behind colliders. Room builds a
 * fixed scene whose items write to a shared journal, and each test moves the pointer, steps frames
 * and compares the journal. Input takes effect only when the host steps, so the number of steps
 * decides how many drags are noted.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;

namespace Brimblewood.Engine.Tests.Physics;

public class PointerEventTests
{
    private static (Hosting.HeadlessHost Host, Journal Journal) Room()
    {
        // The journal has to exist before the scene is built, since each EventRecorder picks up
        // Journal.Current when it is created.
        var journal = Journal.StartNew();
        var host = TestWorld.Start(world =>
        {
            PhysicsScene.RoomCamera(world);
            Item(world, "sofa", new Vector3(5, 5, -10));
            Item(world, "lamp", new Vector3(5.5f, 5, -12));
            Item(world, "hidden", new Vector3(12, 5, -20), PhysicsLayers.IgnoreRaycastLayer);
            Item(world, "shelf", new Vector3(12, 5, 0));
        });
        return (host, journal);
    }

    private static void Item(World world, string name, Vector3 at, int layer = 0)
    {
        var box = PhysicsScene.Box(world, name, at, new Vector2(2, 2), layer);
        box.Object.AddComponent<EventRecorder>().Label = name;
    }

    [Fact]
    public void A_press_goes_to_the_frontmost_item_then_drags_every_later_frame_and_releases_it_off_the_item()
    {
        var (host, journal) = Room();

        // The point 5.2 lies in both sofa (4 to 6) and lamp (4.5 to 6.5); lamp is nearer, at -12
        // against -10.
        host.PointerDown(PhysicsScene.ScreenAt(5.2f, 5));
        host.Step();
        Assert.Equal(["lamp:press"], journal);

        host.Step();
        host.PointerMove(PhysicsScene.ScreenAt(18, 1));
        host.Step();
        host.PointerUp();
        // The release takes the place of a drag in its frame, and the second step shows that
        // nothing follows it.
        host.Step(2);

        Assert.Equal(["lamp:press", "lamp:drag", "lamp:drag", "lamp:release"], journal);
        Assert.Null(host.World.GetSystem<ColliderPointerEvents>().Pressed);
    }

    /// <summary>
    /// The x of 4 is on sofa's left edge and outside lamp, which starts at 4.5.
    /// </summary>
    [Theory]
    [InlineData(12f, 5f, "shelf")] // layer 2 in front is passed over
    [InlineData(4f, 5f, "sofa")]
    [InlineData(15f, 9f, null)]
    public void The_press_finds_the_nearest_collider_on_the_default_layers(float x, float y, string? expected)
    {
        var (host, journal) = Room();

        host.PointerDown(PhysicsScene.ScreenAt(x, y));
        host.Step();

        Assert.Equal(expected is null ? [] : [expected + ":press"], journal);
        Assert.Equal(expected, host.World.GetSystem<ColliderPointerEvents>().Pressed?.Name);
    }

    [Fact]
    public void A_touch_presses_like_the_mouse()
    {
        var (host, journal) = Room();

        host.PointerDown(PhysicsScene.ScreenAt(4, 5), finger: 0);
        host.Step(2);
        host.PointerUp(finger: 0);
        host.Step();

        Assert.Equal(["sofa:press", "sofa:drag", "sofa:release"], journal);
    }

    [Fact]
    public void An_item_deactivated_while_held_hears_nothing_more_even_once_it_is_back()
    {
        var (host, journal) = Room();
        host.PointerDown(PhysicsScene.ScreenAt(4, 5));
        host.Step(2);
        var sofa = host.World.Physics2D.OverlapPoint(new Vector2(4, 5))!.Object;

        // Deactivating the object ends the press for good: neither the drag nor the release comes
        // after it returns.
        sofa.SetActive(false);
        host.Step();
        sofa.SetActive(true);
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.Equal(["sofa:press", "sofa:drag"], journal);
    }

    [Fact]
    public void Disabling_the_held_item_collider_keeps_the_press()
    {
        var (host, journal) = Room();
        host.PointerDown(PhysicsScene.ScreenAt(4, 5));
        host.Step();
        // Only the collider goes off while the object stays active, so the held item still gets
        // its drag and release; the collider matters just for finding what is pressed.
        host.World.Physics2D.OverlapPoint(new Vector2(4, 5))!.Enabled = false;
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.Equal(["sofa:press", "sofa:drag", "sofa:release"], journal);
    }
}
