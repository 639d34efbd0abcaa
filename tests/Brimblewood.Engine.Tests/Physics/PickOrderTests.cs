/*
 * Checks that picking by collider agrees with the drawing when depths are equal. The first test
 * builds a pile of four, makes one change from Piles and compares the point, area and pointer
 * results with one expected order. The second runs thousands of items through random changes and
 * compares each query with a slow scan written in the test. The draw list supplies the tie-break
 * in both: whatever is drawn later is in front.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Physics;

/// <summary>
/// Items piled at one depth: the press and every nearest-first query follow
/// what is drawn in front, however the pile came about.
/// </summary>
public class PickOrderTests
{
    private static readonly Vector2 Spot = new(5, 5);

    /// <summary>
    /// Each row names a change and the resulting order, front first. Showing or waking a sprite
    /// again moves it to the end of the drawing, so a or b comes to the front. Rejoining c's
    /// collider changes nothing, as its sprite kept its place; x has only its collider to go by, so
    /// rejoining moves it to the front.
    /// </summary>
    public static TheoryData<string, string[]> Piles() => new()
    {
        // Made a, x, b, c: x has no sprite and stands where its collider joined.
        { "made in turn", ["c", "b", "x", "a"] },
        { "a shown anew", ["a", "c", "b", "x"] },
        { "b woken anew", ["b", "c", "x", "a"] },
        { "c's collider rejoins", ["c", "b", "x", "a"] },
        { "x rejoins", ["x", "c", "b", "a"] },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void What_is_drawn_in_front_is_pressed_and_listed_first(string change, string[] frontToBack)
    {
        var host = TestWorld.Start();
        var world = host.World;
        PhysicsScene.RoomCamera(world);
        var a = Sprited(world, "a");
        var x = PhysicsScene.Box(world, "x", new Vector3(Spot, -3), new Vector2(2, 2));
        var b = Sprited(world, "b");
        var c = Sprited(world, "c");
        // "made in turn" matches no case, so that pile is tested just as it was built.
        switch (change)
        {
            case "a shown anew":
                a.GetComponent<SpriteRenderer>()!.Enabled = false;
                a.GetComponent<SpriteRenderer>()!.Enabled = true;
                break;
            case "b woken anew":
                b.SetActive(false);
                b.SetActive(true);
                break;
            case "c's collider rejoins":
                c.GetComponent<BoxCollider2D>()!.Enabled = false;
                c.GetComponent<BoxCollider2D>()!.Enabled = true;
                break;
            case "x rejoins":
                x.Enabled = false;
                x.Enabled = true;
                break;
        }

        var physics = world.Physics2D;
        var all = new List<BoxCollider2D>();
        physics.OverlapPointAll(Spot, all);
        Assert.Equal(frontToBack, all.Select(n => n.Object.Name));
        // The boxes cover 4 to 6 on both axes, so the area from (5, 5) to (6, 6) touches all four,
        // and the same order is expected as for the point.
        physics.OverlapAreaAll(Spot, Spot + Vector2.One, all);
        Assert.Equal(frontToBack, all.Select(n => n.Object.Name));
        Assert.Equal(frontToBack[0], physics.OverlapPoint(Spot)?.Object.Name);
        Assert.Equal(frontToBack[0], physics.OverlapArea(Spot, Spot + Vector2.One)?.Object.Name);

        // The drawing agrees: the last drawn is the first picked.
        var drawn = world.DrawList.InDrawOrder().ToArray().Select(r => r.Object.Name).Reverse();
        // The item x has no renderer and is absent from the draw list, so it is taken out of the
        // expected order before comparing.
        Assert.Equal(frontToBack.Where(n => n != "x"), drawn);

        host.PointerDown(PhysicsScene.ScreenAt(Spot.X, Spot.Y));
        // The press is handled during the step, so Pressed is read only after it.
        host.Step();
        Assert.Equal(frontToBack[0], world.GetSystem<ColliderPointerEvents>().Pressed?.Name);
    }

    /// <summary>
    /// A full room: thousands of large items on three depths, so a point lies in
    /// hundreds of them and most ties are broken by the drawing. Some are shown
    /// anew, woken anew, have their collider rejoin, sit on the ignore-raycast
    /// layer or are switched off, and some move between rounds. Every query
    /// agrees with a plain scan that orders by depth, then by the drawing.
    /// </summary>
    [Fact]
    public void A_full_room_answers_as_a_plain_scan_of_the_drawing_would()
    {
        var host = TestWorld.Start();
        var world = host.World;
        PhysicsScene.RoomCamera(world);
        // The fixed seed repeats the same room and changes on each run, so a failure can be
        // reproduced.
        var random = new Random(19);
        var items = new List<SceneObject>();
        for (var i = 0; i < 3000; i++)
        {
            var item = world.CreateObject("item " + i);
            // Layers 0 and 1 stay visible to the default mask. Item 17 goes on the ignored layer
            // by the first rule, and item 5 gets 5 % 3 = 2, a layer that the default mask also
            // skips.
            item.Layer = i % 17 == 0 ? PhysicsLayers.IgnoreRaycastLayer : i % 3;
            item.Transform.Position = RoomSpot(random);
            // Next(2, 5) yields 2, 3 or 4, so sprites are 400 to 800 pixels, or 2 to 4 units, a
            // side. The collider added next takes its size from this sprite, so the order of the
            // two lines matters.
            item.AddComponent<SpriteRenderer>().Sprite = PhysicsScene.Sprite(200 * random.Next(2, 5), 200 * random.Next(2, 5));
            item.AddComponent<BoxCollider2D>();
            items.Add(item);
        }

        var physics = world.Physics2D;
        var all = new List<BoxCollider2D>();
        for (var round = 0; round < 4; round++)
        {
            // Round 0 changes items 0, 11, 22 and so on, round 1 items 10, 21, 32. With four
            // rounds and a stride of 11, no item is changed twice.
            foreach (var item in items.Where((_, i) => (i + round) % 11 == 0))
            {
                switch (random.Next(5))
                {
                    case 0:
                        item.GetComponent<SpriteRenderer>()!.Enabled = false;
                        item.GetComponent<SpriteRenderer>()!.Enabled = true;
                        break;
                    case 1:
                        item.SetActive(false);
                        item.SetActive(true);
                        break;
                    case 2:
                        item.GetComponent<BoxCollider2D>()!.Enabled = false;
                        item.GetComponent<BoxCollider2D>()!.Enabled = true;
                        break;
                    case 3:
                        // Colliders are switched off in odd rounds only, and stay off for the
                        // rounds that follow.
                        item.GetComponent<BoxCollider2D>()!.Enabled = round % 2 == 0;
                        break;
                    default:
                        item.Transform.Position = RoomSpot(random);
                        break;
                }
            }

            // Rebuilt each round because the changes above reorder the drawing. Each sprite
            // switched off is switched on again before this point, so every item has an index for
            // the scan to look up.
            var drawIndex = new Dictionary<SceneObject, int>();
            var drawn = world.DrawList.InDrawOrder();
            for (var i = 0; i < drawn.Length; i++)
            {
                drawIndex[drawn[i].Object] = i;
            }

            for (var q = 0; q < 100; q++)
            {
                var point = new Vector2((float)random.NextDouble() * 19.2f, (float)random.NextDouble() * 10.8f);
                // Both parts added are zero or more, so point is the lower corner and area is a
                // well-formed rectangle.
                var corner = point + new Vector2((float)random.NextDouble(), (float)random.NextDouble());
                var area = new Bounds2D(point, corner);
                // The reference answer: it looks at each item with no shortcut, applies the same
                // layer rule as the default mask, then sorts by smaller z and, among equals, by
                // later drawing.
                string[] Scan(Func<BoxCollider2D, bool> hit) => items
                    .Select(item => item.GetComponent<BoxCollider2D>()!)
                    .Where(c => c.Enabled && c.Object.Layer != PhysicsLayers.IgnoreRaycastLayer && hit(c))
                    .OrderBy(c => c.Transform.Position.Z)
                    .ThenByDescending(c => drawIndex[c.Object])
                    .Select(c => c.Object.Name)
                    .ToArray();

                var atPoint = Scan(c => c.Bounds.Contains(point));
                physics.OverlapPointAll(point, all);
                Assert.Equal(atPoint, all.Select(c => c.Object.Name));
                // An empty scan gives null, which must match a query that finds nothing.
                Assert.Equal(atPoint.FirstOrDefault(), physics.OverlapPoint(point)?.Object.Name);
                // The pointer lookup starts from a pixel, so the point goes through ScreenAt and
                // back through the room camera, and must still pick the same item.
                Assert.Equal(atPoint.FirstOrDefault(), world.GetSystem<ColliderPointerEvents>().ObjectAt(new Vector3(PhysicsScene.ScreenAt(point.X, point.Y), 0))?.Name);

                var inArea = Scan(c => c.Bounds.Overlaps(area));
                physics.OverlapAreaAll(point, corner, all);
                Assert.Equal(inArea, all.Select(c => c.Object.Name));
                Assert.Equal(inArea.FirstOrDefault(), physics.OverlapArea(point, corner)?.Object.Name);
            }
        }
    }

    /// <summary>
    /// Depth is 0, -1 or -2, so equal depths are common and the tie-break is used heavily.
    /// </summary>
    private static Vector3 RoomSpot(Random random) =>
        new((float)random.NextDouble() * 19.2f, (float)random.NextDouble() * 10.8f, -random.Next(3));

    /// <summary>An item at depth -3 whose 2 × 2 sprite its collider covers.</summary>
    private static SceneObject Sprited(World world, string name)
    {
        // At 200 pixels a unit the 400-pixel sprite is 2 units wide, and the collider takes that
        // size because it is added after the sprite.
        var item = world.CreateObject(name);
        item.Transform.Position = new Vector3(Spot, -3);
        item.AddComponent<SpriteRenderer>().Sprite = PhysicsScene.Sprite(400, 400);
        item.AddComponent<BoxCollider2D>();
        return item;
    }
}
