using System.Buffers.Binary;
using NVorbis;

namespace Brimblewood.Engine.Audio;

/// <summary>
/// Reads Ogg Vorbis files as clips of 16-bit PCM, the form every clip has, so
/// the sound device and the engine never see the compressed file. Loading
/// reads only the stream's format and its length from the bytes (the last
/// page's position, which also cuts off the padding the encoder adds to the
/// last block); the decoder sets up and decodes the samples when they are
/// first needed, at most the length long, with silence where the stream is
/// damaged or ends early. A file that claims more than
/// <see cref="MaximumSeconds"/> is refused, so a damaged length never makes a
/// huge allocation. A damaged file gives a reason, never an exception.
/// </summary>
public static class OggVorbisReader
{
    /// <summary>Far longer than any loop of the game; a file past it is damaged or not ours.</summary>
    public const int MaximumSeconds = 300;

    private const long MaximumSampleRate = 96_000;
    private const int ChunkFrames = 4096;

    /// <summary>
    /// The clip, or nothing with <paramref name="problem"/> saying what is wrong with the bytes. A stream
    /// found damaged only while its samples are decoded is told to <paramref name="damagedLater"/>, with
    /// whether any of it could be decoded.
    /// </summary>
    public static AudioClip? Read(string name, byte[] file, out string? problem, Action<string, bool>? damagedLater = null)
    {
        if (!ReadIdentification(file, out var channels, out var rate, out problem))
        {
            return null;
        }

        var frames = LastPosition(file);
        if (channels is not (1 or 2))
        {
            problem = $"it has {channels} channels, not one or two";
        }
        else if (rate is 0 or > MaximumSampleRate)
        {
            problem = $"its sample rate of {rate} Hz is not a real one";
        }
        else if (frames <= 0)
        {
            problem = "it holds no sound";
        }
        else if (frames > rate * MaximumSeconds)
        {
            problem = $"it claims to play longer than {MaximumSeconds} seconds";
        }

        return problem is null ? new AudioClip(name, (int)rate, channels, (int)frames, () => Decode(file, channels, (int)frames, damagedLater)) : null;
    }

    /// <summary>
    /// The channels and sample rate from the stream's first packet, read from the bytes: the decoder's
    /// own set-up (its code books) is work for the decoding, not for every load of a scene.
    /// </summary>
    private static bool ReadIdentification(ReadOnlySpan<byte> file, out int channels, out long rate, out string? problem)
    {
        const int PageHeader = 27;
        const int IdentificationLength = 30;
        channels = 0;
        rate = 0;
        problem = null;
        if (file.Length < PageHeader || !file.StartsWith("OggS"u8))
        {
            problem = "it is not an Ogg file";
            return false;
        }

        var packet = PageHeader + file[PageHeader - 1];
        if (file.Length - packet < IdentificationLength || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            problem = "it holds no Vorbis stream";
            return false;
        }

        channels = file[packet + 11];
        rate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(packet + 12, 4));
        return true;
    }

    /// <summary>
    /// The position, in frames, that the stream's last page ends at: its length. Read from the bytes
    /// themselves, backwards from the end, so a page damaged on the way does not hide it (the decoder's
    /// own count stops at the first damaged page); -1 when there is none.
    /// </summary>
    private static long LastPosition(ReadOnlySpan<byte> file)
    {
        const int HeaderLength = 27;
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(14, 4));
        var end = file.Length;
        while (end > 0 && file[..end].LastIndexOf("OggS"u8) is var page and >= 0)
        {
            if (file.Length - page >= HeaderLength && file[page + 4] == 0 && BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(page + 14, 4)) == serial)
            {
                var position = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(page + 6, 8));
                if (position >= 0)
                {
                    return position;
                }
            }

            end = page;
        }

        return -1;
    }

    private static VorbisReader Open(byte[] file) => new(new MemoryStream(file, writable: false), closeOnDispose: true);

    private static byte[] Decode(byte[] file, int channels, int frames, Action<string, bool>? damagedLater)
    {
        var pcm = new byte[frames * channels * 2];
        var samples = new float[ChunkFrames * channels];
        var written = 0;
        try
        {
            using var reader = Open(file);
            int read;
            while (written < pcm.Length && (read = reader.ReadSamples(samples, 0, samples.Length)) > 0)
            {
                var count = Math.Min(read, (pcm.Length - written) / 2);
                var target = pcm.AsSpan(written);
                for (var i = 0; i < count; i++)
                {
                    var level = Math.Clamp(samples[i], -1f, 1f);
                    BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], (short)MathF.Round(level * short.MaxValue));
                }

                written += count * 2;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder meets bytes from the disk: whatever a damaged stream makes it throw is the file's fault.
            var decoded = written / (2 * channels);
            damagedLater?.Invoke(
                decoded == 0 ? $"its Vorbis stream is damaged ({ex.Message})" : $"its Vorbis stream is damaged after {decoded} of its {frames} frames ({ex.Message})",
                decoded > 0);
        }

        return pcm;
    }
}
