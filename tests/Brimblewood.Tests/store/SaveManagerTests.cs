/*
 * Runs the store through whole visits to a room: open it over an in-memory folder, add, change or
 * remove items, leave, then open the same folder again and look at items, files and log. Two files
 * work together by index: the record lists names and mirror flags, and the transforms file holds a
 * count and one entry per item number. CreateItem and Record are the shared steps for adding an
 * item and for reading the record back from the folder. SaveManager.Instance and
 * GameManager.instance are static, so they are read again after each opening.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Store;

public class SaveManagerTests
{
    /// <summary>
    /// Names and mirror flags, in item order. Adding or removing an item rewrites it at once,
    /// without waiting for the room to be left.
    /// </summary>
    private const string Records = "SaveFile.dat";
    /// <summary>
    /// Count and places, keyed by item number. Adding an item does not write it.
    /// </summary>
    private const string Transforms = "SavedPrefabs.txt";
    /// <summary>
    /// The order is part of the tests, since items are created by index: 0 fridge, 1 stove, 2
    /// kettle, 3 plant.
    /// </summary>
    private static readonly SpriteSet Catalogue = TestGame.Sprites("kitchen_fridge", "kitchen_stove", "kitchen_kettle", "kitchen_plant");

    /// <summary>Opens a room with a game manager, an item template and the store, and runs its first frame.</summary>
    private static HeadlessHost OpenRoom(MemoryDataFolder folder) => TestGame.OpenStoreRoom(folder, Catalogue);

    /// <summary>What the tool tab does for an item button: a copy, its sprite and index, placed and registered.</summary>
    private static SceneObject CreateItem(HeadlessHost host, int index, Vector3 at)
    {
        var store = SaveManager.Instance!;
        var sprite = Catalogue.Getitem(index);
        var item = store.CreateRandomPrefab(sprite.Name);
        item.GetComponent<SpriteRenderer>()!.Sprite = sprite;
        item.GetComponent<Drag>()!.SetValue(index, sprite.Name);
        item.Transform.Position = at;
        // Registering comes last because it writes the record at once; sprite, index and place are
        // set by then.
        store.AddPrefab(item, sprite.Name);
        return item;
    }

    /// <summary>
    /// Reads the file anew at each call, so a test sees what was stored and not the store's own
    /// list.
    /// </summary>
    private static ObjectData Record(MemoryDataFolder folder) => RecordFileReader.Read(folder.ReadAllBytes(Records));

    [Fact]
    public void First_opening_restores_nothing_and_the_first_item_is_recorded_at_once()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        Assert.Empty(SaveManager.Instance!.createdPrefabs);

        CreateItem(host, 1, new Vector3(9, 6, 0));

        Assert.Equal(["kitchen_stove"], Record(folder).name);
        Assert.Equal([false], Record(folder).IsFlip);
        // Only the name and flag are on disk so far; the place is first written when the room is
        // left.
        Assert.False(folder.Exists(Transforms));
        // Contains on a collection matches a whole line, so this text must equal the logged one,
        // spelling included.
        Assert.Contains("Lenght of List is= 1", host.LogLines.Texts);
        Assert.Contains("kitchen_stove", host.LogLines.Texts);
    }

    [Fact]
    public void Two_items_with_the_first_mirrored_come_back_as_they_were()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        var fridge = CreateItem(host, 0, new Vector3(3, 4, -2));
        CreateItem(host, 2, new Vector3(12, 2, -3));
        // Mirror and size change after the item was recorded, so only the save on leaving can
        // bring them into the files.
        fridge.GetComponent<SpriteRenderer>()!.FlipX = true;
        fridge.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        SaveManager.Instance!.OnSceneChangeSave();

        var file = folder.ReadAllBytes(Transforms);
        // Later saves stand first in the file: the count was saved first, then items 0 and 1, so
        // the tags read 1, 0, prefabCount.
        Assert.Equal(["1", "0", "prefabCount"], TaggedEntryFile.Tags(file));
        Assert.Equal(2, TaggedEntryFile.ReadInteger(file, "prefabCount"));
        Assert.Equal(["kitchen_fridge", "kitchen_kettle"], Record(folder).name);
        Assert.Equal([true, false], Record(folder).IsFlip);

        OpenRoom(folder);
        var items = SaveManager.Instance!.createdPrefabs;
        Assert.Equal(["kitchen_fridge", "kitchen_kettle"], items.Select(i => i.Name));
        Assert.Equal(new Vector3(3, 4, -2), items[0].Transform.Position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), items[0].Transform.LocalScale);
        Assert.True(items[0].GetComponent<SpriteRenderer>()!.FlipX);
        Assert.False(items[1].GetComponent<SpriteRenderer>()!.FlipX);
        Assert.Equal("kitchen_kettle", items[1].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("Player", items[1].Tag);
        Assert.NotNull(items[1].GetComponent<Engine.Physics.BoxCollider2D>());
    }

    [Fact]
    public void Deleting_the_middle_of_three_keeps_the_others_in_order()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, 0));
        var stove = CreateItem(host, 1, new Vector3(2, 2, 0));
        CreateItem(host, 2, new Vector3(3, 3, 0));
        var store = SaveManager.Instance!;

        // The live list and the record must lose the same index. Once the item is out of the list,
        // Remove gets the index it had, and the object itself is destroyed separately.
        store.createdPrefabs.RemoveAt(1);
        store.Remove(1);
        host.World.Destroy(stove);
        // Removing has already rewritten the record, before the room is left.
        Assert.Equal(["kitchen_fridge", "kitchen_kettle"], Record(folder).name);

        store.OnSceneChangeSave();
        var file = folder.ReadAllBytes(Transforms);
        Assert.Equal(2, TaggedEntryFile.ReadInteger(file, "prefabCount"));
        // The kettle moved up from index 2 to 1, so its place must now be under tag "1"; the
        // stove's (2, 2, 0) there would mean the entries were not renumbered.
        Assert.Equal(new Vector3(3, 3, 0), TaggedEntryFile.ReadTransform(file, "1").Position);
    }

    /// <summary>
    /// The record stores its name list's counter of changes; leaving keeps the list it has while it names the
    /// room's items (three additions and a removal: 4), and writes a new one only when the names differ.
    /// </summary>
    [Theory]
    [InlineData(false, 4, "kitchen_fridge")]
    [InlineData(true, 2, "renamed")]
    public void Leaving_keeps_the_records_name_list_while_it_names_the_items(bool renameFirst, int storedCounter, string firstName)
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, 0));
        var stove = CreateItem(host, 1, new Vector3(2, 2, 0));
        CreateItem(host, 2, new Vector3(3, 3, 0));
        var store = SaveManager.Instance!;
        store.createdPrefabs.RemoveAt(1);
        store.Remove(1);
        host.World.Destroy(stove);
        if (renameFirst)
        {
            // Changes only the live item, so the record still says kitchen_fridge and the two
            // lists of names differ when the room is left.
            store.createdPrefabs[0].Name = "renamed";
        }

        store.OnSceneChangeSave();

        var names = Record(folder).name;
        Assert.Equal([firstName, "kitchen_kettle"], names);
        // The counter shows which list was stored: the kept one has its whole history of four
        // changes, while a new one counts just the two names added to it.
        Assert.Equal(storedCounter, names.Version);
    }

    [Fact]
    public void Leaving_with_no_items_saves_a_zero_count_and_leaves_older_entries_unread()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, 0));
        SaveManager.Instance!.OnSceneChangeSave();

        OpenRoom(folder);
        var store = SaveManager.Instance!;
        store.createdPrefabs.RemoveAt(0);
        store.Remove(0);
        store.OnSceneChangeSave();

        // With no items the count alone is saved, so it goes first and the old entry "0" is kept
        // behind it.
        Assert.Equal(["prefabCount", "0"], TaggedEntryFile.Tags(folder.ReadAllBytes(Transforms)));
        var reopened = OpenRoom(folder);
        // The count of 0 decides how many entries are restored, so the leftover entry "0" brings
        // nothing back.
        Assert.Empty(SaveManager.Instance!.createdPrefabs);
        Assert.Empty(reopened.World.FindAllWithTag("Player"));
    }

    [Fact]
    public void Leaving_writes_the_same_bytes_as_saving_the_count_and_every_item_one_by_one()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        for (var i = 0; i < 5; i++)
        {
            // Item 4 wraps round to the fridge (4 % 4 = 0), so two items share a name and only
            // their index tells them apart.
            CreateItem(host, i % 4, new Vector3(i, i, -i));
        }

        var store = SaveManager.Instance!;
        store.OnSceneChangeSave();
        var before = folder.ReadAllBytes(Transforms);
        // Leaves tags 3 and 4 in the file without items, and the next line makes item 0 differ
        // from its stored entry, so the comparison covers both kept and replaced entries.
        store.createdPrefabs.RemoveRange(3, 2);
        store.createdPrefabs[0].Transform.LocalPosition = new Vector3(7, 7, 7);

        // One by one, as separate saves: the count, then item 0, 1, 2.
        folder.WriteAllBytes(Transforms, TaggedEntryFile.Compose(before, [TaggedEntryFile.IntegerEntry("prefabCount", 3)], out _));
        for (var i = 0; i < 3; i++)
        {
            // Each save puts its entry in front and keeps the rest in order: after the count the
            // tags are prefabCount, 4, 3, 2, 1, 0, after item 0 they are 0, prefabCount, 4, 3, 2,
            // 1.
            store.SavePrefab(store.createdPrefabs[i], i);
        }

        var oneByOne = folder.ReadAllBytes(Transforms);

        // Both ways must start from the same bytes, as the kept entries and their order come from
        // the existing file.
        folder.WriteAllBytes(Transforms, before);
        store.OnSceneChangeSave();

        Assert.Equal(oneByOne, folder.ReadAllBytes(Transforms));
        Assert.Equal(["2", "1", "0", "prefabCount", "4", "3"], TaggedEntryFile.Tags(oneByOne));
    }

    [Fact]
    public void Names_recorded_after_the_last_save_come_back_where_new_items_appear()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, -1));
        SaveManager.Instance!.OnSceneChangeSave();
        // Recorded but never saved with a place: the record now names two items while the
        // transforms file counts one.
        CreateItem(host, 3, new Vector3(5, 5, -2));

        // The game ends here without leaving the room.
        OpenRoom(folder);
        GameManager.instance!.selectedvalue = -4;
        var items = SaveManager.Instance!.createdPrefabs;

        Assert.Equal(["kitchen_fridge", "kitchen_plant"], items.Select(i => i.Name));
        // The place (5, 5) was never stored, so the item appears at (9, 6). Depth is left out of
        // the comparison.
        Assert.Equal(new Vector2(9, 6), new Vector2(items[1].Transform.Position.X, items[1].Transform.Position.Y));
        Assert.Equal("kitchen_plant", items[1].GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(null)]
    public void A_bad_stored_sprite_index_is_found_again_from_the_items_name(int? stored)
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, -1));
        CreateItem(host, 1, new Vector3(2, 2, -2));
        SaveManager.Instance!.OnSceneChangeSave();
        var settings = host.World.Services.Settings;
        // 99 lies past the four sprites and -1 before them; null stands for no stored index at
        // all, made by replacing the settings file with one that lacks the stove.
        if (stored is { } index)
        {
            settings.SetInt("kitchen_stove", index);
            // The next opening reads the settings from the folder, so the changed index has to be
            // written out first.
            settings.Flush();
        }
        else
        {
            folder.WriteAllBytes("settings.json", "{ \"kitchen_fridge\": 0 }"u8.ToArray());
        }

        host = OpenRoom(folder);
        host.Step();

        var items = SaveManager.Instance!.createdPrefabs;
        Assert.Equal(["kitchen_fridge", "kitchen_stove"], items.Select(i => i.Name));
        Assert.Equal("kitchen_stove", items[1].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(new Vector3(2, 2, -2), items[1].Transform.Position);
        // The index found by name is also put back into the settings, so it is not just used for
        // this one opening.
        Assert.Equal(1, host.World.Services.Settings.GetInt("kitchen_stove"));
        Assert.Contains(host.LogLines.Texts, t => t.Contains("\"kitchen_stove\"") && t.Contains("it is 1 again"));
    }

    [Fact]
    public void An_item_that_cannot_be_restored_is_kept_aside_before_the_room_is_saved_without_it()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, -1));
        CreateItem(host, 1, new Vector3(2, 2, -2));
        SaveManager.Instance!.OnSceneChangeSave();

        // The record names a sprite this catalogue does not hold.
        var record = Record(folder);
        record.name[1] = "kitchen_gone";
        folder.WriteAllBytes(Records, RecordFileWriter.Write(record));
        // Taken after the record was altered and before the room opens, because opening saves both
        // files again and these bytes are what the copies must hold.
        var storedRecord = folder.ReadAllBytes(Records);
        var storedTransforms = folder.ReadAllBytes(Transforms);

        host = OpenRoom(folder);
        host.Step();

        Assert.Equal(["kitchen_fridge"], SaveManager.Instance!.createdPrefabs.Select(i => i.Name));
        // No half-made object of the missing item may stay in the scene under the item tag.
        Assert.Single(host.World.FindAllWithTag("Player"));
        // The record is already saved without the item although the room was not left, which is
        // why the copies must exist by now.
        Assert.Equal(["kitchen_fridge"], Record(folder).name);
        Assert.Equal(storedRecord, folder.ReadAllBytes(Records + ".unrestored"));
        Assert.Equal(storedTransforms, folder.ReadAllBytes(Transforms + ".unrestored"));
        Assert.Contains(host.LogLines.Texts, t => t.Contains("item 1 \"kitchen_gone\" could not be restored") && t.Contains(Records + ".unrestored"));
    }

    [Fact]
    public void An_item_stored_at_the_held_depth_comes_back_at_the_depth_counter()
    {
        var folder = new MemoryDataFolder();
        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(4, 3, Drag.HeldDepth));
        SaveManager.Instance!.OnSceneChangeSave();

        OpenRoom(folder);
        // Read after the restore, when the counter is one below the depth the item took: with a
        // counter of -2 the item lies at -1, and not at HeldDepth.
        var counter = GameManager.instance!.selectedvalue;

        Assert.Equal(new Vector3(4, 3, counter + 1), SaveManager.Instance!.createdPrefabs[0].Transform.Position);
    }

    /// <summary>
    /// Each row damages one file and leaves the other absent. The last row is a well-formed start
    /// of entry "0" whose length bytes read 2147483647 with nothing behind them, so a check that
    /// adds in 32 bits would overflow.
    /// </summary>
    public static TheoryData<string, string, byte[]> DamagedFiles => new()
    {
        { "record truncated", Records, RecordFileWriter.Write(new ObjectData())[..20] },
        { "record foreign", Records, "not a record at all"u8.ToArray() },
        { "transforms bad marker", Transforms, [0x42, 0, 0, 0] },
        { "transforms huge length", Transforms, [0x7E, 1, (byte)'0', 0xFF, 0xFF, 0xFF, 0x7F] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_room_opens_and_saves_afresh(string what, string file, byte[] bytes)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes(file, bytes);

        var host = OpenRoom(folder);
        CreateItem(host, 0, new Vector3(1, 1, 0));
        SaveManager.Instance!.OnSceneChangeSave();

        Assert.True(folder.Exists(file + ".damaged"), what);
        // The damaged bytes must be kept exactly as they were, and the new save must not touch
        // them.
        Assert.Equal(bytes, folder.ReadAllBytes(file + ".damaged"));
        Assert.Equal(["kitchen_fridge"], Record(folder).name);
        // Opening once more shows that the files written after the damage can be read again.
        OpenRoom(folder);
        Assert.Single(SaveManager.Instance!.createdPrefabs);
    }
}
