/*
 * Checks how ChangingDefault keeps a room's floor, wall and border sprites in the settings and
 * shows them again when the room reopens. Open builds the scene, runs one frame and returns the
 * component, through which a test then changes a surface. Reopening is a second Open on the same
 * MemoryDataFolder, so the settings have to be flushed first for the new game to read them from
 * there. s_host holds the latest game, whose log the last test reads.
 */
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Quorvane_Developer;

namespace Brimblewood.Tests.Room;

public class RoomSurfaceTests
{
    /// <summary>
    /// Positions count from 0: floors at 0 and 1, walls at 2 and 3, the border at 4. The numbers in
    /// the tests depend on this order.
    /// </summary>
    private static readonly SpriteSet Surfaces = TestGame.Sprites("floor_oak", "floor_tiles", "wall_pink", "wall_sky", "border_white");

    private static Engine.Hosting.HeadlessHost? s_host;

    private static ChangingDefault Open(MemoryDataFolder folder, bool withManager = true, string wallKey = "Bathroom_Wall")
    {
        ChangingDefault? changer = null;
        var scenes = new Engine.Scenes.SceneList();
        // Five filler scenes take indexes 0 to 4, so Bathroom lands on 5, the start index passed
        // below.
        for (var i = 0; i < 5; i++)
        {
            scenes.Add(i == 0 ? "Splash" : "Scene" + i, _ => { });
        }

        scenes.Add("Bathroom", world =>
        {
            if (withManager)
            {
                world.CreateObject("GameManager").AddComponent<GameManager>();
            }

            TestRoomEmitter(world);
            SpriteRenderer Surface(string name, int index)
            {
                var renderer = world.CreateObject(name).AddComponent<SpriteRenderer>();
                renderer.Sprite = Surfaces.spriteSet[index];
                return renderer;
            }

            changer = world.CreateObject("surfaces").AddComponent<ChangingDefault>();
            changer.Set = Surfaces;
            changer.Floor = Surface("floor", 0);
            changer.Wall = Surface("wall", 2);
            changer.border = Surface("border", 4);
            changer.savefloorKey = "Bathroom_Floor";
            changer.SaveWallKey = wallKey;
            changer.SaveBorderKey = "Bathroom_Border";
        });
        // The Bathroom builder runs only when the host opens that scene, so changer is still null
        // before this call.
        s_host = TestGame.Start(scenes, folder, startIndex: 5);
        s_host.Step();
        return changer!;
    }

    private static void TestRoomEmitter(World world)
    {
        var obj = world.CreateObject("ParticleEmitter");
        obj.AddComponent<Engine.Audio.AudioSource>();
        obj.AddComponent<Brimblewood.Feedback.ParticleEmitter>();
    }

    [Fact]
    public void A_first_opening_keeps_the_scenes_surfaces_and_sets_the_room_index()
    {
        var changer = Open(new MemoryDataFolder());
        Assert.Equal(("floor_oak", "wall_pink", "border_white"), (changer.Floor!.Sprite!.Name, changer.Wall!.Sprite!.Name, changer.border!.Sprite!.Name));
        Assert.Equal(2, GameManager.instance!.Level);
        Assert.Same(changer, ChangingDefault.instance);
    }

    [Fact]
    public void A_changed_wall_is_stored_and_shown_again()
    {
        var folder = new MemoryDataFolder();
        var changer = Open(folder);
        // The argument counts from 1 and the stored value from 0: 4 shows position 3, wall_sky,
        // and stores 3.
        changer.ChangeWall(4);
        Assert.Equal("wall_sky", changer.Wall!.Sprite!.Name);
        Assert.Equal(3, GameRuntime.Settings.GetInt("Bathroom_Wall"));
        GameRuntime.Settings.Flush();

        var again = Open(folder, withManager: false);
        Assert.Equal("wall_sky", again.Wall!.Sprite!.Name);
    }

    [Fact]
    public void A_number_outside_the_set_changes_nothing_and_an_odd_stored_index_keeps_the_scenes_sprite()
    {
        var folder = new MemoryDataFolder();
        var changer = Open(folder);
        // With five sprites, 9 is out of range. The exception has to come before the write,
        // because the key must still be absent afterwards.
        Assert.ThrowsAny<Exception>(() => changer.ChangeFloor(9));
        Assert.False(GameRuntime.Settings.HasKey("Bathroom_Floor"));

        // The bad index goes straight into the settings, since ChangeFloor throws on a number
        // outside the set and stores nothing.
        GameRuntime.Settings.SetInt("Bathroom_Floor", 42);
        GameRuntime.Settings.Flush();
        var again = Open(folder);
        Assert.Equal("floor_oak", again.Floor!.Sprite!.Name);
        Assert.Contains(s_host!.LogLines.Texts, t => t.Contains("Bathroom_Floor") && t.Contains("42"));
    }
}
