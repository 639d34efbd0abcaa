using System.Runtime.CompilerServices;
using System.Text;

namespace Brimblewood.Store;

/// <summary>
/// Writes a room record as the one object of a binary object stream, record
/// for record as the file format fixes it: header, library, the record class,
/// its two lists, their storage arrays and the end marker. Object ids come from
/// one counter shared by objects and libraries.
/// </summary>
public static class RecordFileWriter
{
    // Compiled optimized at once, on the room's warm-up worker: it runs over every item, and too seldom to be optimized otherwise.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Write(ObjectData data)
    {
        var names = data.name;
        var flags = data.IsFlip;
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8);

        // Header: root object 1, header id -1, version 1.0.
        w.Write(Nrbf.SerializedStreamHeader);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(Nrbf.BinaryLibrary);
        w.Write(2);
        w.Write(Nrbf.LibraryName);

        w.Write(Nrbf.ClassWithMembersAndTypes);
        w.Write(1);
        w.Write(Nrbf.RecordClassName);
        w.Write(2);
        w.Write("name");
        w.Write("IsFlip");
        w.Write(Nrbf.TypeSystemClass);
        w.Write(Nrbf.TypeSystemClass);
        w.Write(Nrbf.ListOfText);
        w.Write(Nrbf.ListOfFlags);
        w.Write(2);
        WriteReference(w, 3);
        WriteReference(w, 4);

        WriteListHeader(w, 3, Nrbf.ListOfText, Nrbf.TypeStringArray, null);
        WriteReference(w, 5);
        w.Write(names.Count);
        w.Write(names.Version);

        WriteListHeader(w, 4, Nrbf.ListOfFlags, Nrbf.TypePrimitiveArray, Nrbf.Boolean);
        WriteReference(w, 6);
        w.Write(flags.Count);
        w.Write(flags.Version);

        w.Write(Nrbf.ArraySingleString);
        w.Write(5);
        w.Write(names.Capacity);
        var nextId = 7;
        foreach (var text in names)
        {
            w.Write(Nrbf.BinaryObjectString);
            w.Write(nextId++);
            w.Write(text ?? string.Empty);
        }

        WriteNulls(w, names.Capacity - names.Count);

        w.Write(Nrbf.ArraySinglePrimitive);
        w.Write(6);
        w.Write(flags.Capacity);
        w.Write(Nrbf.Boolean);
        foreach (var flag in flags)
        {
            w.Write(flag);
        }

        for (var i = flags.Count; i < flags.Capacity; i++)
        {
            w.Write(false);
        }

        w.Write(Nrbf.MessageEnd);
        w.Flush();
        return buffer.ToArray();
    }

    private static void WriteListHeader(BinaryWriter w, int id, string typeName, byte itemsType, byte? primitive)
    {
        w.Write(Nrbf.SystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(typeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(itemsType);
        w.Write(Nrbf.TypePrimitive);
        w.Write(Nrbf.TypePrimitive);
        if (primitive is { } p)
        {
            w.Write(p);
        }

        w.Write(Nrbf.Int32);
        w.Write(Nrbf.Int32);
    }

    private static void WriteReference(BinaryWriter w, int id)
    {
        w.Write(Nrbf.MemberReference);
        w.Write(id);
    }

    /// <summary>A run of empty slots: one null, a short run of up to 255, or a long run.</summary>
    private static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 1)
        {
            w.Write(Nrbf.ObjectNull);
        }
        else if (count is > 1 and <= 255)
        {
            w.Write(Nrbf.ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else if (count > 255)
        {
            w.Write(Nrbf.ObjectNullMultiple);
            w.Write(count);
        }
    }
}
