using System.Numerics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Store;
using Brimblewood.Tests.Room;

namespace Brimblewood.Tests.Store;

/// <summary>
/// The game stopped (a kill, a power cut) after any number of the file changes
/// of a save: when the room opens again every item has its own place — the one
/// before the save or the one after — or is not there at all, never the place
/// of another item.
/// </summary>
public class StoppedSaveTests
{
    private const string Record = "SaveFile.dat";
    private const string Transforms = "SavedPrefabs.txt";
    private const string Note = "SaveFile.dat.unfinished";

    /// <summary>
    /// A disk under a game that stops after <paramref name="changes"/> file
    /// changes (writes, renames, deletions): later ones never reach the disk.
    /// It can also refuse a few changes first, as a full disk does, and go on.
    /// </summary>
    private sealed class StoppingDisk(IDataFolder disk, int changes) : DataFolderDecorator(disk)
    {
        private int _done;

        public int Refuse { get; set; }

        public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
        {
            Change();
            Inner.WriteAllBytes(relativePath, bytes);
        }

        public override void Move(string fromPath, string toPath)
        {
            Change();
            Inner.Move(fromPath, toPath);
        }

        public override void Delete(string relativePath)
        {
            Change();
            Inner.Delete(relativePath);
        }

        private void Change()
        {
            if (Refuse > 0)
            {
                Refuse--;
                throw new IOException("No space left on device");
            }

            if (++_done > changes)
            {
                throw new IOException("the game was stopped");
            }
        }
    }

    /// <summary>What the player sees of one item: its name, where it is, and whether it is mirrored.</summary>
    private sealed record Seen(string Name, Vector3 Place, bool Mirrored);

    private static List<Seen> Items(TestRoom room) =>
        room.Store.createdPrefabs.Select(i => new Seen(i.Name, i.Transform.Position, i.GetComponent<SpriteRenderer>()!.FlipX)).ToList();

    /// <summary>A room of four different items at places of their own, saved; the next opening sees the disk through a stopping one.</summary>
    private static TestRoom SavedRoom(MemoryDataFolder folder)
    {
        var room = TestRoom.Open(folder);
        room.Create(1, new Vector2(4, 3));
        room.Create(2, new Vector2(6, 8));
        room.Create(3, new Vector2(12, 4));
        room.Create(4, new Vector2(15, 7));
        room.Store.OnSceneChangeSave();
        return room;
    }

    private static void Delete(TestRoom room, int index)
    {
        var item = room.Store.createdPrefabs[index];
        room.Store.createdPrefabs.RemoveAt(index);
        room.Store.Remove(index);
        room.World.Destroy(item);
    }

    private static void MoveAndMirror(TestRoom room)
    {
        room.Store.createdPrefabs[0].Transform.Position = new Vector3(8, 2, -40);
        room.Store.createdPrefabs[2].GetComponent<SpriteRenderer>()!.FlipX = true;
    }

