/*
 * Turns one room's stored files and settings into a JSON object, written straight into a writer
 * the caller has already placed inside an array. Write fixes the order of the properties, and each
 * helper adds its own at the writer's current position, so whatever a helper opens it must close
 * before returning. A missing file gives a null value with a null error. A file that cannot be
 * read puts the reason in recordError or transformsError instead, and the rest of the room is
 * still written.
 */
using System.Text.Json;
using Brimblewood.Store;

namespace Brimblewood.Desktop.StoredData;

/// <summary>One room's part of the inspection: its record, its transforms, its surfaces and its picture.</summary>
internal static class RoomReport
{
    /// <summary>
    /// The scene name alone selects the files and settings keys: "Attic" would read
    /// SaveFile_Attic.dat and Attic_Floor. The build index is only printed.
    /// </summary>
    public static void Write(Utf8JsonWriter json, ReadOnlyFiles files, StoredSettings settings, string scene, int buildIndex)
    {
        json.WriteStartObject();
        json.WriteString("scene", scene);
        json.WriteNumber("buildIndex", buildIndex);
        WriteRecord(json, files, RoomFiles.RecordFile(scene));
        WriteTransforms(json, files, RoomFiles.TransformsFile(scene));
        json.WriteStartObject("surfaces");
        // A key the settings do not hold comes out as null, which keeps it distinct from a stored
        // 0.
        WriteIntOrNull(json, "floor", settings.Get(RoomFiles.FloorKey(scene)));
        WriteIntOrNull(json, "wall", settings.Get(RoomFiles.WallKey(scene)));
        WriteIntOrNull(json, "border", settings.Get(RoomFiles.BorderKey(scene)));
        json.WriteEndObject();
        var picture = RoomFiles.Picture(scene);
        // Only the picture's existence is checked; the value is its path relative to the data
        // folder.
        StoredDataCommand.WriteStringOrNull(json, "picture", files.Exists(picture) ? picture : null);
        json.WriteEndObject();
    }

    private static void WriteRecord(Utf8JsonWriter json, ReadOnlyFiles files, string name)
    {
        json.WriteString("recordFile", name);
        ObjectData? record = null;
        string? error = null;
        if (files.Exists(name))
        {
            // The record is read completely before any of it is written, so a failure here cannot
            // leave a half-written object in the JSON.
            try
            {
                record = RecordFileReader.Read(files.Read(name));
            }
            catch (StoreFormatException ex)
            {
                error = ex.Message;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = $"the file could not be read: {ex.Message}";
            }
        }

        if (record is null)
        {
            json.WriteNull("record");
        }
        else
        {
            json.WriteStartObject("record");
            json.WriteStartArray("name");
            // Names and flips are written as two separate arrays, each at its own length, so a
            // mismatch in the file would show in the output.
            foreach (var itemName in record.name)
            {
                json.WriteStringValue(itemName);
            }

            json.WriteEndArray();
            json.WriteStartArray("IsFlip");
            foreach (var flip in record.IsFlip)
            {
                json.WriteBooleanValue(flip);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        StoredDataCommand.WriteStringOrNull(json, "recordError", error);
    }

    private static void WriteTransforms(Utf8JsonWriter json, ReadOnlyFiles files, string name)
    {
        json.WriteString("transformsFile", name);
        TransformsReport? report = null;
        string? error = null;
        if (files.Exists(name))
        {
            try
            {
                report = TransformsReport.Read(files.Read(name));
                // The report carries its own error, so unlike a record, transforms can appear
                // together with a reason in transformsError.
                error = report.Error;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = $"the file could not be read: {ex.Message}";
            }
        }

        if (report is null)
        {
            json.WriteNull("transforms");
        }
        else
        {
            json.WriteStartObject("transforms");
            // This is the report's own number, not a count of the entries written below.
            WriteIntOrNull(json, "prefabCount", report.PrefabCount);
            json.WriteStartArray("entries");
            foreach (var entry in report.Entries)
            {
                json.WriteStartObject();
                json.WriteString("tag", entry.Tag);
                // A part the entry lacks becomes null, not an empty array; a position of 1, 0, 2.5
                // becomes [1, 0, 2.5].
                WriteNumbers(json, "position", entry.Position is { } p ? [p.X, p.Y, p.Z] : null);
                WriteNumbers(json, "rotation", entry.Rotation is { } r ? [r.X, r.Y, r.Z, r.W] : null);
                WriteNumbers(json, "scale", entry.Scale is { } s ? [s.X, s.Y, s.Z] : null);
                StoredDataCommand.WriteStringOrNull(json, "objectTag", entry.ObjectTag);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        StoredDataCommand.WriteStringOrNull(json, "transformsError", error);
    }

    private static void WriteNumbers(Utf8JsonWriter json, string name, float[]? values)
    {
        if (values is null)
        {
            json.WriteNull(name);
            return;
        }

        json.WriteStartArray(name);
        foreach (var value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }

    private static void WriteIntOrNull(Utf8JsonWriter json, string name, int? value)
    {
        if (value is { } v)
        {
            json.WriteNumber(name, v);
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
