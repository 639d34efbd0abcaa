using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Setup;

/// <summary>The real room scenes, played with the pointer as a player would.</summary>
public class RoomSceneTests
{
    private static HeadlessHost OpenRoom(MemoryDataFolder folder, string room = GameScenes.Kitchen) => TestGame.StartInRoom(folder, room);

    private static void Click(HeadlessHost host, SceneObject widget)
    {
        var bounds = widget.GetComponent<WidgetRect>()!.ScreenBounds;
        var centre = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        host.PointerDown(centre);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    private static SceneObject Find(HeadlessHost host, string name) =>
        host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// The window puts the art a room lists on the card while its loading screen
    /// shows; a picture its build loads but the list leaves out is made in the
    /// frame the room opens, which then stalls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_picture_a_room_loads_is_in_the_art_it_lists_ahead(string room)
    {
        var host = TestGame.Start(GameSetup.CreateScenes(), new MemoryDataFolder());
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        var heldBefore = host.World.Sprites.Textures.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        host.World.Scenes.Load(room);
        host.Step(3);
        var listed = host.World.Scenes.List.Find(room)!.Art!(host.World).ToHashSet(StringComparer.Ordinal);

        // Art held across loads (the feedback effects) was put on the card with the first scene.
        var missing = host.World.Sprites.Textures.Select(t => t.Name).Where(n => !listed.Contains(n) && !heldBefore.Contains(n)).Order().ToList();

        Assert.Empty(missing);
    }

    public static TheoryData<string> Rooms() => [.. GameScenes.Rooms];

    /// <summary>
    /// The floors, walls and borders not on show are only measured ahead, so the
    /// window makes just their swatches; the three on show, the stored choices or
    /// the room's own when a stored one is not in its set, are decoded in full.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(9, 2)]
    [InlineData(99, -1)]
    public void Only_the_surfaces_on_show_are_decoded_ahead_in_full(int? storedWall, int? storedFloor)
    {
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        if (storedWall is { } wall)
        {
            settings.SetInt(GameScenes.Bedroom + "_Wall", wall);
        }

        if (storedFloor is { } floor)
        {
            settings.SetInt(GameScenes.Bedroom + "_Floor", floor);
        }

        settings.Flush();
        var host = TestGame.Start(GameSetup.CreateScenes(), folder);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));

