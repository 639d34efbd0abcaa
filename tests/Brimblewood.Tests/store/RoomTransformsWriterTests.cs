/*
 * Checks the store's transforms writer byte for byte against a second implementation,
 * PreviousWriter, over generated rooms and single entries. A room case pairs an existing file with
 * an array of items; both writers compose the new file from that pair, so a difference in order,
 * tag handling or number bits shows. Room, Odd and ForeignEntries build inputs, while StoredOf
 * takes them from the live items of a room that is left, reopened and left again. PreviousWriter
 * lays out entries itself but shares the marker, kind and terminator constants with
 * TaggedEntryFile, so the tests compare layout rather than those values.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Store;
using static Brimblewood.Store.TaggedEntryFile;

namespace Brimblewood.Tests.Store;

/// <summary>
/// Leaving a room writes its transforms straight into one buffer. Every file it writes must be the bytes
/// the earlier writer made, entry object by entry object through a binary writer, kept here as the judge.
/// </summary>
public class RoomTransformsWriterTests
{
    private const string Records = "SaveFile.dat";
    private const string Transforms = "SavedPrefabs.txt";

    /// <summary>Object tags a file can hold: plain, empty-looking, accented, beyond one seven-bit length byte, a lone surrogate.</summary>
    private static readonly string[] OddTags = ["Player", "Untagged", "Küche ☕ 家具", new string('x', 200), "half \ud83d of a pair", "line\nbreak"];

    /// <summary>
    /// Each row holds a name for the failure message, the bytes already in the file and the items
    /// to save. In the shrinking row the tags 7 to 299 are not saved again, so they must follow the
    /// new count in their old order.
    /// </summary>
    public static TheoryData<string, byte[], StoredTransform?[]> Rooms => new()
    {
        { "first leave of an empty file", [], Room(3) },
        { "a thousand items over the file they were saved in", PreviousWriter.Compose([], PreviousWriter.RoomEntries(Room(1000))), Room(1000, moved: 0.5f) },
        { "grown from 40 to 1,000", PreviousWriter.Compose([], PreviousWriter.RoomEntries(Room(40))), Room(1000) },
        { "shrunk from 300 to 7, older entries kept after the count", PreviousWriter.Compose([], PreviousWriter.RoomEntries(Room(300))), Room(7) },
        { "items that could not be saved keep their old entries", PreviousWriter.Compose([], PreviousWriter.RoomEntries(Room(20))), Room(20, unsaved: 3) },
        { "other entries, look-alike tags and a damaged tail", ForeignEntries(), Room(12) },
        { "numbers of every kind", [], Odd() },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Composing_a_room_writes_what_saving_its_entries_one_by_one_wrote(string room, byte[] existing, StoredTransform?[] items)
    {
        var written = ComposeRoom(existing, SaveManager.CountTag, items, out var damaged);

        var expected = PreviousWriter.Compose(existing, PreviousWriter.RoomEntries(items), out var expectedDamaged);
        // Bytes are compared because values would hide differences: -0 equals 0, and two NaNs can
        // differ in their bits.
        Assert.True(expected.AsSpan().SequenceEqual(written), room);
        Assert.Equal(expectedDamaged, damaged);
    }

    [Fact]
    public void Single_entries_are_the_bytes_the_earlier_writer_made()
    {
        foreach (var tag in OddTags)
        {
            // The same string serves as entry tag and as object tag, so both string positions are
            // covered. The 200-character one needs two length bytes (C8 01), and the lone
            // surrogate is encoded as the three bytes of the replacement character.
            var transform = new StoredTransform(new Vector3(1, -0f, float.NaN), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), Vector3.One, tag);
            // Unqualified entry methods here are those of TaggedEntryFile, through the static
            // using; inside PreviousWriter the same names mean its own methods.
            Assert.Equal(PreviousWriter.TransformEntry(tag, transform), TransformEntry(tag, transform).Bytes);
            Assert.Equal(PreviousWriter.IntegerEntry(tag, -7), IntegerEntry(tag, -7).Bytes);
        }
    }

    /// <summary>
    /// The whole leave in a room of many items, some mirrored and sized, under odd names and tags, left,
    /// grown and left again: the transforms are what the earlier writer made of the same room, and the record reads
    /// back through the earlier formatter (whose bytes <see cref="RecordFileCompatibilityTests"/> compare).
    /// </summary>
    [Fact]
    public void Leaving_a_grown_room_of_many_odd_items_writes_both_files_as_before()
    {
        var folder = new MemoryDataFolder();
        OpenRoom(folder);
        var store = SaveManager.Instance!;
        AddItems(store, 0, 600);
        store.OnSceneChangeSave();
        var firstTransforms = folder.ReadAllBytes(Transforms);
        Assert.Equal(PreviousWriter.Compose([], PreviousWriter.RoomEntries(StoredOf(store))), firstTransforms);

        // The second opening uses the same folder and puts a new store in Instance, so the old
        // reference must not be used after it.
        OpenRoom(folder);
        store = SaveManager.Instance!;
        AddItems(store, 600, 1100);
        // Toggled rather than set, so the flag changes whatever state the item came back in.
        store.createdPrefabs[5].GetComponent<SpriteRenderer>()!.FlipX = !store.createdPrefabs[5].GetComponent<SpriteRenderer>()!.FlipX;
        store.OnSceneChangeSave();

        // The file of the first leave is the existing input here, so entries with tags that are
        // not saved again would have to be kept as well.
        Assert.Equal(PreviousWriter.Compose(firstTransforms, PreviousWriter.RoomEntries(StoredOf(store))), folder.ReadAllBytes(Transforms));
        var names = store.createdPrefabs.Select(i => i.Name).ToList();
        var flags = store.createdPrefabs.Select(i => i.GetComponent<SpriteRenderer>()!.FlipX).ToList();
        var record = LegacyFormatterOracle.Read(folder.ReadAllBytes(Records));
        Assert.Equal(names, record.name);
        Assert.Equal(flags, record.IsFlip);
    }

    /// <summary>
    /// Null marks an item that could not be saved. An unsaved of 3 makes items 3 and 6 null; the
    /// default -1 matches no index, since i is never -1 or -2. Odd items get a negative X scale.
    /// </summary>
    private static StoredTransform?[] Room(int count, float moved = 0, int unsaved = -1) =>
        Enumerable.Range(0, count)
            .Select(i => i == unsaved || i == unsaved * 2 ? null : (StoredTransform?)new StoredTransform(
                new Vector3((i % 18) + moved, i % 9, -i),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.01f),
                new Vector3(i % 2 == 0 ? 1 : -1.25f, 1.25f, 1),
                OddTags[i % OddTags.Length]))
            .ToArray();

    /// <summary>
    /// Values whose bits are easily lost: NaN with extra bits set, infinities' neighbours at both
    /// ends of the range, negative zero and a subnormal (1e-40), beside an empty object tag.
    /// </summary>
    private static StoredTransform?[] Odd() =>
    [
        new StoredTransform(new Vector3(float.NaN, float.PositiveInfinity, -0f), new Quaternion(0, 0, 0, 0), new Vector3(float.Epsilon, float.MaxValue, float.MinValue), ""),
        new StoredTransform(new Vector3(BitConverter.Int32BitsToSingle(0x7FC00123), 1e-40f, -1e30f), Quaternion.Identity, Vector3.One, "Player"),
    ];

    /// <summary>A file with entries the room does not write, tags that only look like item numbers, and a cut-off entry at the end.</summary>
    private static byte[] ForeignEntries()
    {
        var entries = new List<(string Tag, byte[] Bytes)>();
        // Room(12) saves tags 0 to 11, so of these only "11" is replaced and "12" is just past the
        // end. The rest must survive: "00", "+3" and " 4" would parse as numbers, "prefabcount"
        // differs from the count tag in case, and 4294967297 would wrap to 1 in 32 bits.
        foreach (var tag in new[] { "other", "00", "-1", "+3", " 4", "٣", "12", "11", "4294967297", "prefabcount", "2147483648" })
        {
            entries.Add((tag, PreviousWriter.IntegerEntry(tag, 9)));
        }

        var file = PreviousWriter.Compose([], entries);
        // The whole entry would be 65 bytes, so 20 of them hold the tag and the length but not the
        // body that length promises. Reading must stop here and report damage.
        return [.. file, .. PreviousWriter.TransformEntry("5", Room(6)[5]!.Value)[..20]];
    }

    private static void OpenRoom(MemoryDataFolder folder) => TestGame.OpenStoreRoom(folder, TestGame.Sprites("kitchen_fridge", "kitchen_stove"));

    private static void AddItems(SaveManager store, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var item = store.CreateRandomPrefab("item");
            item.Transform.Position = new Vector3(i % 18, i % 9, -i);
            item.Transform.LocalScale = new Vector3(1 + (i % 5 * 0.25f), 1 + (i % 5 * 0.25f), 1);
            item.GetComponent<SpriteRenderer>()!.FlipX = i % 3 == 0;
            item.Tag = OddTags[i % OddTags.Length];
            // Each seventh item gets a non-ASCII name that is not among the two sprites of the
            // room.
            store.AddPrefab(item, i % 7 == 0 ? $"kitchen_Ünïcode_{i}" : "kitchen_fridge");
        }
    }

    /// <summary>
    /// Reads the live items, so it must run while the store still holds the room that was saved. No
    /// element is null, so each item yields an entry.
    /// </summary>
    private static StoredTransform?[] StoredOf(SaveManager store) =>
        store.createdPrefabs.Select(i => (StoredTransform?)new StoredTransform(i.Transform.LocalPosition, i.Transform.LocalRotation, i.Transform.LocalScale, i.Tag)).ToArray();

    /// <summary>The transforms file as the game wrote it before: one entry object per saved entry, each built through a binary writer.</summary>
    private static class PreviousWriter
    {
        /// <summary>
        /// Null items get no entry but still count and keep their index: 20 items with 3 and 6 null
        /// give 18 item entries and a count of 20, with no tags "3" and "6".
        /// </summary>
        public static List<(string Tag, byte[] Bytes)> RoomEntries(StoredTransform?[] items)
        {
            var entries = new List<(string, byte[])> { (SaveManager.CountTag, IntegerEntry(SaveManager.CountTag, items.Length)) };
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i] is { } t)
                {
                    var tag = i.ToString(CultureInfo.InvariantCulture);
                    entries.Add((tag, TransformEntry(tag, t)));
                }
            }

            return entries;
        }

        public static byte[] Compose(byte[] existing, List<(string Tag, byte[] Bytes)> saved) => Compose(existing, saved, out _);

        /// <summary>
        /// Writes the saved entries last to first, then the old entries whose tags were not saved,
        /// in file order. Saving count, 0, 1 over a file of 2, 1, 0, count gives 1, 0, count, 2.
        /// </summary>
        public static byte[] Compose(byte[] existing, List<(string Tag, byte[] Bytes)> saved, out bool damaged)
        {
            var savedTags = new HashSet<string>(StringComparer.Ordinal);
            using var buffer = new MemoryStream();
            for (var i = saved.Count - 1; i >= 0; i--)
            {
                // Walking backwards makes the latest of two entries with one tag win, because Add
                // refuses the earlier one.
                if (savedTags.Add(saved[i].Tag))
                {
                    buffer.Write(saved[i].Bytes);
                }
            }

            damaged = false;
            var at = 0;
            foreach (var (tag, length) in EntriesOf(existing))
            {
                if (length < 0)
                {
                    // Everything from the unreadable entry on is dropped, as its length is unknown
                    // and no later entry can be located.
                    damaged = true;
                    break;
                }

                if (!savedTags.Contains(tag))
                {
                    buffer.Write(existing, at, length);
                }

                // Replaced entries must be stepped over too, or the next copy would start at the
                // wrong byte.
                at += length;
            }

            return buffer.ToArray();
        }

        /// <summary>Each whole entry's tag and length in file order; a length of −1 where the file stops reading.</summary>
        private static IEnumerable<(string Tag, int Length)> EntriesOf(byte[] file)
        {
            // The strict decoder turns invalid UTF-8 in a tag into an exception, which ends the
            // reading instead of yielding an altered tag.
            var reader = new BinaryReader(new MemoryStream(file), new UTF8Encoding(false, throwOnInvalidBytes: true));
            while (reader.BaseStream.Position < file.Length)
            {
                var start = reader.BaseStream.Position;
                string? tag = null;
                try
                {
                    if (reader.ReadByte() == EntryMarker)
                    {
                        tag = reader.ReadString();
                        var length = reader.ReadInt32();
                        var end = reader.BaseStream.Position + length;
                        // The order of the tests matters: a negative or too short length and an
                        // end past the file are ruled out before the terminator is indexed. The
                        // sum is a long, so a huge length cannot overflow.
                        if (length < 6 || end > file.Length || file[end - 1] != Terminator)
                        {
                            tag = null;
                        }
                        else
                        {
                            reader.BaseStream.Position = end;
                        }
                    }
                }
                catch (Exception ex) when (ex is EndOfStreamException or DecoderFallbackException or FormatException)
                {
                    // The tag may already have been read when the length runs out, so it is
                    // cleared here. Null carries the failure out of the try, where an iterator
                    // with a catch may not yield.
                    tag = null;
                }

                if (tag is null)
                {
                    yield return (string.Empty, -1);
                    yield break;
                }

                yield return (tag, (int)(reader.BaseStream.Position - start));
            }
        }

        public static byte[] IntegerEntry(string tag, int value) => Build(tag, IntegerKind, BitConverter.GetBytes(value));

        /// <summary>
        /// The first argument keys the entry, while t.Tag is part of the payload. For an object tag
        /// "Player" the payload is 1 + 40 + 1 + 6 = 48 bytes.
        /// </summary>
        public static byte[] TransformEntry(string tag, StoredTransform t)
        {
            using var buffer = new MemoryStream();
            using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
            {
                w.Write((byte)4);
                foreach (var f in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W, t.Scale.X, t.Scale.Y, t.Scale.Z })
                {
                    w.Write(f);
                }

                w.Write(t.Tag);
            }

            return Build(tag, TransformKind, buffer.ToArray());
        }

        private static byte[] Build(string tag, uint kind, byte[] payload)
        {
            using var buffer = new MemoryStream();
            using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(EntryMarker);
                w.Write(tag);
                // The length counts what follows it: the payload plus one byte for KindFollows,
                // four for the kind and one for the terminator. An integer entry therefore stores
                // 10.
                w.Write(payload.Length + 6);
                w.Write(KindFollows);
                w.Write(kind);
                w.Write(payload);
                w.Write(Terminator);
            }

            return buffer.ToArray();
        }
    }
}
