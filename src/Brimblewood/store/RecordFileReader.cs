namespace Brimblewood.Store;

/// <summary>
/// Reads a room record from a binary object stream. It follows the general
/// shape of the format (libraries, classes with and without type information,
/// inline or referenced members, strings, null runs, single-dimension arrays)
/// so a record written by another version of the game still loads, and it
/// checks every length against the bytes that are really there: a damaged file
/// fails with a <see cref="StoreFormatException"/>, never with a crash, a hang
/// or an allocation larger than the file. Reading stops at the end record;
/// anything after it is ignored.
/// </summary>
public static class RecordFileReader
{
    private const int MaxNesting = 32;

    public static ObjectData Read(ReadOnlySpan<byte> bytes)
    {
        var reader = new ByteReader(bytes);
        var graph = new Graph();
        if (reader.Byte() != Nrbf.SerializedStreamHeader)
        {
            throw new StoreFormatException("the file does not start with a stream header");
        }

        var rootId = reader.Int32();
        reader.Skip(12); // header id and version: no reader depends on them

        while (true)
        {
            var type = reader.Byte();
            if (type == Nrbf.MessageEnd)
            {
                break;
            }

            if (type == Nrbf.BinaryLibrary)
            {
                reader.Int32();
                reader.Text();
                continue;
            }

            ReadRecord(ref reader, graph, type, depth: 0);
        }

        return Build(graph, rootId);
    }

    // ----- records -----

    private static object? ReadRecord(ref ByteReader reader, Graph graph, byte type, int depth)
    {
        if (depth > MaxNesting)
        {
            throw new StoreFormatException("objects are nested too deeply");
        }

        switch (type)
        {
            case Nrbf.BinaryLibrary:
                reader.Int32();
                reader.Text();
                // Inside a member list a library may come just before the object that uses it.
                return ReadRecord(ref reader, graph, reader.Byte(), depth);
            case Nrbf.ClassWithMembersAndTypes:
                return ReadClass(ref reader, graph, withTypes: true, withLibrary: true, depth);
            case Nrbf.SystemClassWithMembersAndTypes:
                return ReadClass(ref reader, graph, withTypes: true, withLibrary: false, depth);
            case Nrbf.ClassWithId:
            {
                var id = reader.Int32();
                var metadataId = reader.Int32();
                if (!graph.Layouts.TryGetValue(metadataId, out var layout))
                {
                    throw new StoreFormatException($"object {id} refers to an unknown class layout {metadataId}");
                }

                return ReadValues(ref reader, graph, id, layout, depth);
            }

            case Nrbf.BinaryObjectString:
            {
                var id = reader.Int32();
                var text = reader.Text();
                graph.Add(id, text);
                return text;
            }

            case Nrbf.ArraySingleString:
            case Nrbf.ArraySingleObject:
                return ReadObjectArray(ref reader, graph, depth);
            case Nrbf.ArraySinglePrimitive:
                return ReadPrimitiveArray(ref reader, graph);
            case Nrbf.MemberReference:
                return new Reference(reader.Int32());
            case Nrbf.ObjectNull:
                return null;
            case Nrbf.MemberPrimitiveTyped:
                return ReadPrimitive(ref reader, reader.Byte());
            default:
                throw new StoreFormatException($"record type {type} at byte {reader.Position - 1} is not part of a room record");
        }
    }

    private static ClassObject ReadClass(ref ByteReader reader, Graph graph, bool withTypes, bool withLibrary, int depth)
    {
        var id = reader.Int32();
        var className = reader.Text();
        var count = reader.Int32();
        if (count < 0 || count > reader.Remaining)
        {
            throw new StoreFormatException($"class {className} claims {count} members");
        }

        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = reader.Text();
        }

        if (!withTypes)
        {
            throw new StoreFormatException($"class {className} is stored without member types");
        }

        var kinds = reader.Take(count).ToArray();
        var primitives = new byte[count];
        for (var i = 0; i < count; i++)
        {
            switch (kinds[i])
            {
                case Nrbf.TypePrimitive:
                case Nrbf.TypePrimitiveArray:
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
                    throw new StoreFormatException($"member {names[i]} of {className} has an unknown type {kinds[i]}");
            }
        }

        if (withLibrary)
        {
            reader.Int32();
        }

