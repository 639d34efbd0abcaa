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
            var file = bytes.ToArray();
            using var stream = new MemoryStream(file, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
            if (root.TypeName.FullName != Nrbf.RecordClassName || !root.HasMember("name") || !root.HasMember("IsFlip"))
            {
                throw new StoreFormatException($"the file holds a {root.TypeName.FullName}, not a room record");
            }

            return new ObjectData
            {
                name = ReadNames(root.GetClassRecord("name"), file),
                IsFlip = ReadFlags(root.GetClassRecord("IsFlip")),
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

    /// <summary>
    /// What can still be read of a record that <see cref="Read"/> refuses (see
    /// <see cref="SalvagedRecord"/>), or null when not one name of it reads.
    /// </summary>
    public static SalvagedRecord? Salvage(ReadOnlySpan<byte> bytes) => RecordSalvage.Read(bytes);

    /// <summary>
    /// The names before the list's size. Their storage keeps the list's capacity,
    /// which may be far larger than the names: its empty slots are taken from the
    /// file without being set aside one by one.
    /// </summary>
    private static TrackedList<string> ReadNames(ClassRecord? list, byte[] file)
    {
        var (storage, size, version) = Parts<string>(list, "names");
        var names = NameSlots.TryRead(file, size) ?? UsedSlots(storage, size, file.Length);
        return new TrackedList<string>(names, storage.Length, version);
    }

    /// <summary>The flags before the list's size; their storage holds one byte a slot, so the file pays for every slot it claims.</summary>
    private static TrackedList<bool> ReadFlags(ClassRecord? list)
    {
        var (storage, size, version) = Parts<bool>(list, "mirror flags");
        return new TrackedList<bool>(storage.GetArray().Take(size), storage.Length, version);
    }

    /// <summary>
    /// A list's storage, size and counter. The decoder already refuses storage
    /// longer than a list can hold; a size beyond the storage is no list at all.
    /// </summary>
    private static (SZArrayRecord<T> Storage, int Size, int Version) Parts<T>(ClassRecord? list, string what)
    {
        if (list is null || !list.HasMember("_items") || !list.HasMember("_size")
            || list.GetSerializationRecord("_items") is not SZArrayRecord<T> storage)
        {
            throw new StoreFormatException($"the {what} are not stored as a list");
        }

        var size = list.GetInt32("_size");
        var version = list.HasMember("_version") ? list.GetInt32("_version") : 0;
        if (size < 0 || size > storage.Length)
        {
            throw new StoreFormatException($"the {what} claim {size} entries in storage for {storage.Length}");
        }

        return (storage, size, version);
    }

    /// <summary>
    /// The names of a record laid out otherwise than its writers do, through the
    /// decoder's array of the whole storage: only when that storage is no larger
    /// than the file, since null runs let a tiny file claim a vast one.
    /// </summary>
    private static List<string> UsedSlots(SZArrayRecord<string> storage, int size, int fileLength)
    {
        if (storage.Length > fileLength + 16)
        {
            throw new StoreFormatException($"the names are laid out in an unusual way, in storage for {storage.Length} entries, more than a file of {fileLength} bytes can be read into");
        }

        var items = storage.GetArray();
        var names = new List<string>(size);
        for (var i = 0; i < size; i++)
        {
            names.Add(items[i] ?? throw new StoreFormatException($"entry {i} of the names is empty"));
        }

        return names;
    }
}
