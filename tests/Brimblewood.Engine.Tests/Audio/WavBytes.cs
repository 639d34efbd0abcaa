using System.Buffers.Binary;

namespace Brimblewood.Engine.Tests.Audio;

/// <summary>Writes small 16-bit PCM WAV files for tests, sample by sample, so their exact contents are known.</summary>
internal static class WavBytes
{
    /// <summary>A file of <paramref name="frames"/> sample frames; sample n of channel c is (n × 10 + c).</summary>
    public static byte[] Pcm16(int channels, int sampleRate, int frames, int extraDataBytes = 0)
    {
        var dataLength = (frames * channels * 2) + extraDataBytes;
        var file = new byte[44 + dataLength + (dataLength & 1)];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(file.Length - 8));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataLength);
        for (var n = 0; n < frames; n++)
        {
            for (var c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (((n * channels) + c) * 2))..], (short)((n * 10) + c));
            }
        }

        return file;
    }
}
