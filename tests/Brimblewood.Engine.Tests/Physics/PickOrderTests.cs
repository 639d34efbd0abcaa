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
        physics.OverlapAreaAll(Spot, Spot + Vector2.One, all);
        Assert.Equal(frontToBack, all.Select(n => n.Object.Name));
        Assert.Equal(frontToBack[0], physics.OverlapPoint(Spot)?.Object.Name);
        Assert.Equal(frontToBack[0], physics.OverlapArea(Spot, Spot + Vector2.One)?.Object.Name);

        // The drawing agrees: the last drawn is the first picked.
        var drawn = world.DrawList.InDrawOrder().ToArray().Select(r => r.Object.Name).Reverse();
        Assert.Equal(frontToBack.Where(n => n != "x"), drawn);

        host.PointerDown(PhysicsScene.ScreenAt(Spot.X, Spot.Y));
        host.Step();
        Assert.Equal(frontToBack[0], world.GetSystem<ColliderPointerEvents>().Pressed?.Name);
    }

    /// <summary>An item at depth -3 whose 2 × 2 sprite its collider covers.</summary>
    private static SceneObject Sprited(World world, string name)
    {
        var item = world.CreateObject(name);
        item.Transform.Position = new Vector3(Spot, -3);
        item.AddComponent<SpriteRenderer>().Sprite = PhysicsScene.Sprite(400, 400);
        item.AddComponent<BoxCollider2D>();
        return item;
    }
}
