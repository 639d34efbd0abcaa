using System.Numerics;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Physics;

/// <summary>
/// The index narrows the search by grid cells one unit wide; these cases sit on
/// cell lines and below zero, where flooring and key packing go wrong first.
/// </summary>
public class SpatialIndexTests
{
    [Theory]
    [InlineData(-1f, -1f, 0f, 0f, -0.5f, -0.5f, true)] // wholly in the cell below zero
    [InlineData(-1f, -1f, 0f, 0f, 0f, 0f, true)] // its top-right corner is on the cell line at zero
    [InlineData(-1f, -1f, 0f, 0f, -1f, -1f, true)] // its bottom-left corner, on the next line down
    [InlineData(-1f, -1f, 0f, 0f, 0.001f, -0.5f, false)]
    [InlineData(-3.5f, 2f, -2.5f, 3f, -3f, 3f, true)] // across a line at a negative x
    [InlineData(-3.5f, 2f, -2.5f, 3f, 3f, 3f, false)] // the mirror image is elsewhere
    [InlineData(0.25f, -2.75f, 0.75f, -2.25f, 0.5f, -2.5f, true)]
    [InlineData(0.25f, -2.75f, 0.75f, -2.25f, 0.5f, 2.5f, false)]
    [InlineData(1f, 1f, 2f, 2f, 2f, 1.5f, true)] // right edge on a cell line
    [InlineData(-2.5e6f, -1f, -2.5e6f + 2f, 1f, -2.5e6f + 1f, 0f, true)] // far out on the left
    [InlineData(0f, -3e6f, 1f, 3e6f, 0.5f, 123456f, true)] // too tall for the grid
    public void A_box_is_found_from_every_cell_it_touches(float minX, float minY, float maxX, float maxY, float px, float py, bool found)
    {
        var host = TestWorld.Start();
        var box = PhysicsScene.Box(host.World, "box", new Vector3((minX + maxX) / 2, (minY + maxY) / 2, 0), new Vector2(maxX - minX, maxY - minY));
        Assert.Equal(new Bounds2D(new Vector2(minX, minY), new Vector2(maxX, maxY)), box.Bounds);

        Assert.Equal(found ? box : null, host.World.Physics2D.OverlapPoint(new Vector2(px, py)));
        var probe = 0.0001f;
        Assert.Equal(found ? box : null, host.World.Physics2D.OverlapArea(new Vector2(px - probe, py - probe), new Vector2(px, py)));
    }

    [Fact]
    public void Every_query_agrees_with_a_plain_scan_while_boxes_move_and_resize()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var random = new Random(20240611);
        var boxes = new List<BoxCollider2D>();
        for (var i = 0; i < 300; i++)
        {
            boxes.Add(PhysicsScene.Box(world, "box " + i, RandomPosition(random), RandomSize(random), layer: i % 4));
        }

        var results = new List<BoxCollider2D>();
        for (var round = 0; round < 5; round++)
        {
            for (var q = 0; q < 200; q++)
            {
                // Half the points sit exactly on cell lines.
                var point = q % 2 == 0
                    ? new Vector2(random.Next(-12, 12), random.Next(-12, 12))
                    : new Vector2(RandomCoordinate(random), RandomCoordinate(random));
                var expected = boxes.Where(b => b.Bounds.Contains(point) && b.Object.Layer != 2).Select(b => b.Object.Name).ToHashSet();
                world.Physics2D.OverlapPointAll(point, results);
                Assert.Equal(expected, results.Select(b => b.Object.Name).ToHashSet());
                Assert.Equal(expected.Count, results.Count);
                Assert.True(results.Zip(results.Skip(1)).All(p => p.First.Transform.Position.Z <= p.Second.Transform.Position.Z));
                Assert.Equal(results.Count > 0 ? results[0] : null, world.Physics2D.OverlapPoint(point));

                var corner = point + RandomSize(random) * 2;
                var area = new Bounds2D(point, corner);
                var expectedArea = boxes.Where(b => b.Bounds.Overlaps(area)).Select(b => b.Object.Name).ToHashSet();
                world.Physics2D.OverlapAreaAll(point, corner, results, PhysicsLayers.AllLayers);
                Assert.Equal(expectedArea, results.Select(b => b.Object.Name).ToHashSet());
                Assert.Equal(expectedArea.Count, results.Count);
            }

            foreach (var box in boxes.Where((_, i) => i % 3 == round % 3))
            {
                box.Transform.Position = RandomPosition(random);
                box.Size = RandomSize(random);
            }
        }
    }

    private static Vector3 RandomPosition(Random random) => new(RandomCoordinate(random), RandomCoordinate(random), random.Next(-50, 50));

    private static Vector2 RandomSize(Random random) => new((float)random.NextDouble() * 3f, (float)random.NextDouble() * 3f);

    private static float RandomCoordinate(Random random) => (float)(random.NextDouble() * 24 - 12);
}
