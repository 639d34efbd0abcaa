namespace Brimblewood.Store;

/// <summary>
/// Reads the used slots of a room record's name storage straight from the file.
/// The storage keeps the list's capacity, which only ever grows, and its empty
/// slots are written as null runs: a room where hundreds of items were made and
/// most thrown away stores a few names in storage for a thousand, and a few
/// bytes may stand for millions of slots. Only the names before the list's size
/// are collected, so reading costs what the file holds, not what it claims.
/// This follows the plain layout every writer of the record lays down — each
/// object once, at the top level, reached from its owner by a reference — on a
/// file the decoder has already accepted, and answers null for any other layout.
/// </summary>
internal static class NameSlots
{
    public static List<string>? TryRead(ReadOnlySpan<byte> file, int size)
    {
        var reader = new ByteReader(file);
        if (reader.Byte() != Nrbf.SerializedStreamHeader)
        {
            return null;
        }

        var rootId = reader.Int32();
        reader.Skip(12);
        var references = new Dictionary<(int Owner, string Member), int>();
        var texts = new Dictionary<int, string>();
        while (reader.Remaining > 0)
        {
            switch (reader.Byte())
            {
                case Nrbf.BinaryLibrary:
                    reader.Int32();
                    reader.Text();
                    break;
                case Nrbf.ClassWithMembersAndTypes:
                    if (!ReadClass(ref reader, withLibrary: true, references, texts, null, out _, out _))
                    {
                        return null;
                    }

                    break;
                case Nrbf.SystemClassWithMembersAndTypes:
                    if (!ReadClass(ref reader, withLibrary: false, references, texts, null, out _, out _))
                    {
                        return null;
                    }

                    break;
                case Nrbf.BinaryObjectString:
                    texts[reader.Int32()] = reader.Text();
                    break;
                case Nrbf.ArraySinglePrimitive:
                {
                    reader.Int32();
                    var length = reader.Int32();
                    var bytes = (long)length * (PrimitiveSize(reader.Byte()) ?? -1);
                    if (bytes < 0 || bytes > reader.Remaining)
                    {
                        return null;
                    }

                    reader.Skip((int)bytes);
                    break;
                }

                case Nrbf.ArraySingleString:
                {
                    var id = reader.Int32();
                    var slots = reader.Int32();
                    if (NameStorageId(references, rootId) == id)
                    {
                        return ReadSlots(ref reader, Math.Min(size, slots), texts);
                    }

                    if (!SkipSlots(ref reader, slots, texts))
                    {
                        return null;
                    }

                    break;
                }

                default:
                    return null;
            }
        }

        return null;
    }

    /// <summary>The storage the root's "name" list keeps its "_items" in, once both references have been read.</summary>
    private static int? NameStorageId(Dictionary<(int Owner, string Member), int> references, int rootId) =>
        references.TryGetValue((rootId, "name"), out var list) && references.TryGetValue((list, "_items"), out var items) ? items : null;

    /// <summary>The first <paramref name="size"/> slots, each a name written there or a reference to one written before.</summary>
    private static List<string>? ReadSlots(ref ByteReader reader, int size, Dictionary<int, string> texts)
    {
        var names = new List<string>();
        while (names.Count < size)
        {
            switch (reader.Byte())
            {
                case Nrbf.BinaryObjectString:
                {
                    var id = reader.Int32();
                    var text = reader.Text();
                    texts[id] = text;
                    names.Add(text);
                    break;
                }

                case Nrbf.MemberReference:
                    if (!texts.TryGetValue(reader.Int32(), out var shared))
                    {
                        return null;
                    }

                    names.Add(shared);
                    break;
                case Nrbf.ObjectNull or Nrbf.ObjectNullMultiple256 or Nrbf.ObjectNullMultiple:
                    throw new StoreFormatException($"entry {names.Count} of the names is empty");
                default:
                    return null;
            }
        }

        return names;
    }

    /// <summary>Moves past a text storage that is not the names', keeping its texts for references to them.</summary>
    internal static bool SkipSlots(ref ByteReader reader, int slots, Dictionary<int, string> texts)
    {
        while (slots > 0)
        {
            var run = 1;
            switch (reader.Byte())
            {
                case Nrbf.BinaryObjectString:
                    texts[reader.Int32()] = reader.Text();
                    break;
                case Nrbf.MemberReference:
                    reader.Int32();
                    break;
                case Nrbf.ObjectNull:
                    break;
                case Nrbf.ObjectNullMultiple256:
                    run = reader.Byte();
                    break;
                case Nrbf.ObjectNullMultiple:
                    run = reader.Int32();
                    break;
                default:
                    return false;
            }

            if (run <= 0 || run > slots)
            {
                return false;
            }

            slots -= run;
        }

        return true;
    }

    /// <summary>
    /// A class with its member names and types, then its member values, noting each value that is a reference
    /// and, when <paramref name="integers"/> is given, each 32-bit integer; gives the class's object id and name.
    /// </summary>
    internal static bool ReadClass(ref ByteReader reader, bool withLibrary, Dictionary<(int Owner, string Member), int> references, Dictionary<int, string> texts, Dictionary<(int Owner, string Member), int>? integers, out int id, out string className)
    {
        id = reader.Int32();
        className = reader.Text();
        var count = reader.Int32();
        if (count < 0 || count > reader.Remaining)
        {
            return false;
        }

        var members = new string[count];
        for (var i = 0; i < count; i++)
        {
            members[i] = reader.Text();
        }

        var types = new byte[count];
        for (var i = 0; i < count; i++)
        {
            types[i] = reader.Byte();
        }

        var primitives = new byte[count];
        for (var i = 0; i < count; i++)
        {
            switch (types[i])
            {
                case Nrbf.TypePrimitive or Nrbf.TypePrimitiveArray:
                    primitives[i] = reader.Byte();
                    break;
                case Nrbf.TypeSystemClass:
                    reader.Text();
                    break;
                case Nrbf.TypeClass:
                    reader.Text();
                    reader.Int32();
                    break;
                case Nrbf.TypeString or Nrbf.TypeObject or Nrbf.TypeObjectArray or Nrbf.TypeStringArray:
                    break;
                default:
                    return false;
            }
        }

        if (withLibrary)
        {
            reader.Int32();
        }

        for (var i = 0; i < count; i++)
        {
            if (types[i] == Nrbf.TypePrimitive)
            {
                if (PrimitiveSize(primitives[i]) is not { } bytes)
                {
                    return false;
                }

                if (integers is not null && primitives[i] == Nrbf.Int32)
                {
                    integers[(id, members[i])] = reader.Int32();
                }
                else
                {
                    reader.Skip(bytes);
                }

                continue;
            }

            switch (reader.Byte())
            {
                case Nrbf.MemberReference:
                    references[(id, members[i])] = reader.Int32();
                    break;
                case Nrbf.ObjectNull:
                    break;
                case Nrbf.BinaryObjectString:
                    texts[reader.Int32()] = reader.Text();
                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    /// <summary>The stored size of a fixed-size primitive; null for those of varying size.</summary>
    internal static int? PrimitiveSize(byte type) => type switch
    {
        Nrbf.Boolean or 2 or 10 => 1, // yes/no, byte, signed byte
        7 or 14 => 2, // 16-bit integers
        Nrbf.Int32 or 11 or 15 => 4, // 32-bit integers, single
        6 or 9 or 12 or 13 or 16 => 8, // double, 64-bit integers, time span, date
        _ => null, // char, decimal, string, null
    };
}
