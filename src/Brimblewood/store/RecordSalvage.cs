namespace Brimblewood.Store;

/// <summary>
/// What a damaged room record still holds. <see cref="Data"/> has every name
/// read before the damage, in its own place: a name whose bytes are not valid
/// text stays in its slot (shown with replacement characters, so it names no
/// catalogue item) and is listed in <see cref="UnreadableNames"/>, so the names
/// after it keep pairing with their own transforms. Flags lost to the damage
/// are read as not mirrored and counted in <see cref="FlagsMissing"/>.
/// <see cref="Stop"/> says where reading stopped short of the end record, or is
/// null when the whole record was read.
/// </summary>
public sealed record SalvagedRecord(ObjectData Data, IReadOnlyList<int> UnreadableNames, int FlagsMissing, string? Stop);

/// <summary>
/// Reads what can be read of a room record the decoder refuses, walking the
/// plain layout every writer of the record lays down (see <see cref="NameSlots"/>)
/// record by record until the damage. It still refuses what the game never
/// wrote: the file must start as a record stream whose root is the room
/// record, and a list that claims more entries than its storage holds gives
/// nothing.
/// </summary>
internal static class RecordSalvage
{
    /// <summary>The names and flags before the damage, or null when not one name can be read.</summary>
    public static SalvagedRecord? Read(ReadOnlySpan<byte> file)
    {
        var found = new Found();
        string? stop;
        var reader = new ByteReader(file);
        try
        {
            if (reader.Byte() != Nrbf.SerializedStreamHeader)
            {
                return null;
            }

            found.RootId = reader.Int32();
            reader.Skip(12);
            stop = Walk(ref reader, found);
        }
        catch (StoreFormatException ex)
        {
            stop = ex.Message;
        }

        if (found.RootClass != Nrbf.RecordClassName || found.Names.Count == 0)
        {
            return null;
        }

        var missing = Math.Max(0, found.Names.Count - found.Flags.Count);
        found.Flags.AddRange(Enumerable.Repeat(false, missing));

        // The storage is written afresh at the next save, as large as what was read.
        var data = new ObjectData
        {
            name = new TrackedList<string>(found.Names, found.Names.Count, found.NameVersion),
            IsFlip = new TrackedList<bool>(found.Flags, found.Flags.Count, found.FlagVersion),
        };
        return new SalvagedRecord(data, found.Unreadable, missing, stop);
    }

    /// <summary>What the walk has found so far; it stays when the walk ends at damage.</summary>
    private sealed class Found
    {
        public int RootId;
        public string? RootClass;
        public int NameVersion;
        public int FlagVersion;
        public readonly Dictionary<(int Owner, string Member), int> References = [];
        public readonly Dictionary<(int Owner, string Member), int> Integers = [];
        public readonly Dictionary<int, string> Texts = [];
        public readonly List<string> Names = [];
        public readonly List<int> Unreadable = [];
        public readonly List<bool> Flags = [];

        /// <summary>The id of the root's list <paramref name="member"/>, once its reference has been read.</summary>
        public int? List(string member) => References.TryGetValue((RootId, member), out var list) ? list : null;

        /// <summary>The storage that the root's list <paramref name="member"/> keeps its entries in.</summary>
        public int? Storage(string member) =>
            List(member) is { } list && References.TryGetValue((list, "_items"), out var items) ? items : null;
    }