    public static TheoryData<string, int> Stops()
    {
        var cases = new TheoryData<string, int>();
        foreach (var change in new[] { "delete", "delete the last", "leave after moves and a mirror", "leave after a delete the disk refused", "delete, then leave" })
        {
            for (var stopAfter = 0; stopAfter <= 6; stopAfter++)
            {
                cases.Add(change, stopAfter);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void After_a_stop_at_any_change_every_item_has_its_own_place_or_is_gone(string change, int stopAfter)
    {
        var folder = new MemoryDataFolder();
        var before = Items(SavedRoom(folder));

        // The changes of interest start now: the disk lets `stopAfter` of them through.
        var stopping = new StoppingDisk(folder, stopAfter);
        var game = TestRoom.Open(folder, seenByGame: _ => stopping);
        var between = new List<List<Seen>>();
        switch (change)
        {
            case "delete":
                Delete(game, 1);
                break;
            case "delete the last":
                Delete(game, 3);
                break;
            case "leave after moves and a mirror":
                MoveAndMirror(game);
                game.Store.OnSceneChangeSave();
                break;
            case "leave after a delete the disk refused":
                stopping.Refuse = 1;
                Delete(game, 1);
                MoveAndMirror(game);
                game.Store.OnSceneChangeSave();
                break;
            case "delete, then leave":
                Delete(game, 1);
                between.Add(Items(game));
                MoveAndMirror(game);
                game.Store.OnSceneChangeSave();
                break;
        }

        var after = Items(game);
        var reopened = Items(TestRoom.Open(folder));

        // Each shown item is, in order, an item of the room before, during or after the change, at that item's place then.
        var names = reopened.Select(s => s.Name).ToList();
        var states = new List<List<Seen>> { before }.Concat(between).Append(after).Where(s => s.Select(i => i.Name).SequenceEqual(names)).ToList();
        Assert.True(states.Count > 0, $"the room came back as [{string.Join(", ", names)}]");
        for (var i = 0; i < reopened.Count; i++)
        {
            Assert.Contains(reopened[i].Place, states.Select(s => s[i].Place));
            Assert.Contains(reopened[i].Mirrored, states.Select(s => s[i].Mirrored));
        }

        Assert.False(folder.Exists(Note), "the note of the stopped save was left behind");
        Assert.DoesNotContain(folder.ListFiles(""), f => f.Contains(".damaged", StringComparison.Ordinal) || f.Contains(".unrestored", StringComparison.Ordinal));
    }

    public static TheoryData<int> StopsWhileOpening => [0, 1, 2, 3, 4, 5, 6, int.MaxValue];

    /// <summary>
    /// An item that can no longer be restored (its sprite is gone from the
    /// catalogue) is left out of the room, which saves both files without it:
    /// stopped anywhere in that, or not at all, the items after it keep their
    /// own places at every later opening.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopsWhileOpening))]
    public void An_item_left_out_at_opening_takes_no_place_of_another(int stopAfter)
    {
        var folder = new MemoryDataFolder();
        var before = Items(SavedRoom(folder));
        var record = RecordFileReader.Read(folder.ReadAllBytes(Record));
        record.name[1] = "bathroom_gone";
        folder.WriteAllBytes(Record, RecordFileWriter.Write(record));

        var opened = Items(TestRoom.Open(folder, seenByGame: real => new StoppingDisk(real, stopAfter)));
        var again = Items(TestRoom.Open(folder));

        Assert.Equal([before[0], before[2], before[3]], opened);
        Assert.Equal([before[0], before[2], before[3]], again);
        Assert.Equal(again, Items(TestRoom.Open(folder)));
    }

    [Fact]
    public void A_save_stopped_between_its_two_files_is_finished_when_the_room_opens()
    {
        var folder = new MemoryDataFolder();
        SavedRoom(folder);

        // Note and transforms written, the record not.
        var game = TestRoom.Open(folder, seenByGame: real => new StoppingDisk(real, 2));
        Delete(game, 1);
        Assert.True(folder.Exists(Note));

        var room = TestRoom.Open(folder);

        Assert.Equal(["bathroom_tub", "bathroom_towel", "bathroom_plant"], room.Store.createdPrefabs.Select(i => i.Name));
        Assert.Equal(new Vector3(12, 4, 0), room.Store.createdPrefabs[1].Transform.Position with { Z = 0 });
        Assert.Contains(room.Host.LogLines.Texts, l => l.Contains("the save is finished", StringComparison.Ordinal));
        Assert.False(folder.Exists(Note));
    }

    [Fact]
    public void Leaving_a_room_whose_items_kept_their_order_writes_its_two_files_and_no_note()
    {
        var folder = new MemoryDataFolder();
        SavedRoom(folder);
        var changes = new List<string>();
        var game = TestRoom.Open(folder, seenByGame: real => new WatchedDisk(real, changes));

        MoveAndMirror(game);
        game.Store.OnSceneChangeSave();

        Assert.Equal([Transforms, Record], changes);
    }

    public static TheoryData<string> DamagedNotes => new() { "cut short", "one byte changed", "not a note", "for other transforms" };

    /// <summary>A note the room cannot use goes aside; when the two files then count different items the places go aside too.</summary>
    [Theory]
    [MemberData(nameof(DamagedNotes))]
    public void A_note_that_cannot_be_used_is_moved_aside_and_no_item_takes_another_s_place(string damage)
    {
        var folder = new MemoryDataFolder();
        SavedRoom(folder);
        var game = TestRoom.Open(folder, seenByGame: real => new StoppingDisk(real, 2));
        Delete(game, 1);
        var note = folder.ReadAllBytes(Note);
        switch (damage)
        {
            case "cut short":
                note = note[..^5];
                break;
            case "one byte changed":
                note[20] ^= 0x40;
                break;
            case "not a note":
                note = "{ }"u8.ToArray();
                break;
            case "for other transforms":
                folder.WriteAllBytes(Transforms, [.. folder.ReadAllBytes(Transforms), .. TaggedEntryFile.IntegerEntry("other", 1).Bytes]);
                break;
        }

        folder.WriteAllBytes(Note, note);

        var room = TestRoom.Open(folder);

        Assert.False(folder.Exists(Note));
        Assert.True(folder.Exists(Note + ".damaged"));
        Assert.True(folder.Exists(Transforms + ".damaged"), "the places that no longer pair with the record were not kept aside");
        Assert.Equal(["bathroom_tub", "bathroom_duck", "bathroom_towel", "bathroom_plant"], room.Store.createdPrefabs.Select(i => i.Name));
        Assert.All(room.Store.createdPrefabs, i => Assert.Equal(new Vector2(9, 6), new Vector2(i.Transform.Position.X, i.Transform.Position.Y)));
        Assert.Contains(room.Host.LogLines.Texts, l => l.Contains(Note, StringComparison.Ordinal) && l.Contains("moved aside", StringComparison.Ordinal));
    }

    /// <summary>A disk that lists the files changed, in order.</summary>
    private sealed class WatchedDisk(IDataFolder disk, List<string> changes) : DataFolderDecorator(disk)
    {
        public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
        {
            changes.Add(relativePath);
            Inner.WriteAllBytes(relativePath, bytes);
        }

        public override void Delete(string relativePath)
        {
            changes.Add("-" + relativePath);
            Inner.Delete(relativePath);
        }
    }
}
