/*
 * Checks that a data folder has one holder at a time, and that a folder which cannot be used is
 * reported differently from one in use: TryTake returns false only for the latter, and otherwise
 * gives a lock whose Problem may hold a reason.
 */
using Brimblewood.Desktop.Services;

namespace Brimblewood.Desktop.Tests.Services;

public class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_file_left_behind_never_blocks_the_next()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        Assert.True(DataFolderLock.TryTake(data, out var first));
        Assert.Null(first.Problem);
        Assert.Equal(["brimblewood.lock"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));

        // The first lock is still held here, so the refusal comes from the holder and not from the
        // file's presence.
        Assert.False(DataFolderLock.TryTake(data, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(DataFolderLock.TryTake(data, out var third));
        Assert.Null(third.Problem);
        third.Dispose();
        Assert.Equal([], File.ReadAllBytes(Path.Combine(data, DataFolderLock.FileName)));
    }

    /// <summary>A folder the game cannot use is no other copy's: the game starts as ever and keeps its rooms in memory.</summary>
    [Fact]
    public void A_folder_that_cannot_be_made_is_not_taken_for_one_in_use()
    {
        using var temp = new TempFolder();
        // A plain file under the folder's name makes creating the folder fail.
        File.WriteAllText(temp.File("data"), "in the way");

        Assert.True(DataFolderLock.TryTake(temp.File("data"), out var folderLock));
        using (folderLock)
        {
            Assert.False(string.IsNullOrEmpty(folderLock.Problem));
        }
    }
}