        var layout = new Layout(className, names, kinds, primitives);
        graph.Layouts[id] = layout;
        return ReadValues(ref reader, graph, id, layout, depth);
    }

    private static ClassObject ReadValues(ref ByteReader reader, Graph graph, int id, Layout layout, int depth)
    {
        var obj = new ClassObject(layout.ClassName);
        graph.Add(id, obj);
        for (var i = 0; i < layout.Names.Length; i++)
        {
            obj.Members[layout.Names[i]] = layout.Kinds[i] == Nrbf.TypePrimitive
                ? ReadPrimitive(ref reader, layout.Primitives[i])
                : ReadRecord(ref reader, graph, reader.Byte(), depth + 1);
        }

        return obj;
    }

    private static ObjectArray ReadObjectArray(ref ByteReader reader, Graph graph, int depth)
    {
        var id = reader.Int32();
        var length = reader.Int32();
        if (length < 0)
        {
            throw new StoreFormatException($"array {id} has a negative length");
        }

        // Only the slots actually written are kept: a run of nulls costs nothing.
        var array = new ObjectArray(length);
        graph.Add(id, array);
        var slot = 0;
        while (slot < length)
        {
            var type = reader.Byte();
            switch (type)
            {
                case Nrbf.ObjectNull:
                    slot++;
                    break;
                case Nrbf.ObjectNullMultiple256:
                    slot += reader.Byte();
                    break;
                case Nrbf.ObjectNullMultiple:
                    var run = reader.Int32();
                    if (run < 0)
                    {
                        throw new StoreFormatException($"array {id} has a negative run of empty slots");
                    }

                    slot = (int)Math.Min(int.MaxValue, (long)slot + run);
                    break;
                default:
                    array.Slots.Add((slot, ReadRecord(ref reader, graph, type, depth + 1)));
                    slot++;
                    break;
            }
        }

        if (slot > length)
        {
            throw new StoreFormatException($"array {id} holds more slots than its length");
        }

        return array;
    }

    private static bool[] ReadPrimitiveArray(ref ByteReader reader, Graph graph)
    {
        var id = reader.Int32();
        var length = reader.Int32();
        var primitive = reader.Byte();
        if (primitive != Nrbf.Boolean)
        {
            throw new StoreFormatException($"array {id} holds primitive type {primitive}, not flags");
        }

        if (length < 0 || length > reader.Remaining)
        {
            throw new StoreFormatException($"array {id} claims {length} flags");
        }

        var flags = new bool[length];
        var bytes = reader.Take(length);
        for (var i = 0; i < length; i++)
        {
            flags[i] = bytes[i] != 0;
        }

        graph.Add(id, flags);
        return flags;
    }

    private static object ReadPrimitive(ref ByteReader reader, byte primitive) => primitive switch
    {
        Nrbf.Boolean => reader.Bool(),
        Nrbf.Byte or Nrbf.SByte => reader.Byte(),
        Nrbf.Int16 or Nrbf.UInt16 => ToInt32(reader.Take(2)),
        Nrbf.Int32 or Nrbf.UInt32 => reader.Int32(),
        Nrbf.Single => reader.Single(),
        Nrbf.Int64 or Nrbf.UInt64 or Nrbf.Double or Nrbf.TimeSpan or Nrbf.DateTime => reader.Take(8).ToArray(),
        _ => throw new StoreFormatException($"primitive type {primitive} is not part of a room record"),
    };

    private static int ToInt32(ReadOnlySpan<byte> two) => two[0] | (two[1] << 8);

    // ----- from records to the room record -----

    private static ObjectData Build(Graph graph, int rootId)
    {
        if (graph.Resolve(rootId) is not ClassObject { ClassName: Nrbf.RecordClassName } root
            || !root.Members.TryGetValue("name", out var names)
            || !root.Members.TryGetValue("IsFlip", out var flags))
        {
            throw new StoreFormatException("the file's root object is not a room record with names and mirror flags");
        }

        var data = new ObjectData
        {
            name = BuildNames(graph, names),
            IsFlip = BuildFlags(graph, flags),
        };
        return data;
    }

    private static TrackedList<string> BuildNames(Graph graph, object? member)
    {
        var (items, size, version) = ListParts(graph, member, "names");
        if (graph.Resolve(items) is not ObjectArray array || size > array.Length)
        {
            throw new StoreFormatException("the name list's storage is missing or shorter than the list");
        }

        var names = new string[size];
        var filled = 0;
        foreach (var (slot, value) in array.Slots)
        {
            if (slot >= size)
            {
                break;
            }

            names[slot] = graph.Resolve(value) as string ?? throw new StoreFormatException($"name {slot} is not a text");
            filled++;
        }

        if (filled != size)
        {
            throw new StoreFormatException("the name list has empty entries");
        }

        return new TrackedList<string>(names, array.Length, version);
    }

    private static TrackedList<bool> BuildFlags(Graph graph, object? member)
    {
        var (items, size, version) = ListParts(graph, member, "mirror flags");
        if (graph.Resolve(items) is not bool[] array || size > array.Length)
        {
            throw new StoreFormatException("the flag list's storage is missing or shorter than the list");
        }

        return new TrackedList<bool>(array.Take(size), array.Length, version);
    }

    private static (object? Items, int Size, int Version) ListParts(Graph graph, object? member, string what)
    {
        if (graph.Resolve(member) is not ClassObject list
            || !list.Members.TryGetValue("_items", out var items)
            || !list.Members.TryGetValue("_size", out var sizeValue) || sizeValue is not int size || size < 0)
        {
            throw new StoreFormatException($"the {what} are not stored as a list");
        }

        var version = list.Members.TryGetValue("_version", out var v) && v is int counter ? counter : 0;
        return (items, size, version);
    }

    private sealed record Layout(string ClassName, string[] Names, byte[] Kinds, byte[] Primitives);

    private sealed record Reference(int Id);

    private sealed class ClassObject(string className)
    {
        public string ClassName { get; } = className;

        public Dictionary<string, object?> Members { get; } = new(StringComparer.Ordinal);
    }

    private sealed class ObjectArray(int length)
    {
        public int Length { get; } = length;

        public List<(int Slot, object? Value)> Slots { get; } = [];
    }

    private sealed class Graph
    {
        private readonly Dictionary<int, object> _objects = [];

        public Dictionary<int, Layout> Layouts { get; } = [];

        public void Add(int id, object value)
        {
            if (!_objects.TryAdd(id, value))
            {
                throw new StoreFormatException($"object id {id} is used twice");
            }
        }

        /// <summary>Follows references (a chain of them too, without looping) to the object they name.</summary>
        public object? Resolve(object? value)
        {
            for (var hops = 0; value is Reference reference; hops++)
            {
                if (hops > MaxNesting || !_objects.TryGetValue(reference.Id, out value))
                {
                    throw new StoreFormatException($"a reference to object {reference.Id} leads nowhere");
                }
            }

            return value;
        }

        public object? Resolve(int id) => Resolve(new Reference(id));
    }
}
