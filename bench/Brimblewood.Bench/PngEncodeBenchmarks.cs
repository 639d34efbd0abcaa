using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brimblewood.Engine.Imaging;
using StbImageWriteSharp;

namespace Brimblewood.Bench;

/// <summary>
/// Writing a picture as PNG: the general encoder as the baseline, against the
/// game's encoder, on the same pixels. The pictures: a real 1920 × 1080
/// screenshot of the bedroom (the size of a stored room picture and of
/// --screenshot), and the generated 1024² RGBA gradient that
/// <see cref="PngDecodeBenchmarks"/> reads. The "File size" column gives the
/// bytes each writes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WithFileSize))]
public class PngEncodeBenchmarks
{
    private Texture _picture = null!;

    [Params("bedroom screenshot", "gradient")]
    public string Picture = "";

    [GlobalSetup]
    public void Setup() => _picture = Picture == "gradient"
        ? BenchPictures.Gradient()
        : PngCodec.Decode(File.ReadAllBytes(BenchPictures.Find("bedroom_screenshot.png")), Picture);

    [Benchmark(Baseline = true)]
    public byte[] GeneralEncoder()
    {
        using var stream = new MemoryStream();
        var components = _picture.Format == PixelFormat.Rgba32 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue;
        new ImageWriter().WritePng(_picture.Pixels, _picture.Width, _picture.Height, components, stream);
        return stream.ToArray();
    }

    [Benchmark]
    public byte[] GameEncode() => PngCodec.Encode(_picture);

    private sealed class WithFileSize : ManualConfig
    {
        public WithFileSize() => AddColumn(new FileSizeColumn());
    }

    /// <summary>The length of the file a benchmark returns, found by running it once more in the summary's process.</summary>
    private sealed class FileSizeColumn : IColumn
    {
        public string Id => nameof(FileSizeColumn);

        public string ColumnName => "File size";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Size;

        public string Legend => "Bytes of the PNG file written";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var benchmarks = new PngEncodeBenchmarks { Picture = (string)benchmarkCase.Parameters[nameof(Picture)] };
            benchmarks.Setup();
            var file = (byte[])benchmarkCase.Descriptor.WorkloadMethod.Invoke(benchmarks, null)!;
            return $"{file.Length:N0} B";
        }
    }
}

/// <summary>Pictures the picture benchmarks share.</summary>
internal static class BenchPictures
{
    /// <summary>1024² RGBA of soft gradients with a little grain, like flat art with shading.</summary>
    public static Texture Gradient()
    {
        var texture = new Texture("room", 1024, 1024, PixelFormat.Rgba32);
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            var pixel = i / 4;
            texture.Pixels[i] = (byte)((pixel % 1024 / 4) + ((i * 7919) % 5));
        }

        return texture;
    }

    /// <summary>A picture kept beside the benchmarks, found from wherever they run.</summary>
    public static string Find(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "bench", "Brimblewood.Bench", "Pictures", name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("The benchmark picture was not found above " + AppContext.BaseDirectory, name);
    }
}
