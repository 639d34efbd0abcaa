/*
 * Runs StoredDataCommand on data folders built by the tests and checks the JSON report it writes.
 * The fixture mixes whole, cut-off and missing files, so a single report shows values, errors and
 * nulls side by side. Other tests write settings files by hand, with damage, comments or broken
 * names. Snapshots taken before and after show that a report leaves the folder unchanged. Render
 * returns the report as text, and Compact strips its layout so that parts of it can be compared as
 * strings.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brimblewood.Desktop.Services;
using Brimblewood.Desktop.StoredData;
using Brimblewood.Engine.Services;
using Brimblewood.Store;
using static Brimblewood.Store.TaggedEntryFile;

namespace Brimblewood.Desktop.Tests.Inspect;

public class StoredDataCommandTests
{
    private static readonly StoredTransform Bed = new(new Vector3(3.5f, 4, -7), Quaternion.Identity, new Vector3(1.2f, 1.2f, 1), "Player");
    /// <summary>
    /// The rotation has unit length (0.36 + 0.64 = 1) and the negative x scale mirrors the object,
    /// so the report must carry signs and fractions through unchanged.
    /// </summary>
    private static readonly StoredTransform Lamp = new(new Vector3(12, 2.25f, -9), new Quaternion(0, 0, 0.6f, 0.8f), new Vector3(-1, 1, 1), "Player");

    /// <summary>
    /// Names and flips are parallel lists, so each name is added together with its flag. The
    /// bathroom gets no files or settings at all, and the kitchen only one setting.
    /// </summary>
    private static void WriteFixture(string root)
    {
        var folder = new DiskDataFolder(root);
        var record = new ObjectData();
        record.name.Add("bed_blue");
        record.IsFlip.Add(false);
        record.name.Add("lamp_tall");
        record.IsFlip.Add(true);
        folder.WriteAllBytes("SaveFile_Bedroom.dat", RecordFileWriter.Write(record));
        folder.WriteAllBytes("SavedPrefabs_Bedroom.txt", Compose([], [IntegerEntry("prefabCount", 2), TransformEntry("0", Bed), TransformEntry("1", Lamp)], out _));

        // The living room's record is cut short; its transforms file breaks off in its last entry, the count.
        folder.WriteAllBytes("SaveFile_LivingRoom.dat", RecordFileWriter.Write(record)[..40]);
        // Compose puts the last entry given first in the file, so the count ends up at the end and
        // the cut below damages it while the lamp stays whole.
        var living = Compose([], [IntegerEntry("prefabCount", 1), TransformEntry("0", Lamp)], out _);
        folder.WriteAllBytes("SavedPrefabs_LivingRoom.txt", living[..^10]);

        folder.WriteAllBytes("settings.json", JsonSettingsStore.Serialise(
            [new("Bedroom_Border", 0), new("Bedroom_Floor", 2), new("Bedroom_Wall", 5), new("Kitchen_Wall", 1), new("SaveLayer", -14)]));
        folder.WriteAllBytes("TempImages/Bedroom.png", [0x89, 0x50, 0x4E, 0x47]);
        // The last line has no line break after it and must still be counted as the third event.
        folder.WriteAllBytes("analytics/events.jsonl", Encoding.UTF8.GetBytes("{\"event\":\"PlayButtonClicked\"}\n{\"event\":\"SelectedBedroom\"}\n{\"event\":\"BackSelection\"}"));
    }

    [Fact]
    public void Inspect_prints_every_room_setting_and_picture_and_changes_nothing()
    {
        using var temp = new TempFolder();
        WriteFixture(temp.Path);

        // Inspecting is for a game that may be running: its lock neither stops the report nor shows in it.
        Assert.True(DataFolderLock.TryTake(temp.Path, out var runningGame));
        using var held = runningGame;
        // Taken after the lock, so that whatever the lock leaves in the folder is in both
        // snapshots.
        var before = FolderSnapshot.Of(temp.Path);
        var output = new StringWriter();

        // The result is 0 although the living room's files are damaged: damage is reported in the
        // JSON, not through the exit code.
        Assert.Equal(0, StoredDataCommand.Run(temp.Path, output));

        Assert.Equal(before, FolderSnapshot.Of(temp.Path));
        var text = output.ToString();
        Assert.EndsWith("}\n", text);
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        Assert.Equal(temp.Path, root.GetProperty("dataDir").GetString());
        Assert.Equal(-14, root.GetProperty("settings").GetProperty("SaveLayer").GetInt32());
        Assert.Equal(5, root.GetProperty("settings").EnumerateObject().Count());
        Assert.Equal(3, root.GetProperty("analyticsEvents").GetInt32());

        var rooms = root.GetProperty("rooms").EnumerateArray().ToArray();
        Assert.Equal(["Bedroom 3", "LivingRoom 4", "Bathroom 5", "Kitchen 6"], rooms.Select(r => $"{r.GetProperty("scene").GetString()} {r.GetProperty("buildIndex").GetInt32()}"));

        var bedroom = rooms[0];
        Assert.Equal("SaveFile_Bedroom.dat", bedroom.GetProperty("recordFile").GetString());
        // A record is shown as parallel lists, where the flip at an index belongs to the name at
        // the same index.
        Assert.Equal("{\"name\":[\"bed_blue\",\"lamp_tall\"],\"IsFlip\":[false,true]}", Compact(bedroom.GetProperty("record")));
        Assert.Equal(JsonValueKind.Null, bedroom.GetProperty("recordError").ValueKind);
        Assert.Equal("SavedPrefabs_Bedroom.txt", bedroom.GetProperty("transformsFile").GetString());
        // Entries appear in file order, which is why tag 1 comes before tag 0.
        Assert.Equal(
            "{\"prefabCount\":2,\"entries\":["
            + "{\"tag\":\"1\",\"position\":[12,2.25,-9],\"rotation\":[0,0,0.6,0.8],\"scale\":[-1,1,1],\"objectTag\":\"Player\"},"
            + "{\"tag\":\"0\",\"position\":[3.5,4,-7],\"rotation\":[0,0,0,1],\"scale\":[1.2,1.2,1],\"objectTag\":\"Player\"}]}",
            Compact(bedroom.GetProperty("transforms")));
        Assert.Equal("{\"floor\":2,\"wall\":5,\"border\":0}", Compact(bedroom.GetProperty("surfaces")));
        Assert.Equal("TempImages/Bedroom.png", bedroom.GetProperty("picture").GetString());

        var living = rooms[1];
        Assert.Equal(JsonValueKind.Null, living.GetProperty("record").ValueKind);
        Assert.False(string.IsNullOrEmpty(living.GetProperty("recordError").GetString()));
        // The count is lost with the damaged end, but the entry before it is still reported.
        Assert.Equal(
            "{\"prefabCount\":null,\"entries\":[{\"tag\":\"0\",\"position\":[12,2.25,-9],\"rotation\":[0,0,0.6,0.8],\"scale\":[-1,1,1],\"objectTag\":\"Player\"}]}",
            Compact(living.GetProperty("transforms")));
        // The whole lamp entry fills bytes 0 to 60, so the damaged count begins at byte 61.
        Assert.StartsWith("the file is damaged after byte 61: entry \"prefabCount\" at byte 61", living.GetProperty("transformsError").GetString());

        var kitchen = rooms[3];
        // Files that do not exist are no error: the values and the error fields are both null. Of
        // the surfaces, only the one that was stored has a number.
        Assert.Equal(
            "{\"record\":null,\"recordError\":null,\"transforms\":null,\"transformsError\":null,\"surfaces\":{\"floor\":null,\"wall\":1,\"border\":null},\"picture\":null}",
            Compact(kitchen, "record", "recordError", "transforms", "transformsError", "surfaces", "picture"));

        // A second run gives the same text, so the report does not change from one run to the
        // next.
        Assert.Equal(text, Render(temp.Path));
    }

    [Fact]
    public void A_damaged_settings_file_is_reported_and_left_where_it_is_and_a_missing_folder_is_not_made()
    {
        using var temp = new TempFolder();
        // The text stops inside the second key, so Mute is the only complete setting. That is the
        // 1 in the message below.
        File.WriteAllText(temp.File("settings.json"), "{\"Mute\": 1, \"Sa");
        var before = FolderSnapshot.Of(temp.Path);

        using var json = JsonDocument.Parse(Render(temp.Path));

        // The game keeps the settings before the damage, and the report shows them.
        Assert.Equal(before, FolderSnapshot.Of(temp.Path));
        Assert.Equal("{\"Mute\":1}", Compact(json.RootElement.GetProperty("settings")));
        Assert.Contains("move the file aside and keep the 1 settings it can read", json.RootElement.GetProperty("settingsError").GetString());
        Assert.Empty(json.RootElement.GetProperty("settingsWarnings").EnumerateArray());
        Assert.Equal(0, json.RootElement.GetProperty("analyticsEvents").GetInt32());

        var missing = temp.File("never-made");
        var errors = new StringWriter();
        // A missing folder still returns 0. The notice goes to the separate error writer, which
        // keeps it out of the JSON output.
        Assert.Equal(0, StoredDataCommand.Run(missing, TextWriter.Null, errors));
        Assert.False(Directory.Exists(missing));
        Assert.Contains("there is no data folder", errors.ToString());
    }

    [Fact]
    public void Settings_as_an_editor_leaves_them_are_reported_as_the_game_reads_them()
    {
        using var temp = new TempFolder();
        // Combines a byte order mark, both comment styles and a trailing comma, none of which
        // strict JSON parsing accepts.
        File.WriteAllBytes(temp.File("settings.json"), [0xEF, 0xBB, 0xBF, .. "{\n  // the player's walls\n  \"Bedroom_Wall\": 2,\n  /* hushed */ \"Mute\": 1,\n}\n"u8]);

        using var json = JsonDocument.Parse(Render(temp.Path));

        Assert.Equal("{\"Bedroom_Wall\":2,\"Mute\":1}", Compact(json.RootElement.GetProperty("settings")));
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("settingsError").ValueKind);
    }

    [Fact]
    public void A_setting_whose_name_is_not_text_is_reported_escaped_and_the_rest_is_read_as_the_game_reads_it()
    {
        using var temp = new TempFolder();
        byte[] settings =
        [
            .. "{\"Bedroom_Wall\": 2, \"bad"u8, 0xFF, 0xC3, .. "\\u001b\": 1, \"half\\ud800\": 3, "u8,
            .. "\"title\\u001b]0;t\\u0007\\r\": \"x\", \"csi"u8, 0xC2, 0x9B, .. "\": 4, \"Mute\": 1}"u8,
        ];
        File.WriteAllBytes(temp.File("settings.json"), settings);
        var before = FolderSnapshot.Of(temp.Path);

        using var json = JsonDocument.Parse(Render(temp.Path));

        Assert.Equal(before, FolderSnapshot.Of(temp.Path));
        var root = json.RootElement;
        // The control character is kept because its name is valid text, and the JSON writer
        // escapes it. Mute comes before csi although it is last in the file.
        Assert.Equal("{\"Bedroom_Wall\":2,\"Mute\":1,\"csi\\u009B\":4}", Compact(root.GetProperty("settings")));
        Assert.Equal(JsonValueKind.Null, root.GetProperty("settingsError").ValueKind);
        Assert.Equal(
        [
            "the setting named \"bad\\xff\\xc3\\u001b\" has a name that is not text (bytes that are not UTF-8, or half a character) and is skipped",
            "the setting named \"half\\ud800\" has a name that is not text (bytes that are not UTF-8, or half a character) and is skipped",
            "\"title\\u001b]0;t\\u0007\\u000d\" is not a 32-bit whole number and is skipped",
        ],
        root.GetProperty("settingsWarnings").EnumerateArray().Select(w => w.GetString()));
        Assert.Equal(2, root.GetProperty("rooms")[0].GetProperty("surfaces").GetProperty("wall").GetInt32());
    }

    /// <summary>
    /// Drops the exit code, so a test that cares about it calls Run itself.
    /// </summary>
    private static string Render(string root)
    {
        var output = new StringWriter();
        StoredDataCommand.Run(root, output);
        return output.ToString();
    }

    /// <summary>
    /// Without names the whole element is written. With names, only those properties are, in the
    /// order given, and a property missing from the report throws, which keeps it distinct from one
    /// that is null.
    /// </summary>
    private static string Compact(JsonElement element, params string[] only)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is disposed, so this inner block must close before
        // the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            if (only.Length == 0)
            {
                element.WriteTo(writer);
            }
            else
            {
                writer.WriteStartObject();
                foreach (var name in only)
                {
                    writer.WritePropertyName(name);
                    element.GetProperty(name).WriteTo(writer);
                }

                writer.WriteEndObject();
            }
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
