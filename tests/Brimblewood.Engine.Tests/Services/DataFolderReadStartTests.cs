/*
 * Checks that reading the first bytes of a file returns at most the number asked for and reports
 * whether more follow. The same rows run against the disk and the memory folder, so both must
 * agree.
 */
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Services;

public sealed class DataFolderReadStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brimblewood-readstart-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(0, 10, false)]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, false)]
    [InlineData(11, 10, true)]
    [InlineData(5000, 10, true)]
    [InlineData(5, 0, true)]
    public void Both_folders_give_the_start_of_a_file_and_say_when_it_holds_more(int length, int max, bool expectCut)
    {
        // The cast wraps after 255, which does no harm because the result is compared with this
        // same array.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        foreach (IDataFolder folder in new IDataFolder[] { new DiskDataFolder(_root), new MemoryDataFolder() })
        {
            folder.WriteAllBytes("f.bin", bytes);
            var start = folder.ReadStart("f.bin", max, out var cut);
            Assert.Equal(bytes.Take(max), start);
            Assert.Equal(expectCut, cut);
        }
    }

    [Fact]
    public void A_sparse_file_far_beyond_two_gigabytes_is_read_in_part()
    {
        var folder = new DiskDataFolder(_root);
        folder.WriteAllBytes("big.bin", [1, 2, 3]);
        using (var stream = File.OpenWrite(folder.FullPath("big.bin")))
        {
            // 3 GiB is more than an int can hold, hence the long literal. The added length reads
            // as zeros, which gives the fourth byte below.
            stream.SetLength(3L << 30);
        }

        var start = folder.ReadStart("big.bin", 4, out var cut);
        Assert.Equal(new byte[] { 1, 2, 3, 0 }, start);
        Assert.True(cut);
    }
}
