namespace Brimblewood.Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit signed PCM samples, little-endian, interleaved
/// when it has two channels, at its own sample rate. The host hands the
/// samples to the sound device; the engine only needs the duration. A
/// compressed sound knows its length from its file and decodes its samples
/// the first time they are asked for (once, whichever thread asks), so a
/// world that never plays through a device never pays for the decoding.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<byte[]> _pcm;

    public AudioClip(string name, int sampleRate, int channels, byte[] pcm16)
        : this(name, sampleRate, channels, Check(pcm16).Length / (2 * Math.Max(channels, 1)), () => pcm16)
    {
    }

    /// <param name="frameCount">The sound's length in frames, known before its samples are.</param>
    /// <param name="decode">Makes the samples: at least <paramref name="frameCount"/> whole frames, the rest unused.</param>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<byte[]> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"A sound needs a positive sample rate, not {sampleRate}.");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"A sound has one or two channels, not {channels}.");
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        _pcm = new Lazy<byte[]>(decode, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    public int BytesPerFrame => 2 * Channels;

    /// <summary>Sample frames: one sample of every channel each.</summary>
    public int FrameCount { get; }

    /// <summary>How long the sound plays once, in seconds.</summary>
    public double Duration => FrameCount / (double)SampleRate;

    /// <summary>The samples as 16-bit little-endian PCM, <see cref="FrameCount"/> whole frames; decoded here the first time.</summary>
    public ReadOnlyMemory<byte> PcmData => _pcm.Value.AsMemory(0, FrameCount * BytesPerFrame);

    /// <summary>Whether the samples are in memory already.</summary>
    public bool IsDecoded => _pcm.IsValueCreated;

    public override string ToString() => $"{Name} ({Duration:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";

    private static byte[] Check(byte[] pcm16)
    {
        ArgumentNullException.ThrowIfNull(pcm16);
        return pcm16;
    }
}
