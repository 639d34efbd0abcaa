/*
 * Checks which sprite renderers the world's DrawList yields and in what order, and what bounds,
 * corners and glow a renderer reports. Depth is the object's z, with larger values farther away
 * and drawn earlier. Names walks the list in draw order and returns object names, which most of
 * the ordering checks compare. Several tests read results straight after a change, without a host
 * step, so the list and the renderers must bring themselves up to date when asked.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Rendering;

public class SpriteDrawListTests
{
    [Fact]
    public void Renderers_are_drawn_far_to_near_and_equal_depths_keep_the_order_they_joined()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var sprite = Square();
        foreach (var (name, z) in new[] { ("a", 0f), ("b", 5f), ("c", -3f), ("d", 5f), ("e", 0f) })
        {
            Place(world, name, sprite, z);
        }

        // The two at z = 5 come first, then the two at 0, then -3. Within each pair the order is
        // that of creation: b before d, a before e.
        Assert.Equal(["b", "d", "a", "e", "c"], Names(world));

        // Moving in depth reorders; coming back after being switched off counts as joining anew.
        Find(world, "c").Transform.Position = new Vector3(0, 0, 9);
        // Both a and e are at z = 0. Switching a off and on gives it a later place in the joining
        // order, so e now precedes it.
        var a = Find(world, "a").GetComponent<SpriteRenderer>()!;
        a.Enabled = false;
        a.Enabled = true;
        host.Step();

        Assert.Equal(["c", "b", "d", "e", "a"], Names(world));
    }

    [Fact]
    public void Many_depths_changing_at_once_still_come_out_far_to_near()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var sprite = Square();
        var items = Enumerable.Range(0, 300).Select(i => Place(world, i.ToString(), sprite, world.Random.Range(-20, 20))).ToList();
        // Expected sorts the items' current positions at each call, so the same function serves
        // before and after the move.
        Assert.Equal(Expected(), Names(world));

        // A hundred of the 300 items change depth with no read of the list in between, so one read
        // has to absorb all the changes.
        foreach (var item in items.Where((_, i) => i % 3 == 0))
        {
            item.Transform.Position = new Vector3(0, 0, world.Random.Range(-20, 20));
        }

        Assert.Equal(Expected(), Names(world));

        // Ties fall back on the joining order, which is the creation order here.
        string[] Expected() => [.. items.Select((o, i) => (o, i)).OrderByDescending(p => p.o.Transform.Position.Z).ThenBy(p => p.i).Select(p => p.o.Name)];
    }

    [Fact]
    public void Only_enabled_renderers_with_a_sprite_on_active_objects_are_drawn()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var sprite = Square();
        Place(world, "shown", sprite, 0);
        Place(world, "disabled", sprite, 0).GetComponent<SpriteRenderer>()!.Enabled = false;
        Place(world, "no sprite", null, 0);
        Place(world, "hidden", sprite, 0).SetActive(false);
        var parent = world.CreateObject("parent");
        // This object stays active itself; it is its parent, switched off on the next line, that
        // must keep it from being drawn.
        Place(world, "under hidden parent", sprite, 0).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var template = world.CreateTemplate("template");
        template.AddComponent<SpriteRenderer>().Sprite = sprite;
        // A destroy is carried out at the end of a frame, so the step below is needed before the
        // list is checked.
        Place(world, "destroyed", sprite, 0).Destroy();
        host.Step();

        // The host walks the list while the frame is drawn, when the scene is locked.
        string[] drawn = [];
        // The callback runs while the host draws a frame, so walking the list must work without
        // changing the scene. The names are kept in a local and compared after the step.
        world.SetDrawing(() => drawn = Names(world));
        host.Step();

        Assert.Equal(["shown"], drawn);
        // The count includes the renderer without a sprite, which has joined the list but is
        // passed over when it is walked: "shown" and "no sprite" make 2.
        Assert.Equal(2, world.DrawList.Count);
    }

    /// <summary>
    /// Columns are name, pivot, scale, degrees, flip, parent scale, then the expected lower-left
    /// and upper-right corners. For "scaled from its corner" the size is 1 × 2 by 0.5 × 3, or 2 by
    /// 1.5, growing from (2, 3) to (4, 4.5). A quarter turn about the centre swaps the half sizes
    /// 0.5 and 0.25.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, bool, float, Vector2, Vector2> BoundsCases() => new()
    {
        // A 200 × 100 pixel sprite is 1 × 0.5 units; the object stands at (2, 3).
        { "centred", new(0.5f, 0.5f), Vector2.One, 0, false, 1, new(1.5f, 2.75f), new(2.5f, 3.25f) },
        { "scaled from its corner", Vector2.Zero, new(2, 3), 0, false, 1, new(2, 3), new(4, 4.5f) },
        { "mirrored about its pivot", Vector2.Zero, Vector2.One, 0, true, 1, new(1, 3), new(2, 3.5f) },
        { "negative scale", Vector2.Zero, new(-1, 1), 0, false, 1, new(1, 3), new(2, 3.5f) },
        { "turned a quarter", new(0.5f, 0.5f), Vector2.One, 90, false, 1, new(1.75f, 2.5f), new(2.25f, 3.5f) },
        { "under a parent of scale 2", new(0.5f, 0.5f), Vector2.One, 0, false, 2, new(1, 2.5f), new(3, 3.5f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_size_scale_rotation_pivot_and_mirroring(
        string what, Vector2 pivot, Vector2 scale, float degrees, bool flip, float parentScale, Vector2 min, Vector2 max)
    {
        var host = TestWorld.Start();
        var world = host.World;
        var parent = world.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var item = world.CreateObject(what, parent);
        // Position is in world units and is set after parenting, so a parent scale of 2 doubles
        // the picture's size but leaves its pivot at (2, 3).
        item.Transform.Position = new Vector3(2, 3, 0);
        item.Transform.LocalScale = new Vector3(scale, 1);
        item.Transform.LocalAngleZ = degrees;
        var renderer = item.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("bed", new Texture("bed", 200, 100, PixelFormat.Rgba32), pivot: pivot);
        renderer.FlipX = flip;

        // Min must stay below Max even where a flip or a negative scale reverses the corners: with
        // the pivot at the left edge, the picture then spans x 1 to 2 instead of 2 to 3.
        var bounds = renderer.WorldBounds;

        Assert.Equal(min.X, bounds.Min.X, 4);
        Assert.Equal(min.Y, bounds.Min.Y, 4);
        Assert.Equal(max.X, bounds.Max.X, 4);
        Assert.Equal(max.Y, bounds.Max.Y, 4);
    }

    [Fact]
    public void A_mirrored_quad_puts_the_pictures_left_edge_on_the_right()
    {
        var host = TestWorld.Start();
        var item = host.World.CreateObject("item");
        var renderer = item.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("bed", new Texture("bed", 200, 100, PixelFormat.Rgba32));
        renderer.FlipX = true;
        // The caller supplies the room, one element for each of the four corners.
        Span<Vector2> corners = stackalloc Vector2[4];

        renderer.GetWorldCorners(corners);

        // The order matters as much as the points: the picture's bottom left comes first, then
        // bottom right, top right and top left. Mirrored, the first is at x = 0.5; an unmirrored
        // quad covers the same area but starts at -0.5.
        Assert.Equal([new(0.5f, -0.25f), new(-0.5f, -0.25f), new(-0.5f, 0.25f), new(0.5f, 0.25f)], corners.ToArray());
    }

    [Fact]
    public void The_glow_is_offered_only_while_it_is_switched_on_and_each_copy_has_its_own()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var template = world.CreateTemplate("item");
        // Copies take over the disabled state, so neither offers a glow until its own is switched
        // on.
        template.AddComponent<SpriteGlow>().Enabled = false;
        template.AddComponent<SpriteRenderer>().Sprite = Square();
        var first = world.CreateFrom(template).GetComponent<SpriteRenderer>()!;
        var second = world.CreateFrom(template).GetComponent<SpriteRenderer>()!;

        Assert.Null(first.Glow);
        first.GetComponent<SpriteGlow>()!.Enabled = true;

        Assert.Same(first.GetComponent<SpriteGlow>(), first.Glow);
        Assert.Null(second.Glow);
        first.GetComponent<SpriteGlow>()!.Enabled = false;
        Assert.Null(first.Glow);
    }

    /// <summary>An item with a strong glow while held and a faint one while hovered: the first switched on, in component order, is drawn.</summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(false, true, "faint")]
    [InlineData(true, false, "strong")]
    [InlineData(true, true, "strong")]
    public void Of_two_glows_switched_on_the_first_on_the_object_is_drawn(bool strongOn, bool faintOn, string? drawn)
    {
        var host = TestWorld.Start();
        var item = host.World.CreateObject("item");
        var renderer = item.AddComponent<SpriteRenderer>();
        renderer.Sprite = Square();
        var strong = item.AddComponent<SpriteGlow>();
        var faint = item.AddComponent<SpriteGlow>();
        // Both start switched off, so each case sets the state of the two glows from scratch.
        strong.Enabled = faint.Enabled = false;

        // Switched in either order, and switched off again, the answer is the same.
        faint.Enabled = faintOn;
        strong.Enabled = strongOn;
        // The glow is matched by reference; one that is neither null nor the strong one is
        // reported as faint.
        Assert.Equal(drawn, renderer.Glow is null ? null : renderer.Glow == strong ? "strong" : "faint");
        strong.Enabled = false;
        faint.Enabled = false;
        // This time the strong one is switched first. With both on, the strong one must win in
        // either order, so the answer depends on component order and not on which was enabled
        // first or last.
        strong.Enabled = strongOn;
        faint.Enabled = faintOn;
        Assert.Equal(drawn, renderer.Glow is null ? null : renderer.Glow == strong ? "strong" : "faint");

        // Reactivating the object brings its components back together, which must not disturb the
        // choice either.
        item.SetActive(false);
        item.SetActive(true);
        Assert.Equal(drawn, renderer.Glow is null ? null : renderer.Glow == strong ? "strong" : "faint");
    }

    private static Sprite Square() => new("square", Texture.Filled("square", 2, 2, PixelFormat.Rgba32, 255, 255, 255));

    /// <summary>
    /// A null sprite is allowed and gives a renderer with nothing to show. Objects share x = y = 0,
    /// so depth and joining order alone decide the sequence.
    /// </summary>
    private static SceneObject Place(World world, string name, Sprite? sprite, float z)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        return obj;
    }

    /// <summary>
    /// Single throws if the name is missing or used twice, so names must be unique within a test
    /// that calls this.
    /// </summary>
    private static SceneObject Find(World world, string name) => world.Objects.Single(o => o.Name == name);

    private static string[] Names(World world)
    {
        var names = new List<string>();
        foreach (var renderer in world.DrawList.InDrawOrder())
        {
            names.Add(renderer.Object.Name);
        }

        return [.. names];
    }
}
