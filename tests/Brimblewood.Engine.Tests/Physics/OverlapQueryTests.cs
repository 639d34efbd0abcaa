/*
 * Checks the point and area queries of the 2D physics world: which colliders they see, in what
 * order, and how the boxes follow size, offset, rotation, parents and sprites. Each test starts a
 * fresh host, places boxes with PhysicsScene.Box or by hand, and queries at once, mostly without a
 * frame in between, so changes must show in the very next query. A smaller z is nearer, and single
 * queries return the item that the matching list would put first.
 */
using System.Numerics;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Physics;

public class OverlapQueryTests
{
    [Fact]
    public void The_nearest_collider_comes_first_and_among_equal_depths_the_later_joined_one()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var far = PhysicsScene.Box(world, "far", new Vector3(5, 5, 10), new Vector2(4, 4));
        var tieA = PhysicsScene.Box(world, "tie a", new Vector3(5, 5, -3), new Vector2(4, 4));
        var tieB = PhysicsScene.Box(world, "tie b", new Vector3(5, 5, -3), new Vector2(4, 4));
        var near = PhysicsScene.Box(world, "near", new Vector3(5, 5, -7), new Vector2(4, 4));

        // Depths run -7, -3, -3, 10, so the box made last wins here by depth, not by joining late;
        // only the two at -3 need the tie rule.
        Assert.Same(near, world.Physics2D.OverlapPoint(new Vector2(5, 5)));
        var all = new List<BoxCollider2D>();
        Assert.Equal(4, world.Physics2D.OverlapPointAll(new Vector2(5, 5), all));

        // Nothing is drawn for them, so they stand where they joined; the later one is in front, as a later drawn sprite is.
        Assert.Equal([near, tieB, tieA, far], all);

