using System.Buffers.Binary;
using NVorbis;

namespace Brimblewood.Engine.Audio;

/// <summary>
/// Reads Ogg Vorbis files into 16-bit PCM in memory, the form every clip has,
/// so the sound device and the engine never see the compressed file. The
/// decoded length is not trusted for the allocation: samples are decoded until
/// the stream ends, and a file that would decode to more than
/// <see cref="MaximumSeconds"/> is refused, so a damaged length never makes a
/// huge allocation. The stream's last position does end the sound, though: the
/// encoder pads the last block, and without the cut a short sound would play
/// a few milliseconds of padding. A damaged file gives a reason, never an exception.
/// </summary>
public static class OggVorbisReader
{
    /// <summary>Far longer than any loop of the game; a file past it is damaged or not ours.</summary>
    public const int MaximumSeconds = 600;

    private const int MaximumSampleRate = 192_000;
    private const int ChunkFrames = 4096;

    /// <summary>The clip, or nothing with <paramref name="problem"/> saying what is wrong with the bytes.</summary>
    public static AudioClip? Read(string name, byte[] file, out string? problem)
    {
        problem = null;
        if (file.Length < 4 || !file.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            problem = "it is not an Ogg file";
            return null;
        }

        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is not (1 or 2))
            {
                problem = $"it has {channels} channels, not one or two";
                return null;
            }

            if (rate is <= 0 or > MaximumSampleRate)
            {
                problem = $"its sample rate of {rate} Hz is not a real one";
                return null;
            }

            var pcm = Decode(reader, channels, (long)rate * MaximumSeconds, out problem);
            return pcm is null ? null : new AudioClip(name, rate, channels, pcm);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder meets bytes from the disk: whatever a damaged stream makes it throw is the file's fault.
            problem = $"its Vorbis stream is damaged ({ex.Message})";
            return null;
        }
    }

    private static byte[]? Decode(VorbisReader reader, int channels, long maximumFrames, out string? problem)
    {
        problem = null;
        var samples = new float[ChunkFrames * channels];
        var claimed = reader.TotalSamples;
        var end = claimed > 0 ? claimed : long.MaxValue;
        var pcm = new MemoryStream(claimed is > 0 and <= ChunkFrames * 1024 ? (int)(claimed * 2 * channels) : 0);
        Span<byte> chunk = new byte[samples.Length * 2];
        long frames = 0;
        int read;
        while (frames < end && (read = reader.ReadSamples(samples, 0, samples.Length)) > 0)
        {
            read = (int)Math.Min(read, (end - frames) * channels);
            frames += read / channels;
            if (frames > maximumFrames)
            {
                problem = $"it plays longer than {MaximumSeconds} seconds";
                return null;
            }

            for (var i = 0; i < read; i++)
            {
                var level = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(chunk[(i * 2)..], (short)MathF.Round(level * short.MaxValue));
            }

            pcm.Write(chunk[..(read * 2)]);
        }

        if (frames == 0)
        {
            problem = "it holds no sound";
            return null;
        }

        return pcm.ToArray();
    }
}
