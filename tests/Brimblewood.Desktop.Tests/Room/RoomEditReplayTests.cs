/*
 * Plays recorded or generated edits through the launcher and compares what the game leaves on
 * disk. Play writes the recording to a file, runs the whole game over a data folder and returns
 * that folder. The tests then read it either as raw bytes, for exact equality, or through Stored,
 * which parses the inspect command's output, for single values. Nothing is read from a running
 * game, so an edit counts only once it has been saved.
 */
using System.Text.Json;
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.StoredData;

namespace Brimblewood.Desktop.Tests.Room;

/// <summary>
/// Mouse and keyboard edits played into the real bedroom, headless, from the
/// recordings under Replays/. The tool tab's first item buttons sit at
/// (1592, 204), (1707, 204) and (1592, 318); a new item appears at (900, 480).
/// The room is on the screen by frame 200.
/// Edits are a second apart, so every state of the room is saved by the autosave.
/// </summary>
public sealed class RoomEditReplayTests : IDisposable
{
    private const string Room = "Bedroom";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so run names such as \"undone\" can
    /// be used again in another test without sharing a folder.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", name));

    /// <summary>Plays the recording into the bedroom over a data folder of a player past the tutorial; the game quits 30 frames after its last event.</summary>
    private string Play(string run, string recording, string? dataDir = null)
    {
        // Without a data folder the run gets a new one named after it. A folder that already
        // exists is used as it stands, settings included, which is how a second visit to the same
        // room is played.
        dataDir ??= _temp.File(run);
        if (!Directory.Exists(dataDir))
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{\n  \"FirstTimeGame\": 1,\n  \"TutClear\": 1\n}");
        }

