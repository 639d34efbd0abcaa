using System.Numerics;

namespace Brimblewood.Store;

/// <summary>
/// The first save of a session would otherwise compile the file writers while the player waits on the back
/// button: a room of a thousand items then takes several times what its two writes take. When the first
/// room opens, the writers and the reader of the room's files run once on a room of two items, in memory,
/// on a worker thread, so the frame does not wait either. Nothing of it touches the disk or the room.
/// </summary>
public static class SavePathsWarmUp
{
    private static Task? s_done;

    /// <summary>Finishes once the save paths have run; started by the first room that opens.</summary>
    public static Task Done => s_done ?? Task.CompletedTask;

    /// <summary>Starts the warm-up once a process; later calls do nothing.</summary>
    public static void Start()
    {
        if (s_done is null && Interlocked.CompareExchange(ref s_done, new Task(Run), null) is null)
        {
            s_done.Start(TaskScheduler.Default);
        }
    }

    private static void Run()
    {
        var items = new TaggedEntryFile.StoredTransform?[]
        {
            new TaggedEntryFile.StoredTransform(new Vector3(1, 2, -1), Quaternion.Identity, Vector3.One, "Player"),
            null,
        };
        var first = TaggedEntryFile.ComposeRoom([], SaveManager.CountTag, items, out _);
        TaggedEntryFile.ComposeRoom(first, SaveManager.CountTag, items, out _);
        var record = new ObjectData();
        record.name.Add("item");
        record.IsFlip.Add(false);
        RecordFileReader.Read(RecordFileWriter.Write(record));
    }
}
