/*
 * Decodes each compressed sound and compares it with figures measured on the sound it was made
 * from. The theory takes one row of Originals at a time, reads that file under AssetsRoot through
 * OggVorbisReader, and checks format, length, loudness, start and, for mono sounds, the ending. A
 * second test holds the same table against the files on disk, so adding, renaming or removing a
 * sound means changing its row too.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Services;

namespace Brimblewood.Tests.Setup;

/// <summary>
/// The game's sounds are kept compressed; each must decode to the sound it was made as. The table holds
/// what the 16-bit originals measured: channels, sample rate, frames, peak sample and the frame where the
/// sound first rises above a tenth of its peak (a decoder that dropped or smeared the start moves it; a
/// whoosh that rises out of noise moves by up to about 3.5 ms in the encoding itself).
/// </summary>
public class SoundFilesTests
{
    private const int SampleRate = 44100;
    /// <summary>
    /// Integer division gives 44, so the 3 ms length tolerance is 132 frames and the 4 ms onset
    /// tolerance 176.
    /// </summary>
    private const int FramesPerMillisecond = SampleRate / 1000;

    private static readonly string AssetsRoot = AssetLocator.Find() ?? throw new InvalidOperationException("no assets folder");

    /// <summary>
    /// Columns follow the theory's parameters. A frame covers all channels at once, so the bathroom
    /// ambience's 617400 frames at 44100 last 14 seconds. Paths are relative to the assets folder
    /// with forward slashes, because the inventory test compares them as text.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Originals => new()
    {
        { "rooms/Bathroom/ambience.ogg", 2, 44100, 617400, 20687, 50 },
        { "rooms/Bedroom/ambience.ogg", 2, 44100, 529200, 20681, 13 },
        { "rooms/Kitchen/ambience.ogg", 2, 44100, 529200, 20666, 0 },
        { "rooms/LivingRoom/ambience.ogg", 2, 44100, 529200, 20677, 26 },
        { "sounds/bin.ogg", 1, 44100, 24097, 23198, 1412 },
        { "sounds/button_down.ogg", 1, 44100, 3830, 23198, 20 },
        { "sounds/button_pressed.ogg", 1, 44100, 5736, 23198, 25 },
        { "sounds/button_up.ogg", 1, 44100, 3742, 23198, 28 },
        { "sounds/control_delete.ogg", 1, 44100, 20822, 23198, 39 },
        { "sounds/control_effect.ogg", 1, 44100, 30923, 23198, 377 },
        { "sounds/control_grow.ogg", 1, 44100, 19204, 23198, 107 },
        { "sounds/control_mirror.ogg", 1, 44100, 11634, 23198, 183 },
        { "sounds/control_shrink.ogg", 1, 44100, 19311, 23198, 48 },
        { "sounds/drop.ogg", 1, 44100, 13996, 23198, 44 },
        { "sounds/items/bell_ring.ogg", 1, 44100, 39690, 8231, 25 },
        { "sounds/items/bird_chirp.ogg", 1, 44100, 16317, 8231, 54 },
        { "sounds/items/bubble.ogg", 1, 44100, 14112, 8231, 76 },
        { "sounds/items/cat_purr.ogg", 1, 44100, 39690, 8231, 1198 },
        { "sounds/items/clink.ogg", 1, 44100, 22050, 8231, 25 },
        { "sounds/items/clock_ticktock.ogg", 1, 44100, 38367, 8231, 13244 },
        { "sounds/items/dog_woof.ogg", 1, 44100, 12348, 8231, 1809 },
        { "sounds/items/lamp_click.ogg", 1, 44100, 8379, 8231, 2206 },
        { "sounds/items/squeak.ogg", 1, 44100, 12348, 8231, 2108 },
        { "sounds/items/tap_water.ogg", 1, 44100, 33075, 8231, 818 },
        { "sounds/menu_music.ogg", 2, 44100, 882000, 23198, 43 },
        { "sounds/pickup.ogg", 1, 44100, 10919, 23198, 63 },
        { "sounds/place.ogg", 1, 44100, 6498, 23198, 24 },
        { "sounds/shutter.ogg", 1, 44100, 9628, 23198, 14 },
        { "sounds/sparkle_1.ogg", 1, 44100, 31671, 23198, 24 },
        { "sounds/sparkle_2.ogg", 1, 44100, 33651, 23198, 21 },
        { "sounds/sparkle_3.ogg", 1, 44100, 33635, 23198, 22 },
        { "sounds/surface_change.ogg", 1, 44100, 29325, 23198, 1303 },
        { "sounds/tab.ogg", 1, 44100, 3304, 23198, 16 },
        { "sounds/vo_awesome.ogg", 1, 44100, 36541, 23198, 903 },
        { "sounds/vo_beautiful.ogg", 1, 44100, 43462, 23198, 898 },
        { "sounds/vo_fantastic.ogg", 1, 44100, 44360, 23198, 4444 },
        { "sounds/vo_great.ogg", 1, 44100, 27800, 23198, 886 },
        { "sounds/vo_lovely.ogg", 1, 44100, 40379, 23198, 891 },
        { "sounds/vo_nice.ogg", 1, 44100, 37123, 23198, 898 },
        { "sounds/vo_well_done.ogg", 1, 44100, 46247, 23198, 944 },
        { "sounds/vo_wow.ogg", 1, 44100, 40812, 23198, 940 },
    };

    [Theory]
    [MemberData(nameof(Originals))]
    public void A_sound_decodes_to_the_length_level_and_start_of_its_original(string file, int channels, int rate, int frames, int peak, int onset)
    {
        // A null clip means the read failed, and the reader's own reason then becomes the
        // assertion's message.
        var clip = OggVorbisReader.Read(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(Path.Combine(AssetsRoot, file)), out var problem);

        Assert.True(clip is not null, problem);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.InRange(clip.FrameCount, frames - (3 * FramesPerMillisecond), frames + (3 * FramesPerMillisecond));

        var samples = Samples(clip);
        // Widened to int first, since Math.Abs on a short of -32768 would throw.
        var decodedPeak = samples.Max(s => Math.Abs((int)s));
        // Compared in decibels: 1 dB either way lets a peak of 23198 come out between about 20,675
        // and 26,028. Pure silence gives minus infinity and fails.
        Assert.InRange(20 * Math.Log10(decodedPeak / (double)peak), -1.0, 1.0);

        // The threshold comes from the original's peak, 2319 for 23198, so a quieter decode
        // doesn't lower it. Samples are interleaved, hence the division: index 101 in stereo is
        // frame 50. The level check above ensures that some sample crosses.
        var decodedOnset = Array.FindIndex(samples, s => Math.Abs((int)s) > peak / 10) / channels;
        Assert.InRange(decodedOnset, onset - (4 * FramesPerMillisecond), onset + (4 * FramesPerMillisecond));

        // The effects and cheers fade out to silence; a loud last sample would click as the sound stops.
        if (channels == 1)
        {
            Assert.InRange(Math.Abs((int)samples[^1]), 0, short.MaxValue / 50);
        }
    }

    [Fact]
    public void Every_sound_of_the_install_is_in_the_table_and_none_is_left_uncompressed()
    {
        var onDisk = Directory.GetFiles(AssetsRoot, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".ogg", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(AssetsRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

        // Both sides are sorted ordinally, so the directory's listing order doesn't matter. A .wav
        // on disk has no row and fails here, as does a row without a file or one entered twice.
        Assert.Equal(Originals.Select(row => (string)row[0]).Order(StringComparer.Ordinal), onDisk);
    }

    private static short[] Samples(AudioClip clip)
    {
        // Two bytes make one 16-bit sample, so the length is frames times channels.
        var samples = new short[clip.PcmData.Length / 2];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(clip.PcmData.Span).CopyTo(samples);
        return samples;
    }
}