        host.World.Scenes.LoadInBackground(GameScenes.FirstRoomIndex);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.Bedroom, 600));
        host.Step();

        var onShow = new[] { "wall", "floor", "border" }.Select(n => Find(host, n).GetComponent<SpriteRenderer>()!.Sprite!.Texture).ToList();
        Assert.All(onShow, t => Assert.False(t.PixelsReleased, t.Name));
        var surfaces = host.World.Sprites.Textures.Where(t => t.Name.Contains("/surfaces/", StringComparison.Ordinal)).ToList();
        Assert.Equal(surfaces.Except(onShow).Select(t => t.Name).Order(), surfaces.Where(t => t.PixelsReleased).Select(t => t.Name).Order());
        Assert.True(surfaces.Count > onShow.Count);
    }

    [Fact]
    public void Items_picked_from_the_tab_are_kept_when_the_room_is_left_and_come_back()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        var catalogue = ToolTab.Instance!.SpriteSet!.spriteSet;

        Click(host, Find(host, catalogue[0].Name));
        Click(host, Find(host, catalogue[1].Name));
        var items = SaveManager.Instance!.createdPrefabs;
        Assert.Equal([catalogue[0].Name, catalogue[1].Name], items.Select(i => i.Name));

        // Drag the second item, grabbed at its place, to the left of the room and drop it: the mouse keeps it under the pointer.
        host.PointerDown(new Vector2(900, 600));
        host.Step();
        host.PointerMove(new Vector2(400, 700));
        host.Step();
        host.PointerUp();
        host.Step();
        var dropped = items[1].Transform.Position;
        Assert.Equal(4, dropped.X, 3);
        Assert.Equal(7f, dropped.Y, 3);

        Click(host, Find(host, "back"));
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.LevelSelection, 600));
        Assert.True(folder.Exists("SavedPrefabs_Kitchen.txt"));
        Assert.False(folder.Exists("SavedPrefabs_Bedroom.txt"));

        host.World.Scenes.Load(GameScenes.Kitchen);
        host.Step(3);
        var restored = SaveManager.Instance!.createdPrefabs;
        Assert.Equal([catalogue[0].Name, catalogue[1].Name], restored.Select(i => i.Name));
        Assert.Equal(dropped, restored[1].Transform.Position);
        Assert.Equal(catalogue[1].Name, restored[1].GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void The_room_tab_changes_the_wall_and_the_choice_stays_with_that_room()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder, GameScenes.Bathroom);
        Click(host, Find(host, "categories").FindChild("Room")!);
        Click(host, Find(host, "Room / Floors").FindChild("sub tabs")!.FindChild("Walls")!);
        var wallButtons = Find(host, "Room / Walls").Transform.Children.Select(c => c.Object).Where(o => o.GetComponent<Button>() is not null && o.Name.Contains("_wall_")).ToList();
        Click(host, wallButtons[2]);

        Assert.Equal(wallButtons[2].Name, ChangingDefault.instance!.Wall!.Sprite!.Name);
        Assert.Equal(host.World.Services.Settings.GetInt("Bathroom_Wall"), ChangingDefault.instance.Set!.spriteSet.ToList().FindIndex(s => s.Name == wallButtons[2].Name));
        host.World.Services.Settings.Flush();

        host.World.Scenes.Load(GameScenes.Bathroom);
        host.Step(2);
        Assert.Equal(wallButtons[2].Name, ChangingDefault.instance!.Wall!.Sprite!.Name);
        host.World.Scenes.Load(GameScenes.Kitchen);
        host.Step(2);
        Assert.NotEqual(wallButtons[2].Name, ChangingDefault.instance!.Wall!.Sprite!.Name);
    }

    /// <summary>
    /// Each Room tab panel shows its surfaces as wide swatches cut from the
    /// surface's own picture (drawn from the window's small copy), and marks the
    /// one on show, whether chosen now, stored before or taken back.
    /// </summary>
    [Fact]
    public void The_room_tab_shows_swatches_of_the_surfaces_and_marks_the_one_on_show()
    {
        var host = OpenRoom(new MemoryDataFolder(), GameScenes.Bedroom);
        var changer = ChangingDefault.instance!;
        Click(host, Find(host, "categories").FindChild("Room")!);

        var seen = new List<(string Panel, int Swatches, int Marked)>();
        foreach (var (panel, surface) in new[] { ("Floors", changer.Floor!), ("Walls", changer.Wall!), ("Borders", changer.border!) })
        {
            Click(host, ToolTab.Instance!.CacheUi!.FindChild("sub tabs")!.FindChild(panel)!);
            var buttons = Find(host, "Room / " + panel).Transform.Children.Select(c => c.Object).Where(o => o.GetComponent<Button>() is not null && o.FindChild("swatch") is not null).ToList();
            foreach (var button in buttons)
            {
                var swatch = button.FindChild("swatch")!.GetComponent<Image>()!;
                var surfaceSprite = changer.Set!.spriteSet.Single(s => s.Name == button.Name);
                Assert.True(swatch.Preview);
                Assert.Same(surfaceSprite.Texture, swatch.Sprite!.Texture);
                var size = swatch.GetComponent<WidgetRect>()!.Size;
                Assert.Equal(size.X / size.Y, swatch.Sprite.Rect.Width / swatch.Sprite.Rect.Height, 2);
                Assert.True(size.X >= 150 && size.Y >= 60, $"{button.Name} is {size}");
            }

            var marked = buttons.Where(b => b.GetComponent<Outline>()!.Enabled).ToList();
            seen.Add((panel, buttons.Count, marked.Count));
            Assert.Equal(surface.Sprite!.Name, Assert.Single(marked).Name);
        }

        Assert.All(seen, s => Assert.True(s.Swatches >= 6, s.Panel));

        // Choosing another border moves the mark; taking the choice back moves it back.
        var borders = Find(host, "Room / Borders").Transform.Children.Select(c => c.Object).Where(o => o.FindChild("swatch") is not null).ToList();
        Click(host, borders[3]);
        host.Step();
        Assert.Equal([borders[3].Name], borders.Where(b => b.GetComponent<Outline>()!.Enabled).Select(b => b.Name));
        RoomHistory.Instance!.Undo();
        host.Step();
        Assert.Equal([borders[0].Name], borders.Where(b => b.GetComponent<Outline>()!.Enabled).Select(b => b.Name));
    }

    [Fact]
    public void The_sub_panel_folds_away_and_a_tab_brings_it_back()
    {
        var host = OpenRoom(new MemoryDataFolder(), GameScenes.LivingRoom);
        var shown = ToolTab.Instance!.CacheUi!;
        Click(host, shown.FindChild("fold")!);
        Assert.False(shown.ActiveSelf);

        Click(host, Find(host, "categories").Transform.GetChild(0).Object);
        Assert.True(shown.ActiveSelf);
    }

    /// <summary>
    /// On a first run the hint's hand points at the first item from beside it,
    /// leaving the item in full view, and goes while the panel it points into is
    /// folded away, coming back with the panel.
    /// </summary>
    [Fact]
    public void The_tutorial_hand_points_beside_the_first_item_and_hides_while_the_panel_is_folded()
    {
        var host = TestGame.Start(GameSetup.CreateScenes(), new MemoryDataFolder());
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        TestGame.OpenRoom(host, GameScenes.Bedroom);
        Assert.True(host.RunUntil(() => host.World.Objects.Any(o => o.Name == "hand" && o.ActiveInHierarchy), 120));

        var hand = Find(host, "hand").GetComponent<WidgetRect>()!.ScreenBounds;
        var panel = ToolTab.Instance!.CacheUi!;
        var firstItem = Find(host, ToolTab.Instance.SpriteSet!.spriteSet[0].Name).GetComponent<WidgetRect>()!.ScreenBounds;
        Assert.InRange(firstItem.X - hand.XMax, 0, 30);
        Assert.InRange(firstItem.Center.Y, hand.Y, hand.YMax);

        Click(host, panel.FindChild("fold")!);
        host.Step();
        Assert.DoesNotContain(host.World.Objects, o => o.Name == "hand" && o.ActiveInHierarchy);
        Assert.True(Find(host, "pick").ActiveInHierarchy);

        Click(host, Find(host, "categories").Transform.GetChild(0).Object);
        host.Step();
        Assert.True(Find(host, "hand").ActiveInHierarchy);
    }

    [Fact]
    public void Closing_the_window_in_a_room_saves_it()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder, GameScenes.Bedroom);
        ToolTab.Instance!.DataSet1(3);
        host.Step();
        host.Quit();

        Assert.Equal(1, TaggedEntryFile.ReadInteger(folder.ReadAllBytes("SavedPrefabs_Bedroom.txt"), "prefabCount"));
    }
}