        var replay = _temp.File(run + ".jsonl");
        File.WriteAllText(replay, recording);
        Assert.True(LaunchOptions.TryParse(["--headless", "--replay", replay, "--data-dir", dataDir, "--seed", "7", "--scene", Room], out var options, out var error), error);
        var errors = new StringWriter();
        // The launcher's error text becomes the assertion message, so a failed run tells its
        // reason.
        Assert.True(GameLauncher.Run(options, errors, _ => null) == 0, errors.ToString());
        return dataDir;
    }

    private static byte[] RecordFile(string dataDir) => File.ReadAllBytes(Path.Combine(dataDir, $"SaveFile_{Room}.dat"));

    private static byte[] TransformsFile(string dataDir) => File.ReadAllBytes(Path.Combine(dataDir, $"SavedPrefabs_{Room}.txt"));

    /// <summary>The bedroom as inspect prints it: record and transforms.</summary>
    private static JsonElement Stored(string dataDir)
    {
        using var json = JsonDocument.Parse(StoredDataCommand.Render(dataDir));
        // The clone outlives the parsed document, which is disposed when this method returns; an
        // element that was not cloned could no longer be read.
        return json.RootElement.GetProperty("rooms").EnumerateArray().Single(r => r.GetProperty("scene").GetString() == Room).Clone();
    }

    /// <summary>
    /// Raw text is compared, so a number written differently or an entry in another order counts as
    /// a change.
    /// </summary>
    private static string RoomText(JsonElement room) =>
        room.GetProperty("record").GetRawText() + "\n" + room.GetProperty("transforms").GetRawText();

    private static bool[] Flags(JsonElement room) => [.. room.GetProperty("record").GetProperty("IsFlip").EnumerateArray().Select(f => f.GetBoolean())];

    /// <summary>
    /// Presses an item button and lets go four frames later. Only button 0, at (1592, 204), is
    /// supported; others throw. The text ends with a line break, so more events can be appended
    /// directly.
    /// </summary>
    private static string Item(int frame, int button) => button == 0
        ? $"{{\"frame\":{frame},\"type\":\"down\",\"x\":1592,\"y\":204}}\n{{\"frame\":{frame + 4},\"type\":\"up\",\"x\":1592,\"y\":204}}\n"
        : throw new ArgumentOutOfRangeException(nameof(button));

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(-1, 0.85f)]
    public void The_wheel_over_an_item_grows_or_shrinks_it_to_the_panels_limit_and_no_further(int direction, float limit)
    {
        // Thirty notches, three frames apart, from frame 260 to 347. The limit has to be reached
        // within them, and the notches left over show that the size stays there.
        var wheel = string.Concat(Enumerable.Range(0, 30).Select(i => $"{{\"frame\":{260 + (i * 3)},\"type\":\"wheel\",\"x\":900,\"y\":480,\"delta\":{direction}}}\n"));

        var dataDir = Play("wheel", Item(200, 0) + wheel);

        var scale = Stored(dataDir).GetProperty("transforms").GetProperty("entries").EnumerateArray().Single(e => e.GetProperty("tag").GetString() == "0").GetProperty("scale");
        Assert.Equal([limit, limit], scale.EnumerateArray().Take(2).Select(v => v.GetSingle()));
    }

    [Fact]
    public void A_right_click_on_an_item_mirrors_it_in_the_record_and_a_second_one_back()
    {
        // The doubled braces become single ones in string.Format, which fills in only the frames
        // of the press and the release.
        const string rightClick = "{{\"frame\":{0},\"type\":\"down\",\"x\":900,\"y\":480,\"button\":\"right\"}}\n{{\"frame\":{1},\"type\":\"up\",\"x\":900,\"y\":480,\"button\":\"right\"}}\n";

        var once = Play("once", Item(200, 0) + string.Format(System.Globalization.CultureInfo.InvariantCulture, rightClick, 260, 264));
        var twice = Play("twice", Item(200, 0) + string.Format(System.Globalization.CultureInfo.InvariantCulture, rightClick, 260, 264) + string.Format(System.Globalization.CultureInfo.InvariantCulture, rightClick, 320, 324));

        // One item was added, so the record must hold exactly one flag.
        Assert.Equal([true], Flags(Stored(once)));
        Assert.Equal([false], Flags(Stored(twice)));
    }

    [Fact]
    public void Delete_then_ctrl_z_restores_the_item_exactly_in_the_files_and_after_a_restart()
    {
        // Both runs start from an empty room and share the same first edits, so the only
        // difference is the delete and its undo. The recordings are joined with no separator, so
        // the first has to end with a line break.
        var before = Play("before", Fixture("two-items.jsonl"));
        var undone = Play("undone", Fixture("two-items.jsonl") + Fixture("delete-then-undo.jsonl"));

        Assert.Equal(RecordFile(before), RecordFile(undone));
        Assert.Equal(TransformsFile(before), TransformsFile(undone));
        // Equal files could also both be empty; the count shows that two items are really there.
        Assert.Equal(2, Stored(undone).GetProperty("record").GetProperty("name").GetArrayLength());

        // The next visit brings the room back from the files alone.
        Play("restart", "{\"frame\":220,\"type\":\"move\",\"x\":10,\"y\":10}\n", undone);
        // The restart ran over the undone folder itself, so this compares the room after being
        // loaded and played once more with the one never deleted from.
        Assert.Equal(RoomText(Stored(before)), RoomText(Stored(undone)));
    }

    [Fact]
    public void Ten_mixed_edits_undone_to_the_start_and_redone_to_the_end_leave_the_files_byte_for_byte()
    {
        // Each run replays the ten edits from the start in its own folder, so the three end states
        // can be compared side by side.
        var edited = Play("edited", Fixture("ten-edits.jsonl"));
        var undone = Play("undone", Fixture("ten-edits.jsonl") + Fixture("undo-ten.jsonl"));
        var redone = Play("redone", Fixture("ten-edits.jsonl") + Fixture("undo-ten.jsonl") + Fixture("redo-ten.jsonl"));

        var room = Stored(edited);
        Assert.Equal(2, room.GetProperty("record").GetProperty("name").GetArrayLength());
        Assert.Equal([true, true], Flags(room));
        // An empty room here proves that the undo went all the way back, so the redone files below
        // were rebuilt by the redo and not just left alone.
        Assert.Equal(0, Stored(undone).GetProperty("record").GetProperty("name").GetArrayLength());
        Assert.Equal(0, Stored(undone).GetProperty("transforms").GetProperty("prefabCount").GetInt32());
        Assert.Equal(RecordFile(edited), RecordFile(redone));
        Assert.Equal(TransformsFile(edited), TransformsFile(redone));
    }
}
