using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brimblewood.Engine.Services;

namespace Brimblewood.Store;

/// <summary>
/// The first save of a session would otherwise compile the file writers and the store's own steps while the
/// player waits on the back button: a room of a thousand items then takes several times what its two writes
/// take. When the first room opens, the writers and the reader of the room's files run once on a room of two
/// items, in memory, on a worker thread, so the frame does not wait either; the store's own methods, which
/// work on the room's items and so may only run on the game's thread, and the data folder's, which would
/// touch the disk, are compiled there without being run. Nothing of it touches the disk or the room.
/// </summary>
public static class SavePathsWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static Task? s_done;

    /// <summary>Finishes once the save paths have run; started by the first room that opens.</summary>
    public static Task Done => s_done ?? Task.CompletedTask;

    /// <summary>Starts the warm-up once a process, for the room's data folder; later calls do nothing.</summary>
    public static void Start(IDataFolder folder)
    {
        if (s_done is null && Interlocked.CompareExchange(ref s_done, new Task(() => Run(folder.GetType())), null) is null)
        {
            s_done.Start(TaskScheduler.Default);
        }
    }

    private static void Run(Type folderType)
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

        // Its nested types hold the bodies of its guarded steps.
        Compile(typeof(SaveManager));
        foreach (var nested in typeof(SaveManager).GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
        {
            Compile(nested);
        }

        for (var type = folderType; type is not null && type != typeof(object); type = type.BaseType)
        {
            Compile(type);
        }

        Compile(typeof(TaggedEntryFile));
        Compile(typeof(StoredFileLimits));
    }

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }

        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }

        foreach (var constructor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
        }
    }
}
