namespace Brimblewood.Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit signed PCM samples, little-endian, interleaved
/// when it has two channels, at its own sample rate. The host hands the
/// samples to the sound device; the engine only needs the duration.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[] _pcm;

    public AudioClip(string name, int sampleRate, int channels, byte[] pcm16)
    {
        ArgumentNullException.ThrowIfNull(pcm16);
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
        _pcm = pcm16;
        FrameCount = pcm16.Length / BytesPerFrame;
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

    /// <summary>The samples as 16-bit little-endian PCM, <see cref="FrameCount"/> whole frames.</summary>
    public ReadOnlyMemory<byte> PcmData => _pcm.AsMemory(0, FrameCount * BytesPerFrame);

    public override string ToString() => $"{Name} ({Duration:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
