/*
 * Checks the static pointer questions of Utility: whether a tap hit a collider, what phase a touch
 * is in, where it is and what overlaps a collider. Open builds a row of boxes under a fixed
 * camera; the tests send pointer input in screen pixels, step a frame so that it takes effect, and
 * then ask. The overlap test builds its own two boxes and uses no pointer. Utility.status and
 * Utility.touchPhase are static and are read after the question that sets them, so the order of
 * calls matters.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Input;

namespace Brimblewood.Tests.Input;

/// <summary>
/// The class-wide pointer questions, asked between frames as a tick would ask
/// them. The camera shows world x 0 to 19.2 and y 0 to 10.8, so a screen pixel
/// is a hundredth of a world unit.
/// </summary>
public class UtilityTests
{
    /// <summary>
    /// Pixel (500, 500) is world (5, 5), the centre of the box named "target".
    /// </summary>
    private static readonly Vector2 OnTarget = new(500, 500);

    /// <summary>
    /// The boxes stand apart along y = 5, so a tap at y 500 picks one by its x: 1200 hits "masked"
    /// at x 12. Only "behind" and "front" share a place, and "front" has the lower z, nearer the
    /// camera at z -10.
    /// </summary>
    private static HeadlessHost Open() => TestGame.Start(world =>
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(9.6f, 5.4f, -10);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;
        Box(world, "target", new Vector3(5, 5, 0));
        Box(world, "behind", new Vector3(8, 5, 0));
        Box(world, "front", new Vector3(8, 5, -1));
        Box(world, "masked", new Vector3(12, 5, 0), layer: 9);
        Box(world, "ignored", new Vector3(14, 5, 0), layer: PhysicsLayers.IgnoreRaycastLayer);
    });

    /// <summary>
    /// Without a size the box is one unit square, reaching half a unit to each side of the
    /// position. The collider is returned so that a test can shift it or compare it with an answer.
    /// </summary>
    private static BoxCollider2D Box(World world, string name, Vector3 at, int layer = 0, Vector2? size = null)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        var collider = obj.AddComponent<BoxCollider2D>();
        collider.Size = size ?? Vector2.One;
        return collider;
    }

    private static BoxCollider2D Collider(HeadlessHost host, string name) =>
        host.World.Objects.First(o => o.Name == name).GetComponent<BoxCollider2D>()!;

    /// <summary>
    /// Follows one touch through three frames: down, held and up. Finger 2 is the only one down,
    /// yet it is asked for as touch 0, so the index counts current touches and is not the finger's
    /// number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(2)]
    public void A_tap_counts_only_in_the_frame_it_comes_down_with_the_mouse_or_a_finger(int? finger)
    {
        var host = Open();
        var target = Collider(host, "target");
        host.Step();
        Assert.False(Utility.isTouched());
        Assert.False(Utility.isClicked_2D(target));

        host.PointerDown(OnTarget, finger);
        host.Step();
        Assert.True(Utility.isTouched());
        Assert.True(Utility.isClicked_2D(target));
        Assert.True(Utility.status);
        // Mask 1 is the bit of layer 0, where "target" lies.
        Assert.True(Utility.isClicked_2Dlayer(target, 1));
        Assert.Equal(TouchPhase.Began, Utility.getTouched_Phase2D(0));

        host.Step();
        Assert.True(Utility.isTouched());
        // The touch goes on, but the tap was over after its first frame, and status follows the
        // new answer.
        Assert.False(Utility.isClicked_2D(target));
        Assert.False(Utility.status);
        Assert.Equal(TouchPhase.Stationary, Utility.getTouched_Phase2D(0));

        host.PointerUp(finger);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Utility.getTouched_Phase2D(0));
        Assert.Equal(TouchPhase.Ended, Utility.touchPhase);
    }

    /// <summary>
    /// The second finger lands on world (15, 9), where there is no box, so it is the number of
    /// touches that rules out the tap and not a second hit.
    /// </summary>
    [Fact]
    public void Two_fingers_are_not_a_tap_even_when_the_first_came_down_on_the_collider()
    {
        var host = Open();
        host.PointerDown(OnTarget, finger: 0);
        host.PointerDown(new Vector2(1500, 900), finger: 1);
        host.Step();
        Assert.False(Utility.isTouched());
        Assert.False(Utility.isClicked_2D(Collider(host, "target")));
        Assert.False(Utility.isClicked_2Dlayer(Collider(host, "target"), PhysicsLayers.AllLayers));
    }

    /// <summary>
    /// The two booleans are the answers of isClicked_2D and isClicked_2Dlayer. At x 800 "front" is
    /// hit first, so "behind" gets false even though it lies under the tap. The ignored layer is
    /// left out of the default search but found with AllLayers. At x 300 there is nothing, and a
    /// null collider matches that empty result, giving true.
    /// </summary>
    [Theory]
    [InlineData("masked", 800, 0, false, false)]
    [InlineData("masked", 1200, 1 << 9, true, true)]
    [InlineData("masked", 1200, ~(1 << 9), true, false)]
    [InlineData("ignored", 1400, PhysicsLayers.AllLayers, false, true)]
    [InlineData("behind", 800, PhysicsLayers.AllLayers, false, false)]
    [InlineData("front", 800, PhysicsLayers.AllLayers, true, true)]
    [InlineData(null, 300, PhysicsLayers.AllLayers, true, true)]
    public void Only_the_first_collider_under_the_tap_on_the_searched_layers_counts(string? name, float x, int mask, bool onDefaultLayers, bool onMask)
    {
        var host = Open();
        var collider = name is null ? null : Collider(host, name);
        host.PointerDown(new Vector2(x, 500));
        host.Step();
        Assert.Equal(onDefaultLayers, Utility.isClicked_2D(collider));
        Assert.Equal(onMask, Utility.isClicked_2Dlayer(collider, mask));
    }

    [Fact]
    public void The_touch_position_is_in_world_units_and_kept_while_there_is_no_single_touch()
    {
        var host = Open();
        host.Step();
        Assert.Equal(Vector2.Zero, Utility.getPositionVector2());

        host.PointerDown(new Vector2(300, 400), finger: 1);
        host.Step();
        host.PointerMove(new Vector2(350, 420), finger: 1);
        host.Step();
        // The finger moved to pixel (350, 420), which is world (3.5, 4.2).
        var moved = Utility.getPositionVector2();
        Assert.Equal(3.5f, moved.X, 4);
        Assert.Equal(4.2f, moved.Y, 4);

        // With a second finger down there is no single touch, so the last position stays, and it
        // stays again after both are lifted.
        host.PointerDown(new Vector2(1000, 100), finger: 2);
        host.Step();
        Assert.Equal(moved, Utility.getPositionVector2());
        host.PointerUp(1);
        host.PointerUp(2);
        host.Step(2);
        Assert.Equal(moved, Utility.getPositionVector2());
        Assert.Equal(Vector2.Zero, Utility.getDeltaPositionVector2());
    }

    /// <summary>
    /// The rectangle spans x 1.5 to 2.5 and y 2 to 4, and the probe reaches 0.01 to each side. At x
    /// 1.48 it ends at 1.49 and misses; at 1.505 it is found. Were the offset followed, the
    /// rectangle would span 1.9 to 2.9 and those at 1.505 and 2.52 would swap answers.
    /// </summary>
    [Theory]
    [InlineData(1.48f, 3f, false)]
    [InlineData(1.505f, 3f, true)]
    [InlineData(2.495f, 3f, true)]
    [InlineData(2.52f, 3f, false)]
    [InlineData(2f, 1.98f, false)]
    [InlineData(2f, 2.005f, true)]
    [InlineData(2f, 3.995f, true)]
    [InlineData(2f, 4.02f, false)]
    public void The_overlap_rectangle_is_the_colliders_extents_around_its_objects_position(float x, float y, bool found)
    {
        // A box of 1 × 2 at (2, 3), its centre moved 0.4 to the right: its rectangle still centres on (2, 3).
        BoxCollider2D? probe = null, box = null;
        TestGame.Start(world =>
        {
            // Box and probe lie on separate layers so that the mask can ask for the probe alone.
            box = Box(world, "box", new Vector3(2, 3, 0), layer: 5, size: new Vector2(1, 2));
            box.Offset = new Vector2(0.4f, 0);
            probe = Box(world, "probe", new Vector3(x, y, 0), layer: 6, size: new Vector2(0.02f, 0.02f));
        }).Step();

        Assert.Equal(0.5f, box!.Bounds.Extents.X, 5);
        Assert.Equal(1f, box.Bounds.Extents.Y, 5);
        Assert.Equal(found ? probe : null, Utility.getCollider2DFromOverlapArea(box, 1 << 6));
        // The search does not leave out the collider it is given: on its own layer the box finds
        // itself.
        Assert.Equal(box, Utility.getCollider2DFromOverlapArea(box, 1 << 5));
    }
}
