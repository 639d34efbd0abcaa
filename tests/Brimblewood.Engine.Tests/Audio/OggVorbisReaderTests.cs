using System.Buffers.Binary;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Audio;

public class OggVorbisReaderTests
{
    /// <summary>The shortest of the game's sounds: a real Vorbis stream, small enough to damage in every way.</summary>
    private static readonly byte[] Tick = File.ReadAllBytes(Path.Combine(AssetLocator.Find() ?? throw new DirectoryNotFoundException("assets"), "sounds", "tab.ogg"));

    [Fact]
    public void A_vorbis_file_loads_by_its_name_as_pcm_once()
    {
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/tab.ogg", Tick));

        var clip = host.World.Audio.LoadClip("sounds/tab.ogg");

        Assert.NotNull(clip);
        Assert.Equal("tab", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(clip.FrameCount * 2, clip.PcmData.Length);
        Assert.Same(clip, host.World.Audio.LoadClip("sounds/tab.ogg"));
    }

    /// <summary>Where the stream's identification header starts: after the first page's 27-byte header and its one-entry segment table.</summary>
    private const int IdHeader = 28;

    [Fact]
    public void A_stream_damaged_between_its_headers_and_its_last_page_loads_and_plays_its_whole_length()
    {
        // The bin's lid: headers, then two pages of sound; the first of them is damaged, the last (with the length) is whole.
        var file = File.ReadAllBytes(Path.Combine(AssetLocator.Find()!, "sounds", "bin.ogg"));
        var lastPage = file.AsSpan().LastIndexOf("OggS"u8);
        var damaged = (byte[])file.Clone();
        damaged.AsSpan(lastPage - 2000, 1500).Fill(0xA5);
        var whole = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/bin.ogg", file)).World.Audio.LoadClip("sounds/bin.ogg")!;
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/bin.ogg", damaged));

        var clip = host.World.Audio.LoadClip("sounds/bin.ogg");

        // The length comes from the file's last page before anything is decoded; what cannot be decoded is silence.
        Assert.True(clip is not null, string.Join("\n", host.LogLines.Texts));
        Assert.False(clip.IsDecoded);
        Assert.Equal(whole.FrameCount, clip.FrameCount);
        Assert.Equal(whole.PcmData.Length, clip.PcmData.Length);
        Assert.True(clip.IsDecoded);
        Assert.All(host.LogLines.Texts, t => Assert.Contains("cannot be read to its end", t, StringComparison.Ordinal));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] With(Action<byte[]> damage)
        {
            var copy = (byte[])Tick.Clone();
            damage(copy);
            return copy;
        }

        // A header changed on a page that still passes its checksum, so the decoder reads what the header claims.
        byte[] WithFirstPage(Action<byte[]> damage)
        {
            var copy = With(damage);
            var pageLength = IdHeader + copy[IdHeader - 1];
            BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(22), 0);
            BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(22), PageChecksum(copy.AsSpan(0, pageLength)));
            return copy;
        }

        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "a WAV file under an Ogg name", WavBytes.Pcm16(1, 44100, 100) },
            { "another kind of stream in the Ogg file", WithFirstPage(b => b[IdHeader + 1] = (byte)'X') },
            { "only the first page", Tick[..SecondPage] },
            { "cut off in the codebooks, before any sound", Tick[..(SecondPage + 200)] },
            { "no page of sound says where it ends", With(b => b.AsSpan(b.AsSpan().LastIndexOf("OggS"u8) + 6, 8).Fill(0xFF)) },
            { "three channels claimed", WithFirstPage(b => b[IdHeader + 11] = 3) },
            { "no sample rate", WithFirstPage(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(IdHeader + 12), 0)) },
        };
    }

    /// <summary>The second page holds the comment and the codebooks the audio needs to be decoded at all.</summary>
    private static int SecondPage => Tick.AsSpan(4).IndexOf("OggS"u8) + 4;

    /// <summary>Damage only the decoder finds: the format and the length read well, the stream does not.</summary>
    public static TheoryData<string, byte[]> DamagedStreams()
    {
        var codebooks = (byte[])Tick.Clone();
        codebooks.AsSpan(SecondPage + 100, 400).Fill(0x5A);
        var checksum = (byte[])Tick.Clone();
        checksum[22] ^= 0xFF;
        return new TheoryData<string, byte[]> { { "codebooks overwritten", codebooks }, { "first page's checksum wrong", checksum } };
    }

    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void A_stream_that_cannot_be_decoded_is_silent_and_says_so_once_when_it_first_plays(string damage, byte[] file)
    {
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/bad.ogg", file));
        var clip = host.World.Audio.LoadClip("sounds/bad.ogg");
        Assert.True(clip is not null, damage);
        Assert.Empty(host.LogLines.Texts);

        Assert.Equal(clip.FrameCount * 2, clip.PcmData.Length);
        Assert.All(clip.PcmData.ToArray(), b => Assert.Equal(0, b));
        _ = clip.PcmData;

        var line = Assert.Single(host.LogLines.Texts);
        Assert.Contains("The sound \"sounds/bad.ogg\" cannot be read: its Vorbis stream is damaged", line, StringComparison.Ordinal);
        Assert.EndsWith("; it stays silent.", line, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_no_clip_and_one_clear_log_line(string damage, byte[] file)
    {
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("sounds/bad.ogg", file));

        Assert.Null(host.World.Audio.LoadClip("sounds/bad.ogg"));
        Assert.Null(host.World.Audio.LoadClip("sounds/bad.ogg"));

        var line = Assert.Single(host.LogLines.Texts, t => t.Contains("sounds/bad.ogg", StringComparison.Ordinal));
        Assert.Contains("cannot be read", line, StringComparison.Ordinal);
        Assert.Contains("stays silent", line, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(damage));
    }

    /// <summary>The Ogg page checksum: CRC-32 with polynomial 0x04C11DB7, unreflected, starting from zero.</summary>
    private static uint PageChecksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }

        return crc;
    }
}
