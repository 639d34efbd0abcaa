/*
 * Checks that placed items and the depth counter come back usable when their stored values are
 * extreme. StoredRoom writes a record file and a transforms file into an in-memory folder,
 * TestRoom.Open restores a room from them, and the tests compare the restored transforms and
 * search a MemoryLogSink for range messages. Out-of-range values must be brought in and logged;
 * values at the limits must pass untouched and unlogged. The sink is attached as the room opens,
 * since the restoring happens there.
 */
using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Brimblewood.Store;
using Brimblewood.Tests.Room;

namespace Brimblewood.Tests.Store;

/// <summary>Stored transforms and depth counters out of any sane range, as a hand edit or a damaged disk leaves them.</summary>
public class StoredRangeTests
{
    private const float NaN = float.NaN, Inf = float.PositiveInfinity;

    private static readonly Quaternion Turn = Quaternion.Identity;

    private static readonly Vector3 Size = Vector3.One;

    /// <summary>A stored transform, and the one the item comes back with.</summary>
    private sealed record Case(Vector3 Place, Quaternion Rotation, Vector3 Scale, Vector3 KeptPlace, Quaternion KeptRotation, Vector3 KeptScale);

    /// <summary>
    /// Numbers are corrected one by one: in the first case x and y go to the limits 0.1 and 9.5
    /// while z stays -3. An infinite number goes to its nearest limit, but NaN has none and takes a
    /// default: 9, 6 and 499 for a place, 1 for a size. The last rotation has length 2, as 1.2² +
    /// 1.6² = 4, so halving it gives 0.6 and 0.8; zero and NaN rotations become the identity.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a place far outside the room"] = new(new(-500, 1e6f, -3), Turn, Size, new(0.1f, 9.5f, -3), Turn, Size),
        ["a place that is not a number"] = new(new(NaN, NaN, NaN), Turn, Size, new(9, 6, 499), Turn, Size),
        ["an infinite place, behind the room"] = new(new(Inf, 4, Inf), Turn, Size, new(18f, 4, 499), Turn, Size),
        ["a place behind the room's surfaces"] = new(new(5, 5, 999), Turn, Size, new(5, 5, 499), Turn, Size),
        ["size 0"] = new(new(5, 5, -1), Turn, new(0, 0, 0), new(5, 5, -1), Turn, new(0.85f, 0.85f, 0)),
        ["size -1"] = new(new(5, 5, -1), Turn, new(-1, -1, 1), new(5, 5, -1), Turn, new(0.85f, 0.85f, 1)),
        ["size 100"] = new(new(5, 5, -1), Turn, new(100, 100, 0), new(5, 5, -1), Turn, new(3f, 3f, 0)),
        ["a size that is not a number"] = new(new(5, 5, -1), Turn, new(NaN, Inf, NaN), new(5, 5, -1), Turn, new(1, 3f, 1)),
        ["a zero quaternion"] = new(new(5, 5, -1), new(0, 0, 0, 0), Size, new(5, 5, -1), Quaternion.Identity, Size),
        ["a quaternion that is not a number"] = new(new(5, 5, -1), new(NaN, 0, 0, 1), Size, new(5, 5, -1), Quaternion.Identity, Size),
        ["a quaternion twice unit length"] = new(new(5, 5, -1), new(0, 0, 1.2f, 1.6f), Size, new(5, 5, -1), new(0, 0, 0.6f, 0.8f), Size),
    };

    public static TheoryData<string> OutOfRange => [.. Cases.Keys];

    /// <summary>
    /// Builds two files that agree with each other: one name and one flip flag per item in the
    /// record, and the item count plus one entry per item, tagged "0", "1" and so on, in the
    /// transforms file. Names wrap round the catalogue when there are more items than sprites.
    /// </summary>
    private static MemoryDataFolder StoredRoom(params TaggedEntryFile.StoredTransform[] items)
    {
        var folder = new MemoryDataFolder();
        var record = new ObjectData();
        var entries = new List<TaggedEntryFile.Entry> { TaggedEntryFile.IntegerEntry(SaveManager.CountTag, items.Length) };
        for (var i = 0; i < items.Length; i++)
        {
            record.name.Add(TestRoom.Catalogue.spriteSet[i % TestRoom.Catalogue.spriteSet.Length].Name);
            record.IsFlip.Add(false);
            entries.Add(TaggedEntryFile.TransformEntry(i.ToString(System.Globalization.CultureInfo.InvariantCulture), items[i]));
        }

        folder.WriteAllBytes("SaveFile.dat", RecordFileWriter.Write(record));
        folder.WriteAllBytes("SavedPrefabs.txt", TaggedEntryFile.Compose([], entries, out _));
        return folder;
    }

    /// <summary>
    /// Picks out only range messages, so other lines logged while a room opens do not upset the
    /// counts.
    /// </summary>
    private static IEnumerable<string> RangeLines(MemoryLogSink lines) =>
        lines.Texts.Where(t => t.Contains("of \"SavedPrefabs.txt\" was stored", StringComparison.Ordinal));

    /// <summary>
    /// Compares raw bits, which is stricter than float equality: 0 and -0 differ here, and no
    /// rounding slips through.
    /// </summary>
    private static void AssertBits(Vector3 expected, Vector3 actual) =>
        Assert.Equal(
            new[] { expected.X, expected.Y, expected.Z }.Select(BitConverter.SingleToInt32Bits),
            new[] { actual.X, actual.Y, actual.Z }.Select(BitConverter.SingleToInt32Bits));

    /// <summary>The room's transforms keep every rotation at unit length, so a turn compares to within its last bits.</summary>
    private static void AssertTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(Math.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-6f, $"{expected} is not {actual}");

    /// <summary>
    /// Several numbers of an item may be wrong at once, as in a place of three NaNs, yet exactly
    /// one range line is expected, and the item must not be reported as lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_is_brought_into_the_room_with_one_log_line(string what)
    {
        var c = Cases[what];
        var folder = StoredRoom(new TaggedEntryFile.StoredTransform(c.Place, c.Rotation, c.Scale, "Player"));
        var lines = new MemoryLogSink();

        var room = TestRoom.Open(folder, extra: world => world.Log.AddSink(lines));

        var item = Assert.Single(room.Store.createdPrefabs);
        AssertBits(c.KeptPlace, item.Transform.Position);
        // AssertTurn takes the absolute dot product, because q and -q describe the same rotation.
        AssertTurn(c.KeptRotation, item.Transform.LocalRotation);
        AssertBits(c.KeptScale, item.Transform.LocalScale);
        Assert.Single(RangeLines(lines));
        Assert.DoesNotContain(lines.Texts, t => t.Contains("could not be restored", StringComparison.Ordinal));
    }

    /// <summary>An entry whose count of parts a damaged disk lowered: what is left is read, the rest is the new item's, and the item comes back.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_entry_short_of_some_of_its_parts_still_gives_its_item_back(byte parts)
    {
        var stored = new TaggedEntryFile.StoredTransform(new(5.25f, 3.5f, -7), new(0, 0, 0.6f, 0.8f), new(1.5f, 1.5f, 1), "Player");
        var folder = StoredRoom(stored);
        var file = folder.ReadAllBytes("SavedPrefabs.txt");
        // 5.25 serves as a needle: x is the first float of the value, right behind the byte that
        // counts the parts. That count is 4 for place, rotation, scale and tag text, and checking
        // it stops the test if the layout moves.
        var placeAt = file.AsSpan().IndexOf(BitConverter.GetBytes(5.25f));
        Assert.Equal(4, file[placeAt - 1]);
        // Only the count changes; the entry's length and the uncounted bytes stay, so the reader
        // must go by the count. With 1, the place is read while rotation and scale fall back to
        // the identity and one.
        file[placeAt - 1] = parts;
        folder.WriteAllBytes("SavedPrefabs.txt", file);
        var lines = new MemoryLogSink();

        var room = TestRoom.Open(folder, extra: world => world.Log.AddSink(lines));

        var item = Assert.Single(room.Store.createdPrefabs);
        AssertBits(parts > 0 ? stored.Position : new(9, 6, DepthCounter.Farthest), item.Transform.Position);
        AssertTurn(parts > 1 ? stored.Rotation : Quaternion.Identity, item.Transform.LocalRotation);
        AssertBits(parts > 2 ? stored.Scale : Vector3.One, item.Transform.LocalScale);
        // At 3 only the tag text is uncounted, and no message is expected for that.
        Assert.Equal(parts < 3, lines.Texts.Any(t => t.Contains("of \"SavedPrefabs.txt\" has no stored", StringComparison.Ordinal)));
    }

    [Fact]
    public void Values_at_the_edges_of_their_ranges_come_back_to_the_bit_without_a_log_line()
    {
        // The first two items sit at opposite ends of the ranges, which shows that the limits
        // themselves are allowed; the third lies between them. The second one's rotation is a
        // quarter turn about z.
        TaggedEntryFile.StoredTransform[] stored =
        [
            new(new(Drag.MinX, Drag.MinY, DepthCounter.Farthest), Turn, new(Addon.SmallestReach, Addon.SmallestReach, 0), "Player"),
            new(new(Drag.MaxX, Drag.MaxY, Drag.HeldDepth + 1), new(0, 0, 0.70710677f, 0.70710677f), new(Addon.LargestReach, Addon.LargestReach, 0), "Player"),
            new(new(7.3f, 2.1f, -12), Turn, new(1.65f, 1.65f, 1), "Player"),
        ];
        var lines = new MemoryLogSink();

        var room = TestRoom.Open(StoredRoom(stored), extra: world => world.Log.AddSink(lines));

        var items = room.Store.createdPrefabs;
        Assert.Equal(stored.Length, items.Count);
        for (var i = 0; i < stored.Length; i++)
        {
            AssertBits(stored[i].Position, items[i].Transform.Position);
            AssertTurn(stored[i].Rotation, items[i].Transform.LocalRotation);
            AssertBits(stored[i].Scale, items[i].Transform.LocalScale);
        }

        Assert.Empty(RangeLines(lines));
    }

    [Fact]
    public void A_room_made_with_the_control_panel_and_dragging_is_stored_and_restored_exactly()
    {
        var folder = new MemoryDataFolder();
        var room = TestRoom.Open(folder);
        var grown = room.Create(1, new Vector2(8, 6));
        var shrunk = room.Create(2, new Vector2(13, 4));
        room.Create(3, new Vector2(11, 8));
        foreach (var (item, grow) in new[] { (grown, true), (shrunk, false) })
        {
            var at = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
            room.Tap(at);
            room.Tap(at);
            var panel = room.World.FindComponent<Addon>()!;
            if (grow)
            {
                panel.ScalePlus(true);
            }
            else
            {
                panel.ScaleMinus(true);
            }

            // 400 steps with the scaling switched on run the size into its limit; both directions
            // are then switched off, whichever was on.
            room.Host.Step(400);
            panel.ScalePlus(false);
            panel.ScaleMinus(false);
            panel.DestroY();
            room.Host.Step(40);
        }

        // Carried off the side of the room, the last item is dropped at its edge.
        room.Press(new Vector2(11, 8));
        room.MoveTo(new Vector2(18.9f, 9));
        room.Release();
        var before = room.Store.createdPrefabs.Select(i => (i.Transform.Position, i.Transform.Rotation, i.Transform.LocalScale)).ToList();
        room.Store.OnSceneChangeSave();
        var lines = new MemoryLogSink();

        var reopened = TestRoom.Open(folder, extra: world => world.Log.AddSink(lines));

        var after = reopened.Store.createdPrefabs.Select(i => (i.Transform.Position, i.Transform.Rotation, i.Transform.LocalScale)).ToList();
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++)
        {
            AssertBits(before[i].Position, after[i].Position);
            Assert.Equal(before[i].Rotation, after[i].Rotation);
            AssertBits(before[i].LocalScale, after[i].LocalScale);
        }

        // The panel may leave a size a little above 3 or below 0.85. Such a size must come back as
        // it was, with no range line, even though a stored 100 becomes 3 and a stored 0 becomes
        // 0.85.
        Assert.InRange(after[0].LocalScale.X, 3f, 3.0501f);
        Assert.InRange(after[1].LocalScale.X, 0.7999f, 0.85f);
        Assert.Empty(RangeLines(lines));
    }

    /// <summary>A stored depth counter and the one the game counts on from.</summary>
    public static TheoryData<int, int> Counters => new()
    {
        { int.MinValue, -94999 },
        { int.MaxValue, 499 },
        { -95000, -94999 },
        { 998, 499 },
    };

    /// <summary>
    /// The settings store has a log of its own, so the sink sees only what Read writes, and exactly
    /// one line must name the stored value. -95000 is the tightest row, one past the limit of
    /// -94999.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counters))]
    public void A_depth_counter_beyond_the_depths_an_item_lies_at_is_read_within_them_with_a_log_line(int stored, int kept)
    {
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, new DebugLog());
        settings.SetInt("SaveLayer", stored);
        var lines = new MemoryLogSink();

        Assert.Equal(kept, DepthCounter.Read(settings, new DebugLog(lines)));
        Assert.Single(lines.Texts, t => t.Contains($"was {stored}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1234)]
    [InlineData(DepthCounter.Nearest)]
    [InlineData(DepthCounter.Farthest)]
    public void A_depth_counter_within_range_is_read_as_stored(int stored)
    {
        var settings = new JsonSettingsStore(new MemoryDataFolder(), new DebugLog());
        settings.SetInt("SaveLayer", stored);
        var lines = new MemoryLogSink();

        Assert.Equal(stored, DepthCounter.Read(settings, new DebugLog(lines)));
        Assert.Empty(lines.Texts);
    }

    /// <summary>
    /// Smaller z is nearer the camera and the counter runs downwards, so counting on from
    /// int.MinValue itself would wrap to a large positive depth behind the room. Brought in to
    /// -94999, it puts the first item there and the later ones in front.
    /// </summary>
    [Fact]
    public void Items_made_after_a_counter_stored_at_the_integer_limit_come_in_front_and_never_wrap_behind_the_room()
    {
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, new DebugLog());
        settings.SetInt("SaveLayer", int.MinValue);
        // The room is handed only the folder, so the counter has to be written out to it first.
        settings.Flush();
        var room = TestRoom.Open(folder);
        var old = room.Create(1, new Vector2(8, 6));
        var oldDepth = old.Transform.Position.Z;

        // ToList makes the 50 items now and only once, before the drag; a lazy query would create
        // them anew on each pass over it.
        var depths = Enumerable.Range(0, 50).Select(i => room.Create(2, new Vector2(5 + i % 10, 4)).Transform.Position.Z).ToList();
        room.Press(new Vector2(8, 6));
        room.MoveTo(new Vector2(8.5f, 6.5f));
        room.Release();

        var camera = room.World.Cameras.First!.Transform.Position.Z;
        Assert.Equal(-94999f, oldDepth);
        Assert.All(depths, z => Assert.InRange(z, camera + 1, oldDepth - 1));
        Assert.Equal(depths.OrderDescending(), depths);
        Assert.True(old.Transform.Position.Z < depths[^1]);
    }
}