        // Moving an item in front is seen by the very next query.
        far.Transform.Position = new Vector3(5, 5, -8);
        // At -8 the item that was last in the list passes the one at -7. Both kinds of query must
        // notice, as neither is given a frame to catch up.
        Assert.Same(far, world.Physics2D.OverlapPoint(new Vector2(5, 5)));
        Assert.Same(far, world.Physics2D.OverlapArea(new Vector2(0, 0), new Vector2(9, 9)));
    }

    /// <summary>
    /// A mask holds one bit per layer, so 1 &lt;&lt; 5 sees layer 5 and 1 &lt;&lt; 4 does not.
    /// Layer 31 is the sign bit of the int, which makes it the case where a test for a positive
    /// result would go wrong.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsLayers.DefaultRaycastLayers, true)]
    [InlineData(2, PhysicsLayers.DefaultRaycastLayers, false)]
    [InlineData(2, PhysicsLayers.AllLayers, true)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, 1 << 4, false)]
    [InlineData(31, PhysicsLayers.DefaultRaycastLayers, true)]
    public void Layer_masks_choose_which_colliders_a_query_sees(int layer, int mask, bool seen)
    {
        var host = TestWorld.Start();
        var box = PhysicsScene.Box(host.World, "box", new Vector3(1, 1, 0), Vector2.One, layer);

        Assert.Equal(seen ? box : null, host.World.Physics2D.OverlapPoint(new Vector2(1, 1), mask));
        Assert.Equal(seen ? box : null, host.World.Physics2D.OverlapArea(Vector2.Zero, new Vector2(2, 2), mask));
    }

    [Fact]
    public void The_default_point_query_looks_through_layer_two_to_the_collider_behind()
    {
        var host = TestWorld.Start();
        // The ignored box is nearer, at -5 against 0, so a query that took the nearest box first
        // and checked its layer afterwards would return null.
        PhysicsScene.Box(host.World, "ignored", new Vector3(1, 1, -5), Vector2.One, layer: PhysicsLayers.IgnoreRaycastLayer);
        var behind = PhysicsScene.Box(host.World, "behind", new Vector3(1, 1, 0), Vector2.One);

        Assert.Same(behind, host.World.Physics2D.OverlapPoint(new Vector2(1, 1)));
    }

    /// <summary>
    /// Edges count as overlap on all sides; the cases just 0.0001 outside show that no tolerance is
    /// added.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3f, true)] // touches the right edge
    [InlineData(2.5001f, 3f, false)]
    [InlineData(1.5f, 2f, true)] // the bottom-left corner
    [InlineData(2f, 4f, true)] // the top edge
    [InlineData(2f, 1.9999f, false)]
    public void An_area_includes_its_edges(float pointX, float pointY, bool overlaps)
    {
        var host = TestWorld.Start();
        var world = host.World;

        // An item at (2, 3) whose box reaches 0.5 and 1 from its centre covers the rectangle (1.5, 2)-(2.5, 4).
        var item = PhysicsScene.Box(world, "item", new Vector3(2, 3, 0), new Vector2(1, 2), layer: 8);
        var p = item.Transform.Position;
        var e = item.Bounds.Extents;
        Assert.Equal(new Vector2(0.5f, 1f), e);

        // A tiny probe collider sits at the tested point; the item's rectangle must find it.
        var probe = PhysicsScene.Box(world, "probe", new Vector3(pointX, pointY, 0), Vector2.Zero);
        // Mask 1 holds only layer 0, where the probe is. The item sits on layer 8, so it cannot
        // find itself, and a null result means the probe was missed. The probe has zero size yet
        // still counts as a box.
        var found = world.Physics2D.OverlapArea(new Vector2(p.X - e.X, p.Y - e.Y), new Vector2(p.X + e.X, p.Y + e.Y), 1);
        Assert.Equal(overlaps ? probe : null, found);
    }

    [Fact]
    public void The_area_corners_may_come_in_any_order_and_every_overlap_is_listed_once()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var wide = PhysicsScene.Box(world, "wide", new Vector3(0, 0, 1), new Vector2(10, 0.5f));
        var small = PhysicsScene.Box(world, "small", new Vector3(3, 0, 0), new Vector2(0.5f, 0.5f));
        PhysicsScene.Box(world, "away", new Vector3(0, 8, 0), Vector2.One);

        // The list starts with an entry to show that the query replaces the contents: appending
        // would leave three entries with wide in front.
        var all = new List<BoxCollider2D> { wide };
        // The corners arrive as right-top, then left-bottom. The area spans x -4 to 4 and y -1 to
        // 1; wide reaches past it on both sides, and away starts at y 7.5.
        Assert.Equal(2, world.Physics2D.OverlapAreaAll(new Vector2(4, 1), new Vector2(-4, -1), all));
        Assert.Equal([small, wide], all);
    }

    [Fact]
    public void Rotation_and_scale_give_the_box_around_the_turned_collider()
    {
        var host = TestWorld.Start();
        var box = PhysicsScene.Box(host.World, "turned", new Vector3(10, 5, 0), new Vector2(2, 1));
        box.Offset = new Vector2(1, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        box.Transform.LocalAngleZ = 90;

        // The offset (1, 0) scaled and turned a quarter is (0, 2); the 4 × 2 box stands on its end.
        var bounds = box.Bounds;
        Assert.Equal(10f, bounds.Center.X, 4);
        Assert.Equal(7f, bounds.Center.Y, 4);
        Assert.Equal(1f, bounds.Extents.X, 4);
        Assert.Equal(2f, bounds.Extents.Y, 4);
        // The turned box covers x 9 to 11 and y 5 to 9, so the first point is just inside its top
        // right corner and the second just past its right edge.
        Assert.Same(box, host.World.Physics2D.OverlapPoint(new Vector2(10.9f, 8.9f)));
        Assert.Null(host.World.Physics2D.OverlapPoint(new Vector2(11.1f, 7f)));
    }

    [Fact]
    public void A_collider_follows_every_move_of_the_objects_above_it()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var shelf = world.CreateObject("shelf");
        var vase = PhysicsScene.Box(world, "vase", Vector3.Zero, Vector2.One);
        // With keepWorld false the vase keeps its local position of zero, so from here its place
        // in the world is the shelf's.
        vase.Transform.SetParent(shelf.Transform, keepWorld: false);
        // Asking once before the moves matters: a box worked out here at the origin must not be
        // reused after the shelf has moved.
        Assert.Same(vase, world.Physics2D.OverlapPoint(Vector2.Zero));

        // Two moves of the parent before anyone asks, then one more after.
        shelf.Transform.Position = new Vector3(3, 0, 0);
        shelf.Transform.Position = new Vector3(6, 0, 0);
        Assert.Null(world.Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(vase, world.Physics2D.OverlapPoint(new Vector2(6, 0)));
        shelf.Transform.Position = new Vector3(-4, 2, 0);
        Assert.Same(vase, world.Physics2D.OverlapPoint(new Vector2(-4, 2)));
        Assert.Null(world.Physics2D.OverlapPoint(new Vector2(6, 0)));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_found_until_they_come_back()
    {
        var host = TestWorld.Start();
        var physics = host.World.Physics2D;
        var box = PhysicsScene.Box(host.World, "box", Vector3.Zero, Vector2.One);
        var point = Vector2.Zero;

        box.Enabled = false;
        Assert.Null(physics.OverlapPoint(point));
        box.Enabled = true;
        // The collider's own flag stays on here; switching off its object alone is enough to hide
        // it.
        box.Object.SetActive(false);
        Assert.Null(physics.OverlapPoint(point));
        box.Object.SetActive(true);
        Assert.Same(box, physics.OverlapPoint(point));

        host.World.Destroy(box.Object);
        // The frame is stepped before checking, so the test relies on the removal only once a step
        // has passed. Count then shows that the collider has left the physics world, not merely
        // the results.
        host.Step();
        Assert.Null(physics.OverlapPoint(point));
        Assert.Equal(0, physics.Count);
    }

    [Fact]
    public void A_collider_added_to_an_item_with_a_sprite_covers_the_sprite_and_a_set_size_is_kept()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var item = world.CreateObject("item");
        // The sprite is set before the collider is added, as the fitting happens on adding. At 200
        // pixels a unit, 300 × 100 gives 1.5 × 0.5, and a bottom-left pivot puts the centre half
        // of that away, at (0.75, 0.25).
        item.AddComponent<SpriteRenderer>().Sprite = PhysicsScene.Sprite(300, 100, pivot: new Vector2(0, 0));
        var fitted = item.AddComponent<BoxCollider2D>();
        Assert.Equal(new Vector2(1.5f, 0.5f), fitted.Size);
        Assert.Equal(new Vector2(0.75f, 0.25f), fitted.Offset);

        // A template's collider with a size of its own keeps it in every copy.
        var template = world.CreateTemplate("template");
        template.AddComponent<SpriteRenderer>().Sprite = PhysicsScene.Sprite(300, 100);
        template.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
        Assert.Equal(new Vector2(4, 4), world.CreateFrom(template).GetComponent<BoxCollider2D>()!.Size);

        var bare = world.CreateObject("bare").AddComponent<BoxCollider2D>();
        // With no sprite to fit, the size is one unit each way.
        Assert.Equal(Vector2.One, bare.Size);
    }

    [Fact]
    public void A_collider_with_no_usable_box_is_logged_and_left_out()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var broken = PhysicsScene.Box(world, "broken", Vector3.Zero, new Vector2(float.NaN, 1));
        var fine = PhysicsScene.Box(world, "fine", new Vector3(0, 0, 1), Vector2.One);

        // The broken box is at z 0, in front of fine at z 1, so finding fine proves it was left
        // out.
        Assert.Same(fine, world.Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(world.Physics2D.OverlapPoint(new Vector2(float.NaN, 0)));
        // Two queries have run by now, but the collider is named in a single line.
        Assert.Single(host.LogLines.Texts, t => t.Contains("\"broken\""));

        // A usable size brings the collider back without re-enabling it, and it is the nearest
        // again.
        broken.Size = Vector2.One;
        Assert.Same(broken, world.Physics2D.OverlapPoint(Vector2.Zero));
    }
}
