/*
 * Guards the link between the integer stored for an item and the picture it stands for when the
 * catalogue changes. The tests edit the catalogue's JSON in memory, lay it over the real assets
 * with OverlayAssetSource, and start the game on a copy of the stored rooms or on an empty folder.
 * They wait for the main menu, open rooms, and compare SaveManager's items and ToolTab's sprite
 * list with the stored files. The sprite order file is not overlaid, so it knows nothing of the
 * edits.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Setup;

/// <summary>
/// Rooms a player stored with the catalogue of 26 Dec 2026 (fixtures/stored-rooms: the settings, and each
/// room's record and transforms files, as the game wrote them) come back with the same pictures after
/// artists add items in the middle of every sub tab.
/// </summary>
public class GrowingCatalogueTests
{
    /// <summary>
    /// Used under two roots: StoredRooms reads it below the test's output folder, and the remake
    /// writes it below the source folder.
    /// </summary>
    private const string FixtureFolder = "fixtures/stored-rooms";

    private static readonly DirectoryAssetSource Assets = new(AssetLocator.Find() ?? throw new InvalidOperationException("no assets folder"));

    [Fact]
    public void Stored_rooms_show_every_item_with_its_own_picture_after_every_sub_tab_grows_in_the_middle()
    {
        var folder = StoredRooms();
        // Opened before the game starts, as the measure for each item's integer: loading a room in
        // the grown catalogue must not renumber what was stored.
        var settingsBefore = new JsonSettingsStore(folder, new DebugLog());
        var grown = new OverlayAssetSource(Assets, RoomCatalogue.FileName, Grown(Assets.ReadAllBytes(RoomCatalogue.FileName)));
        var host = TestGame.Start(GameSetup.CreateScenes(), folder, assets: grown);
        var lines = new MemoryLogSink();
        host.Log.AddSink(lines);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        var stored = 0;
        foreach (var room in GameScenes.Rooms)
        {
            TestGame.OpenRoom(host, room);
            var entry = RoomCatalogue.Load(grown).Find(room)!;
            var items = SaveManager.Instance!.createdPrefabs;
            Assert.Equal(StoredNames(folder, room), items.Select(i => i.Name));
            foreach (var item in items)
            {
                // The object's name alone would not reveal a shifted index, because the name comes
                // back from the record while the integer picks the sprite. So the sprite's name,
                // its texture's path and the integer are each checked.
                var sprite = item.GetComponent<SpriteRenderer>()!.Sprite!;
                Assert.Equal(item.Name, sprite.Name);
                Assert.Equal(entry.ItemPath(item.Name), sprite.Texture.Name);
                Assert.Equal(settingsBefore.GetInt(item.Name), host.World.Services.Settings.GetInt(item.Name));
            }

            stored += items.Count;
        }

        // Asks for at least 40 items over the rooms together, so an empty or thin fixture cannot
        // let the loops above pass with nothing to compare.
        Assert.True(stored >= 4 * 10, $"the fixture holds {stored} items");
        Assert.DoesNotContain(lines.Texts, t => t.Contains("which does not show it", StringComparison.Ordinal));
    }

    [Fact]
    public void Items_added_in_the_middle_of_the_panel_take_indices_after_every_listed_one()
    {
        var grown = new OverlayAssetSource(Assets, RoomCatalogue.FileName, Grown(Assets.ReadAllBytes(RoomCatalogue.FileName)));
        var host = TestGame.Start(GameSetup.CreateScenes(), new MemoryDataFolder(), assets: grown);
        var lines = new MemoryLogSink();
        host.Log.AddSink(lines);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        TestGame.OpenRoom(host, GameScenes.Kitchen);
        var listed = SpriteOrder.Load(Assets).Listed(GameScenes.Kitchen);
        // In panel order, so added[0] is the "first" item of the kitchen's first sub tab.
        var added = RoomCatalogue.Load(grown).Find(GameScenes.Kitchen)!.Items.Where(n => n.Contains("_added_", StringComparison.Ordinal)).ToList();

        var sprites = ToolTab.Instance!.SpriteSet!.spriteSet;
        // The listed names fill indices 0 to listed.Count - 1 in the order file's own order, and
        // the added ones follow in panel order, although the panel shows them among the others.
        Assert.Equal(listed, sprites.Take(listed.Count).Select(s => s.Name));
        Assert.Equal(added, sprites.Skip(listed.Count).Select(s => s.Name));

        // The first sub tab's new first button makes its item with the index after every listed one.
        Press(host, added[0]);
        // Single holds because the data folder began empty, so the pressed item is the only one in
        // the room.
        Assert.Equal(added[0], SaveManager.Instance!.createdPrefabs.Single().Name);
        Assert.Equal(listed.Count, host.World.Services.Settings.GetInt(added[0]));
        Assert.Contains(lines.Texts, t => t.StartsWith($"\"{added[0]}\" of Kitchen is not in {SpriteOrder.FileName}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_item_whose_name_left_the_catalogue_keeps_its_place_and_its_picture()
    {
        const string gone = "kitchen_stove_cream";
        var root = JsonNode.Parse(Assets.ReadAllBytes(RoomCatalogue.FileName))!;
        // The name is taken out of the catalogue but stays in the sprite order file, and it is
        // that listing which keeps its index filled.
        foreach (var sub in root["rooms"]!.AsArray().SelectMany(r => r!["categories"]!.AsArray()).SelectMany(c => c!["subTabs"]!.AsArray()))
        {
            var items = sub!["items"]!.AsArray();
            if (items.FirstOrDefault(i => i!.GetValue<string>() == gone) is { } node)
            {
                items.Remove(node);
            }
        }

        var folder = StoredRooms();
        var stored = new JsonSettingsStore(folder, new DebugLog()).GetInt(gone);
        var host = TestGame.Start(GameSetup.CreateScenes(), folder, assets: new OverlayAssetSource(Assets, RoomCatalogue.FileName, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString())));
        var lines = new MemoryLogSink();
        host.Log.AddSink(lines);
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        TestGame.OpenRoom(host, GameScenes.Kitchen);

        Assert.Equal(StoredNames(folder, GameScenes.Kitchen), SaveManager.Instance!.createdPrefabs.Select(i => i.Name));
        var item = SaveManager.Instance.createdPrefabs.Single(i => i.Name == gone);
        Assert.Equal("rooms/Kitchen/items/" + gone + ".png", item.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Name);
        // The integer stored for the item is its index in the sprite list, so that slot must still
        // hold the same name.
        Assert.Equal(gone, ToolTab.Instance!.SpriteSet!.spriteSet[stored].Name);
        // The placed item has this name as well, so the check is for an object that also has a
        // Button: the panel must no longer offer it.
        Assert.DoesNotContain(host.World.Objects, o => o.Name == gone && o.GetComponent<Button>() is not null);
        Assert.Contains(lines.Texts, t => t.StartsWith($"{SpriteOrder.FileName} lists \"{gone}\", which no sub tab of Kitchen has", StringComparison.Ordinal));
    }

    /// <summary>
    /// Remakes fixtures/stored-rooms by playing every room with today's catalogue: the first item of every
    /// sub tab and the room's last, spread over the room, every third mirrored, then back to the room
    /// selection, which saves. Run by hand only, with today's catalogue: a fixture made from a grown
    /// catalogue would no longer show what stored rooms of today hold.
    /// </summary>
    [Fact(Skip = "Remakes the checked-in stored rooms; run by hand only, with the catalogue they were made from")]
    public void Remake_the_stored_rooms_fixture()
    {
        var folder = new MemoryDataFolder();
        var host = TestGame.StartInRoom(folder, GameScenes.Bedroom);
        foreach (var room in GameScenes.Rooms)
        {
            // The first room is already open from StartInRoom. Each pass ends on the room
            // selection, so the later rooms have to be opened.
            if (host.World.Scenes.Active.Name != room)
            {
                TestGame.OpenRoom(host, room);
            }

            var entry = RoomCatalogue.Load(Assets).Find(room)!;
            var picks = entry.Categories.SelectMany(c => c.SubTabs).Select(t => t.Items[0]).Append(entry.Items[^1]).ToList();
            foreach (var (name, k) in picks.Select((n, k) => (n, k)))
            {
                Press(host, name);
                var item = SaveManager.Instance!.createdPrefabs[^1];
                // Twelve items to a row, 1.4 apart, with rows 0.6 apart: k = 13 is column 1 of row
                // 1, at x = 3.4 and y = 3.1. Z is left as the game set it.
                item.Transform.Position = new Vector3(2 + 1.4f * (k % 12), 2.5f + 0.6f * (k / 12), item.Transform.Position.Z);
                item.GetComponent<SpriteRenderer>()!.FlipX = k % 3 == 2;
            }

            var back = host.World.Objects.First(o => o.Name == "back" && o.ActiveInHierarchy).GetComponent<Button>()!;
            back.OnClick.Invoke(back);
            Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.LevelSelection, 600));
        }

        var target = Path.Combine(SourceFolder(), FixtureFolder);
        Directory.CreateDirectory(target);
        // Copies only the settings and the two kinds of room file; anything else the game wrote to
        // the folder stays out of the fixture.
        foreach (var file in folder.Files.Where(f => f == JsonSettingsStore.FileName || f.StartsWith("SaveFile_", StringComparison.Ordinal) || f.StartsWith("SavedPrefabs_", StringComparison.Ordinal)))
        {
            File.WriteAllBytes(Path.Combine(target, file), folder.ReadAllBytes(file));
        }
    }

    /// <summary>Presses an item's button the way a click does, whether or not its sub panel is open.</summary>
    private static void Press(HeadlessHost host, string item)
    {
        // A placed item has the same name as its button, so the Button is what tells them apart.
        // Inactive objects count too, which lets a button in a closed sub panel be pressed, and
        // Single fails on none or on two.
        var button = host.World.Objects.Single(o => o.Name == item && o.GetComponent<Button>() is not null).GetComponent<Button>()!;
        button.OnClick.Invoke(button);
        host.Step();
    }

    /// <summary>The catalogue with two new items at the front and one in the middle of every sub tab: under panel order every stored index would move.</summary>
    private static byte[] Grown(byte[] catalogue)
    {
        var root = JsonNode.Parse(catalogue)!;
        foreach (var room in root["rooms"]!.AsArray())
        {
            var word = room!["scene"]!.GetValue<string>().ToLowerInvariant();
            // Counts the sub tabs within one room; with the room's name in front, it keeps each
            // added name different from the rest.
            var tab = 0;
            foreach (var sub in room["categories"]!.AsArray().SelectMany(c => c!["subTabs"]!.AsArray()))
            {
                var items = sub!["items"]!.AsArray();
                // The middle one goes in first, while Count is still the original number: a, b, c,
                // d becomes a, b, middle, c, d, and the two inserts at 0 then give first, second,
                // a, b, middle, c, d.
                items.Insert(items.Count / 2, $"{word}_added_{tab}_middle");
                items.Insert(0, $"{word}_added_{tab}_second");
                items.Insert(0, $"{word}_added_{tab}_first");
                tab++;
            }
        }

        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// The files are copied into memory, so what the game saves during a test does not change the
    /// fixture on disk. A missing fixture folder makes GetFiles throw.
    /// </summary>
    private static MemoryDataFolder StoredRooms()
    {
        var folder = new MemoryDataFolder();
        var source = Path.Combine(AppContext.BaseDirectory, FixtureFolder);
        foreach (var file in Directory.GetFiles(source))
        {
            folder.WriteAllBytes(Path.GetFileName(file), File.ReadAllBytes(file));
        }

        return folder;
    }

    /// <summary>The item names the room's record holds, read by the game's own reader.</summary>
    private static TrackedList<string> StoredNames(MemoryDataFolder folder, string room) =>
        RecordFileReader.Read(folder.ReadAllBytes($"SaveFile_{room}.dat")).name;

    /// <summary>
    /// The compiler fills in the path of this source file, and going up twice, past the file name
    /// and its folder, gives the test project's folder. It therefore holds only where the sources
    /// still lie where they were built.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(Path.GetDirectoryName(path))!;

    /// <summary>The real assets with one file's bytes in place of its own.</summary>
    private sealed class OverlayAssetSource(IAssetSource under, string path, byte[] bytes) : IAssetSource
    {
        public string Root => under.Root;

        /// <summary>
        /// The path must match exactly as a string. The replaced file counts as present whether or
        /// not the assets beneath have it.
        /// </summary>
        public bool Exists(string relativePath) => relativePath == path || under.Exists(relativePath);

        public byte[] ReadAllBytes(string relativePath) => relativePath == path ? bytes : under.ReadAllBytes(relativePath);
    }
}
