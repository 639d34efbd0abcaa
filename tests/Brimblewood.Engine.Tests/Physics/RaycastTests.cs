/*
 * Casts rays at 3D box colliders and checks what they hit, how far along and at which point. A ray
 * goes either to one collider's Raycast or to the world's Physics3D, which searches the whole
 * world and applies distance limits and layer masks. Each test starts its own world, places boxes,
 * mostly through Button, and asks at once without stepping the host, so the answers must reflect
 * transforms and sizes set a moment earlier.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Physics;

public class RaycastTests
{
    private static BoxCollider Button(World world, string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void A_box_in_front_hides_the_one_behind_it()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var camera = PhysicsScene.RoomCamera(world);
        var behind = Button(world, "behind", new Vector3(5, 5, 0), new Vector3(2, 2, 0.2f));
        var front = Button(world, "front", new Vector3(5.5f, 5, -10), new Vector3(2, 2, 0.2f));

        // The front box is centred at x = 5.5 but is 2 wide, so it spans 4.5 to 6.5 and still
        // covers the ray at x = 5.
        var ray = camera.ScreenPointToRay(new Vector3(PhysicsScene.ScreenAt(5, 5), 0));
        Assert.True(world.Physics3D.Raycast(ray, out var nearest));
        Assert.Same(front, nearest.Collider);
        // The front box's near face is at z = -10 - 0.1 = -10.1, so a ray starting at z = -100000
        // travels 99989.9 to reach it.
        Assert.Equal(100000f - 10f - 0.1f, nearest.Distance, 3);
        Assert.Equal(-10.1f, nearest.Point.Z, 4);
        Assert.Equal(5f, nearest.Point.X, 4);

        // The hidden button sees its own hit, and that something lies nearer along the same ray.
        Assert.True(behind.Raycast(ray, 1e8f, out var own));
        // The limit stops just short of the hidden box's own face and leaves the front one in
        // reach. Floats near 100000 are about 0.008 apart, so a much smaller step than 0.01 could
        // be lost in rounding.
        Assert.True(world.Physics3D.Raycast(ray, out var blocker, own.Distance - 0.01f));
        Assert.Same(front, blocker.Collider);

        var all = new List<RaycastHit>();
        Assert.Equal(2, world.Physics3D.RaycastAll(ray, all));
        // Hits come nearest first, although the box behind was created first.
        Assert.Equal([front, behind], all.Select(h => h.Collider));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.5f, true)] // exactly to the near face
    [InlineData(9.499f, false)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    public void The_distance_limit_counts_from_the_ray_start_to_the_near_face(float maxDistance, bool hit)
    {
        var host = TestWorld.Start();
        var box = Button(host.World, "box", Vector3.Zero, Vector3.One);

        // The unit box's near face is at z = -0.5, which is 9.5 from the start at z = -10. The
        // offsets 0.2 and -0.3 stay within the half size of 0.5.
        var ray = new Ray(new Vector3(0.2f, -0.3f, -10f), Vector3.UnitZ);
        Assert.Equal(hit, box.Raycast(ray, maxDistance, out _));
        Assert.Equal(hit, host.World.Physics3D.Raycast(ray, out _, maxDistance));
    }

    [Theory]
    [InlineData(0, PhysicsLayers.DefaultRaycastLayers, true)]
    [InlineData(2, PhysicsLayers.DefaultRaycastLayers, false)]
    [InlineData(2, PhysicsLayers.AllLayers, true)]
    public void Ray_casts_honour_the_layer_mask(int layer, int mask, bool hit)
    {
        var host = TestWorld.Start();
        Button(host.World, "box", Vector3.Zero, Vector3.One, layer);
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);

        Assert.Equal(hit, host.World.Physics3D.Raycast(ray, out _, layerMask: mask));
    }

    [Fact]
    public void A_turned_scaled_box_is_hit_where_it_is_and_a_flat_sprite_box_on_its_face()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var turned = Button(world, "turned", new Vector3(0, 0, 10), new Vector3(4, 1, 1));
        // Scale acts along the box's own axes before the turn: 1 × 2 = 2 becomes the width and 4
        // the height. Unturned, the box would end at y = 1 and miss the ray at y = 1.9.
        turned.Transform.LocalAngleZ = 90;
        turned.Transform.LocalScale = new Vector3(1, 2, 1);

        // Turned a quarter it stands 4 tall and 2 wide.
        Assert.True(turned.Raycast(new Ray(new Vector3(0, 1.9f, 0), Vector3.UnitZ), 100, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.False(turned.Raycast(new Ray(new Vector3(1.1f, 0, 0), Vector3.UnitZ), 100, out _));

        var button = world.CreateObject("button");
        button.Transform.Position = new Vector3(3, 3, 0);
        button.AddComponent<SpriteRenderer>().Sprite = PhysicsScene.Sprite(200, 100);
        // No size is set here; the collider takes it from the 200 × 100 pixel sprite, with zero
        // depth.
        var flat = button.AddComponent<BoxCollider>();
        Assert.Equal(new Vector3(1, 0.5f, 0), flat.Size);
        // This ray passes exactly through the top-right corner, (3 + 0.5, 3 + 0.25), so edges
        // count as part of the box.
        Assert.True(flat.Raycast(new Ray(new Vector3(3.5f, 3.25f, -4), Vector3.UnitZ), 100, out var face));
        Assert.Equal(4f, face.Distance);
    }

    [Fact]
    public void A_ray_from_inside_hits_at_once_and_a_ray_without_direction_hits_nothing()
    {
        var host = TestWorld.Start();
        var box = Button(host.World, "box", Vector3.Zero, Vector3.One);

        Assert.True(box.Raycast(new Ray(Vector3.Zero, -Vector3.UnitX), 1, out var inside));
        // The start point itself is the hit; the face 0.5 further on, where the ray leaves, is not
        // reported.
        Assert.Equal(0f, inside.Distance);

        Assert.False(host.World.Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.Single(host.LogLines.Texts, t => t.Contains("no direction"));
    }
}
