using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Brimblewood.Store;

/// <summary>
/// What a save of both room files is about to do, written beside them before
/// either changes, so that a room opened after the game was stopped in the
/// middle can finish the save or undo it. It holds the room record before and
/// after (a record is small) and only a fingerprint of the transforms file
/// before and after (that file grows with the room), which is enough to tell
/// which of the two the disk holds.
/// </summary>
public sealed record PairedSaveNote(byte[]? OldTransformsHash, byte[] NewTransformsHash, byte[]? OldRecord, byte[] NewRecord)
{
    private static ReadOnlySpan<byte> Magic => "BWPAIR1\n"u8;

    private const int HashLength = 32;

    /// <summary>The fingerprint of a file's bytes, or null for a file that is not there.</summary>
    public static byte[]? Fingerprint(byte[]? file) => file is null ? null : SHA256.HashData(file);

    public static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    public byte[] ToBytes()
    {
        var length = Magic.Length + 1 + 2 * HashLength + 8 + (OldRecord?.Length ?? 0) + NewRecord.Length + HashLength;
        var bytes = new byte[length];
        var at = 0;
        Magic.CopyTo(bytes);
        at += Magic.Length;
        bytes[at++] = (byte)((OldTransformsHash is null ? 0 : 1) | (OldRecord is null ? 0 : 2));
        OldTransformsHash?.CopyTo(bytes, at);
        at += HashLength;
        NewTransformsHash.CopyTo(bytes, at);
        at += HashLength;
        at = Put(bytes, at, OldRecord ?? []);
        at = Put(bytes, at, NewRecord);
        SHA256.HashData(bytes.AsSpan(0, at), bytes.AsSpan(at));
        return bytes;
    }

    /// <summary>Reads a note; a note that is cut short, grown or changed in any byte fails with a <see cref="StoreFormatException"/>.</summary>
    public static PairedSaveNote Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 1 + 2 * HashLength + 8 + HashLength || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new StoreFormatException("it is not a note of an unfinished save");
        }

        var body = bytes[..^HashLength];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[^HashLength..]))
        {
            throw new StoreFormatException("its checksum does not match its contents");
        }

        var at = Magic.Length;
        var flags = body[at++];
        var oldHash = (flags & 1) != 0 ? body.Slice(at, HashLength).ToArray() : null;
        at += HashLength;
        var newHash = body.Slice(at, HashLength).ToArray();
        at += HashLength;
        var oldRecord = Take(body, ref at);
        var newRecord = Take(body, ref at);
        if (at != body.Length)
        {
            throw new StoreFormatException("it holds more than its two records");
        }

        return new PairedSaveNote(oldHash, newHash, (flags & 2) != 0 ? oldRecord : null, newRecord);
    }

    private static int Put(byte[] bytes, int at, byte[] part)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), part.Length);
        part.CopyTo(bytes, at + 4);
        return at + 4 + part.Length;
    }

    private static byte[] Take(ReadOnlySpan<byte> body, ref int at)
    {
        var length = at + 4 <= body.Length ? BinaryPrimitives.ReadInt32LittleEndian(body[at..]) : -1;
        if (length < 0 || length > body.Length - at - 4)
        {
            throw new StoreFormatException($"a record length at byte {at} runs past its end");
        }

        var part = body.Slice(at + 4, length).ToArray();
        at += 4 + length;
        return part;
    }
}
