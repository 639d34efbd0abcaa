using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Services;

namespace Brimblewood.Bench;

/// <summary>
/// Loading every sound of the game into memory, as the game does at the start
/// and as rooms open: the 16-bit WAV files the sounds used to ship as (made
/// here again, sample for sample, from what the Ogg files decode to) read and
/// parsed as the baseline, against reading and decoding the Ogg Vorbis files
/// (asking each clip for its samples, which is when an Ogg clip decodes).
/// Both read their files from the disk and end with the same PCM in memory.
/// </summary>
[MemoryDiagnoser]
public class SoundLoadBenchmarks
{
    private string[] _oggFiles = [];
    private string[] _wavFiles = [];
    private string _wavFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = AssetLocator.Find() ?? throw new DirectoryNotFoundException("assets");
        _oggFiles = Directory.GetFiles(root, "*.ogg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        _wavFolder = Directory.CreateTempSubdirectory("brimblewood-bench-wav-").FullName;
        _wavFiles = _oggFiles.Select((file, i) =>
        {
            var clip = OggVorbisReader.Read(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), out var problem)
                ?? throw new InvalidDataException($"{file}: {problem}");
            var wav = Path.Combine(_wavFolder, $"{i:00}_{clip.Name}.wav");
            File.WriteAllBytes(wav, Wav(clip));
            return wav;
        }).ToArray();

        if (ReadWavFiles() != DecodeOggFiles())
        {
            throw new InvalidOperationException("The two ways do not end with the same sound in memory.");
        }

        Console.WriteLine($"// Sound files on the disk: WAV {Bytes(_wavFiles)} bytes, Ogg {Bytes(_oggFiles)} bytes, {_oggFiles.Length} sounds.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_wavFolder, recursive: true);

    [Benchmark(Baseline = true)]
    public long ReadWavFiles()
    {
        long pcm = 0;
        foreach (var file in _wavFiles)
        {
            pcm += WavReader.Read(file, File.ReadAllBytes(file), out _)!.PcmData.Length;
        }

        return pcm;
    }

    [Benchmark]
    public long DecodeOggFiles()
    {
        long pcm = 0;
        foreach (var file in _oggFiles)
        {
            pcm += OggVorbisReader.Read(file, File.ReadAllBytes(file), out _)!.PcmData.Length;
        }

        return pcm;
    }

    private static long Bytes(IEnumerable<string> files) => files.Sum(f => new FileInfo(f).Length);

    /// <summary>The clip as the sound script wrote it before: a 44-byte RIFF header and the 16-bit samples.</summary>
    private static byte[] Wav(AudioClip clip)
    {
        var pcm = clip.PcmData.Span;
        var file = new byte[44 + pcm.Length];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + pcm.Length);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)clip.BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], pcm.Length);
        pcm.CopyTo(span[44..]);
        return file;
    }
}