    /// <summary>Reads records up to the end record (null) or the first damage (what is wrong there).</summary>
    private static string? Walk(ref ByteReader reader, Found found)
    {
        while (true)
        {
            var at = reader.Position;
            if (reader.Remaining == 0)
            {
                return $"the file ends at byte {at}, before its end record";
            }

            var kind = reader.Byte();
            switch (kind)
            {
                case Nrbf.MessageEnd:
                    return null;
                case Nrbf.BinaryLibrary:
                    reader.Int32();
                    reader.Text();
                    break;
                case Nrbf.ClassWithMembersAndTypes or Nrbf.SystemClassWithMembersAndTypes:
                    if (!NameSlots.ReadClass(ref reader, kind == Nrbf.ClassWithMembersAndTypes, found.References, found.Texts, found.Integers, out var id, out var className))
                    {
                        return $"an object at byte {at} is not laid out as the game writes it";
                    }

                    if (id == found.RootId)
                    {
                        found.RootClass = className;
                    }

                    break;
                case Nrbf.BinaryObjectString:
                    found.Texts[reader.Int32()] = reader.Text();
                    break;
                case Nrbf.ArraySinglePrimitive:
                    if (ReadPrimitiveArray(ref reader, found) is { } primitiveDamage)
                    {
                        return primitiveDamage;
                    }

                    break;
                case Nrbf.ArraySingleString:
                {
                    var storage = reader.Int32();
                    var slots = reader.Int32();
                    if (storage == found.Storage("name"))
                    {
                        if (ReadNames(ref reader, found, slots) is { } nameDamage)
                        {
                            return nameDamage;
                        }
                    }
                    else if (!NameSlots.SkipSlots(ref reader, slots, found.Texts))
                    {
                        return $"a list of texts at byte {at} is not laid out as the game writes it";
                    }

                    break;
                }

                default:
                    return $"byte {at} starts no record of the file";
            }
        }
    }

    /// <summary>The names up to the list's size; one that is not valid text keeps its slot and is noted.</summary>
    private static string? ReadNames(ref ByteReader reader, Found found, int slots)
    {
        var list = found.List("name")!.Value;
        if (!found.Integers.TryGetValue((list, "_size"), out var size) || size < 0 || size > slots)
        {
            return $"the names claim {size} entries in storage for {slots}";
        }

        found.NameVersion = found.Integers.GetValueOrDefault((list, "_version"));
        while (found.Names.Count < size)
        {
            var at = reader.Position;
            switch (reader.Byte())
            {
                case Nrbf.BinaryObjectString:
                {
                    var id = reader.Int32();
                    if (!reader.TryText(out var text))
                    {
                        found.Unreadable.Add(found.Names.Count);
                    }

                    found.Texts[id] = text;
                    found.Names.Add(text);
                    break;
                }

                case Nrbf.MemberReference:
                    if (!found.Texts.TryGetValue(reader.Int32(), out var shared))
                    {
                        return $"entry {found.Names.Count} of the names, at byte {at}, refers to a name the file does not hold";
                    }

                    found.Names.Add(shared);
                    break;
                default:
                    return $"entry {found.Names.Count} of the names, at byte {at}, holds no name";
            }
        }

        return NameSlots.SkipSlots(ref reader, slots - size, found.Texts) ? null : "the empty slots after the names are damaged";
    }

    /// <summary>The mirror flags up to their list's size, or any other array of fixed-size values, which is skipped.</summary>
    private static string? ReadPrimitiveArray(ref ByteReader reader, Found found)
    {
        var at = reader.Position - 1;
        var storage = reader.Int32();
        var length = reader.Int32();
        var type = reader.Byte();
        if (storage == found.Storage("IsFlip") && type == Nrbf.Boolean && found.List("IsFlip") is { } list)
        {
            if (!found.Integers.TryGetValue((list, "_size"), out var size) || size < 0 || size > length)
            {
                return $"the mirror flags claim {size} entries in storage for {length}";
            }

            found.FlagVersion = found.Integers.GetValueOrDefault((list, "_version"));
            for (var i = 0; i < size; i++)
            {
                found.Flags.Add(reader.Bool());
            }

            reader.Skip(length - size);
            return null;
        }

        var bytes = (long)length * (NameSlots.PrimitiveSize(type) ?? -1);
        if (bytes < 0 || bytes > reader.Remaining)
        {
            return $"an array at byte {at} is longer than the file";
        }

        reader.Skip((int)bytes);
        return null;
    }
}
