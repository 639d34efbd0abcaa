using System.Formats.Nrbf;

namespace Brimblewood.Store;

/// <summary>
/// Reads a room record from a binary object stream with the runtime's safe
/// decoder: it never creates types named by the file, and reading stops at the
/// end record, so bytes after it are ignored. Only the shape matters — a root
/// class "ObjectData" whose members "name" and "IsFlip" are lists of texts and
/// of flags — not which library or writer produced it. Anything else, and every
/// damaged file, fails with a <see cref="StoreFormatException"/>.
/// </summary>
public static class RecordFileReader
{
    public static ObjectData Read(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
            if (root.TypeName.FullName != Nrbf.RecordClassName || !root.HasMember("name") || !root.HasMember("IsFlip"))
            {
                throw new StoreFormatException($"the file holds a {root.TypeName.FullName}, not a room record");
            }

            return new ObjectData
            {
                name = ReadList<string>(root.GetClassRecord("name"), "names", bytes.Length),
                IsFlip = ReadList<bool>(root.GetClassRecord("IsFlip"), "mirror flags", bytes.Length),
            };
        }
        catch (StoreFormatException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException and not StackOverflowException)
        {
            throw new StoreFormatException($"the file is not a readable room record ({ex.GetType().Name}: {ex.Message})");
        }
    }

    private static TrackedList<T> ReadList<T>(ClassRecord? list, string what, int fileLength)
    {
        if (list is null || !list.HasMember("_items") || !list.HasMember("_size")
            || list.GetSerializationRecord("_items") is not SZArrayRecord<T> storage)
        {
            throw new StoreFormatException($"the {what} are not stored as a list");
        }

        var size = list.GetInt32("_size");
        var version = list.HasMember("_version") ? list.GetInt32("_version") : 0;

        // Null runs let a tiny file claim a vast array; a real list's storage is never larger than its file.
        if (storage.Length > fileLength + 16 || size < 0 || size > storage.Length)
        {
            throw new StoreFormatException($"the {what} claim {size} entries in storage for {storage.Length}");
        }

        var items = storage.GetArray();
        for (var i = 0; i < size; i++)
        {
            if (items[i] is null)
            {
                throw new StoreFormatException($"entry {i} of the {what} is empty");
            }
        }

        return new TrackedList<T>(items.Take(size).Select(item => item!), storage.Length, version);
    }
}
