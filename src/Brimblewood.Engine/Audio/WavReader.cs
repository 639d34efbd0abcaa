using System.Buffers.Binary;

namespace Brimblewood.Engine.Audio;

/// <summary>
/// Reads WAV files: a RIFF "WAVE" container with a "fmt " chunk of 16-bit PCM,
/// mono or stereo, at any sample rate, and a "data" chunk. Other chunks are
/// skipped. Every size in the file is checked against the bytes actually there
/// before it is trusted, so a damaged file gives a reason, never an exception
/// or an allocation larger than the file itself.
/// </summary>
public static class WavReader
{
    private const int PcmFormat = 1;
    private const int ExtensibleFormat = 0xFFFE;
    private const int MaximumSampleRate = 1_000_000;

    /// <summary>The clip, or nothing with <paramref name="problem"/> saying what is wrong with the bytes.</summary>
    public static AudioClip? Read(string name, ReadOnlySpan<byte> file, out string? problem)
    {
        problem = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "it is not a RIFF WAVE file";
            return null;
        }

        int? channels = null;
        var sampleRate = 0;
        ReadOnlySpan<byte> data = default;
        var sawData = false;

        // The RIFF size is often wrong in files written by streaming tools; the chunks themselves are what count.
        var at = 12;
        while (file.Length - at >= 8)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var bodyStart = at + 8;
            var available = file.Length - bodyStart;
            if (size > (uint)available)
            {
                problem = $"its \"{Ascii(id)}\" chunk claims {size} bytes but only {available} are left; the file is truncated";
                return null;
            }

            var body = file.Slice(bodyStart, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (!ReadFormat(body, out var c, out sampleRate, out problem))
                {
                    return null;
                }

                channels = c;
            }
            else if (id.SequenceEqual("data"u8) && !sawData)
            {
                data = body;
                sawData = true;
            }

            // Chunks are padded to an even length; a missing pad byte at the very end is forgiven.
            at = (int)Math.Min(file.Length, (long)bodyStart + size + (size & 1));
        }

        if (channels is not { } channelCount)
        {
            problem = "it has no \"fmt \" chunk";
            return null;
        }

        if (!sawData)
        {
            problem = "it has no \"data\" chunk";
            return null;
        }

        var frameBytes = 2 * channelCount;
        var whole = data.Length - (data.Length % frameBytes);
        return new AudioClip(name, sampleRate, channelCount, data[..whole].ToArray());
    }

    private static bool ReadFormat(ReadOnlySpan<byte> fmt, out int channels, out int sampleRate, out string? problem)
    {
        channels = 0;
        sampleRate = 0;
        problem = null;
        if (fmt.Length < 16)
        {
            problem = $"its \"fmt \" chunk has {fmt.Length} bytes, fewer than the 16 it needs";
            return false;
        }

        int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        // The extensible header names its real format in the first two bytes of a sub-format id.
        if (format == ExtensibleFormat && fmt.Length >= 26)
        {
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        if (format != PcmFormat)
        {
            problem = $"its samples are in format {format}, not plain PCM";
        }
        else if (bits != 16)
        {
            problem = $"its samples have {bits} bits, not 16";
        }
        else if (channels is not (1 or 2))
        {
            problem = $"it has {channels} channels, not one or two";
        }
        else if (rate is 0 or > MaximumSampleRate)
        {
            problem = $"its sample rate of {rate} Hz is not a real one";
        }

        sampleRate = (int)Math.Min(rate, MaximumSampleRate);
        return problem is null;
    }

    private static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++)
        {
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        }

        return new string(chars);
    }
}
