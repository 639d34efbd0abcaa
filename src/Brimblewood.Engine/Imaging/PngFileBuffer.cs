using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Brimblewood.Engine.Imaging;

/// <summary>
/// A PNG file being put together in a rented buffer, chunk by chunk. A chunk is
/// opened with its type, its data appended (by hand or by the compressor
/// writing into this as a stream), and closed, which fills in its length in
/// front and its checksum behind. Only the finished file is a new array, of
/// exactly its size: a full-screen picture is encoded without setting aside
/// several megabytes each time.
/// </summary>
internal sealed class PngFileBuffer : Stream
{
    private byte[] _buffer;
    private int _length;
    private int _chunkStart = -1;

    public PngFileBuffer(int expectedLength) => _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(expectedLength, 256));

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position
    {
        get => _length;
        set => throw new NotSupportedException();
    }

    /// <summary>Opens a chunk; its length is filled in by <see cref="EndChunk"/>.</summary>
    public void BeginChunk(ReadOnlySpan<byte> type)
    {
        _chunkStart = _length;
        Span<byte> start = stackalloc byte[8];
        type.CopyTo(start[4..]);
        Write(start);
    }

    /// <summary>Closes the open chunk: its length in front, the checksum of its type and data behind.</summary>
    public void EndChunk()
    {
        var dataLength = _length - _chunkStart - 8;
        BinaryPrimitives.WriteInt32BigEndian(_buffer.AsSpan(_chunkStart), dataLength);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(_buffer.AsSpan(_chunkStart + 4, 4 + dataLength)));
        Write(crc);
        _chunkStart = -1;
    }

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (_buffer.Length - _length < buffer.Length)
        {
            Grow(buffer.Length);
        }

        buffer.CopyTo(_buffer.AsSpan(_length));
        _length += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value) => Write([value]);

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && _buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
        }

        base.Dispose(disposing);
    }

    private void Grow(int needed)
    {
        var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(Array.MaxLength, Math.Max(2L * _buffer.Length, (long)_length + needed)));
        _buffer.AsSpan(0, _length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }
}
