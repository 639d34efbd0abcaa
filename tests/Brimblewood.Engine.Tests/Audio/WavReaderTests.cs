/*
 * Loads WAV files built in memory through a headless host's audio and checks the clip or the log
 * lines that result. Well-formed files from WavBytes must give a clip whose format, length and
 * last sample match the numbers they were built from. Damaged files must give no clip and one log
 * line, and an absent file must be reported as missing.
 */
using System.Buffers.Binary;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Audio;

public class WavReaderTests
{
    [Theory]
    [InlineData(1, 44100, 22050, 0, 0.5)]
    [InlineData(2, 22050, 11025, 0, 0.5)]
    [InlineData(1, 8000, 2000, 1, 0.25)] // a stray byte after the last whole frame is dropped
    [InlineData(2, 48000, 1200, 3, 0.025)]
    public void A_generated_file_loads_with_its_format_samples_and_duration(int channels, int rate, int frames, int stray, double seconds)
    {
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/tone.wav", WavBytes.Pcm16(channels, rate, frames, stray)));

        var clip = host.World.Audio.LoadClip("sounds/tone.wav");

        Assert.NotNull(clip);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.FrameCount);
        // 22050 frames at 44100 Hz last 0.5 seconds; the channel count does not enter into it.
        Assert.Equal(seconds, clip.Duration, 9);
        Assert.Equal(frames * channels * 2, clip.PcmData.Length);

        // The last frame's last channel, where a misread channel count or offset would show.
        var last = BinaryPrimitives.ReadInt16LittleEndian(clip.PcmData.Span[^2..]);
        // WavBytes writes frame × 10 + channel as a short: 1200 stereo frames end in 1199 × 10 + 1
        // = 11991. For 22050 frames the value overflows a short, and the cast here wraps it the
        // same way.
        Assert.Equal((short)(((frames - 1) * 10) + channels - 1), last);
        Assert.Same(clip, host.World.Audio.LoadClip("sounds/tone.wav"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // 100 mono frames make 44 header bytes and 200 data bytes, so a cut at 100 falls inside
        // the samples and a cut at 36 just before the "data" tag.
        var good = WavBytes.Pcm16(1, 44100, 100);
        byte[] With(Action<byte[]> damage)
        {
            // Damage goes into a clone, so the good file stays whole for the other cases.
            var copy = (byte[])good.Clone();
            damage(copy);
            return copy;
        }

        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a RIFF file", With(b => b[0] = (byte)'X') },
            { "cut off inside the data", good[..100] },
            { "data claims four gigabytes", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 0xFFFFFFF0)) },
            { "8-bit samples", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 8)) },
            { "three channels", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 3)) },
            { "compressed format", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 2)) },
            { "no sample rate", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 0)) },
            { "no data chunk", good[..36] },
            { "fmt chunk too short", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 8)) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_no_clip_and_one_clear_log_line(string damage, byte[] file)
    {
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/bad.wav", file));

        Assert.Null(host.World.Audio.LoadClip("sounds/bad.wav"));
        Assert.Null(host.World.Audio.LoadClip("sounds/bad.wav"));

        // Two loads but a single line: the failure is remembered, not logged at each attempt.
        var line = Assert.Single(host.LogLines.Texts, t => t.Contains("sounds/bad.wav", StringComparison.Ordinal));
        Assert.Contains("cannot be read", line, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(damage));
    }

    [Fact]
    public void A_missing_file_gives_no_clip_and_says_so()
    {
        var host = AudioTestHost.Start(new MemoryAssetSource());

        Assert.Null(host.World.Audio.LoadClip("sounds/nowhere.wav"));
        Assert.Contains(host.LogLines.Texts, t => t.Contains("sounds/nowhere.wav", StringComparison.Ordinal) && t.Contains("missing", StringComparison.Ordinal));
    }
}
