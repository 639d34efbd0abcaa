using Brimblewood.Engine.Core;
using Brimblewood.Engine.Services;

namespace Brimblewood.Store;

/// <summary>
/// Opening a room over stored files as disks and people really leave them.
/// What can be read of a damaged file is restored; whatever cannot be read is
/// kept aside before anything is written in its place — a copy beside it, or
/// the file itself moved aside when it is too large to copy or no copy can be
/// written. When even the move fails, nothing of the room is saved for the rest
/// of the visit, and the player is told so once.
/// </summary>
public sealed partial class SaveManager
{
    /// <summary>
    /// The most of a room record that is read. A name takes some 40 bytes, so this holds
    /// about a hundred thousand items, far more than a room can show; anything larger is
    /// damage, and reading it whole could fill the memory (or fail past 2 GB).
    /// </summary>
    public const int MaxRecordBytes = 4 << 20;

    /// <summary>
    /// The most of a transforms file that is read. An item's entry takes about 89 bytes,
    /// so this holds some 47,000 items; anything larger is damage, and reading it whole
    /// could fill the memory (or fail past 2 GB, and with it every save of the room).
    /// </summary>
    public const int MaxTransformsBytes = 4 << 20;

    /// <summary>How long the notice of a room that cannot be saved stays up.</summary>
    public const float NotSavedNoticeSeconds = 5f;

    /// <summary>On the room's widget layer: tells the player that the room cannot be saved this visit.</summary>
    public SceneObject? NotSavedNotice;

    /// <summary>The data folder with every write refused, once a stored file can neither be read nor kept aside.</summary>
    [NotCopied]
    private IDataFolder? _unsavedFolder;

    /// <summary>Whether this visit saves nothing, so that a stored file the game cannot read is never written over.</summary>
    public bool IsUnsaved => _unsavedFolder is not null;

    private IDataFolder Folder => _unsavedFolder ?? World.Services.DataFolder;

    public void HideNotSavedNotice() => NotSavedNotice?.SetActive(false);

    /// <summary>
    /// Reads the record file into <see cref="dataLoad"/>, salvaging what it can of a damaged one;
    /// false when nothing of it could be read.
    /// </summary>
    private bool LoadRecordFile()
    {
        if (ReadStoredFile(nameSavingFile, MaxRecordBytes) is not { } stored)
        {
            return false;
        }

        ObjectData? whole = null;
        string damage;
        try
        {
            whole = RecordFileReader.Read(stored.Bytes);
            if (!stored.Cut)
            {
                // The names the file holds, known now, so the first save of the visit need not read and decode it again.
                dataLoad = whole;
                _storedNames = [.. whole.name];
                return true;
            }

            damage = $"it is larger than the {MaxRecordBytes} bytes a room record can take";
        }
        catch (StoreFormatException ex)
        {
            damage = stored.Cut ? $"it is larger than the {MaxRecordBytes} bytes a room record can take, and {ex.Message}" : ex.Message;
        }

        var data = whole ?? Salvage(stored.Bytes);
        if (data is null)
        {
            MoveAsideOrStopSaving(nameSavingFile, damage);
            return false;
        }

        dataLoad = data;
        if (KeepOriginalAside(nameSavingFile, stored.Bytes, stored.Cut, damage))
        {
            // Written whole at once, so the next start reads it as it is; every name keeps its place, even one that names nothing.
            try
            {
                Folder.WriteAllBytes(nameSavingFile, RecordFileWriter.Write(dataLoad));
                World.Log.Warning($"\"{nameSavingFile}\" is written again whole, with each of its {dataLoad.name.Count} names in its place.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"\"{nameSavingFile}\" could not be written again with the names that could be read: {ex.Message}");
            }
        }

        return true;
    }

    /// <summary>The names and flags of a damaged record that can still be read, each told in the log; null when none can.</summary>
    private ObjectData? Salvage(byte[] bytes)
    {
        if (RecordFileReader.Salvage(bytes) is not { } salvaged)
        {
            return null;
        }

        var names = salvaged.Data.name.Count;
        World.Log.Warning($"\"{nameSavingFile}\" is damaged; {names - salvaged.UnreadableNames.Count} of the names in it can still be read.");
        if (salvaged.Stop is { } stop)
        {
            World.Log.Warning($"\"{nameSavingFile}\" can be read only up to its damage ({stop}): stored items after item {names - 1} have no name and cannot come back.");
        }

        foreach (var i in salvaged.UnreadableNames)
        {
            World.Log.Warning($"Name {i} of \"{nameSavingFile}\" is not valid text; item {i} is left out of the room, and the stored files are kept aside for it.");
        }

        if (salvaged.FlagsMissing > 0)
        {
            World.Log.Warning($"\"{nameSavingFile}\" lost the mirror flags of its last {salvaged.FlagsMissing} names; those items come back not mirrored.");
        }

        return salvaged.Data;
    }

    /// <summary>
    /// The start of a stored file, and whether it holds more than <paramref name="maxBytes"/>; null when it cannot be
    /// read at all (no permission, a disk error), and then it is moved aside, or the visit is left unsaved.
    /// </summary>
    private (byte[] Bytes, bool Cut)? ReadStoredFile(string file, int maxBytes)
    {
        try
        {
            var bytes = Folder.ReadStart(file, maxBytes, out var cut);
            return (bytes, cut);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAsideOrStopSaving(file, $"{ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Keeps a damaged file's original aside before the readable part is written in its place: a copy beside it, or,
    /// when it is too large to copy or no copy can be written, the file itself moved aside. False when neither could
    /// be done; the visit is then left unsaved.
    /// </summary>
    private bool KeepOriginalAside(string file, byte[] bytes, bool tooLargeToCopy, string damage)
    {
        if (!tooLargeToCopy && DamagedFiles.KeepCopy(Folder, file, bytes, "damaged", World.Log) is { } copy)
        {
            World.Log.Warning($"\"{file}\" is damaged ({damage}); a copy of it is kept as \"{copy}\".");
            return true;
        }

        return MoveAsideOrStopSaving(file, damage);
    }

    private bool MoveAsideOrStopSaving(string file, string reason)
    {
        if (DamagedFiles.MoveAside(Folder, file, reason, World.Log) is not null)
        {
            return true;
        }

        StopSaving(file);
        return false;
    }

    /// <summary>
    /// A stored file can neither be read nor kept aside: the room goes on with what could be read, nothing of it is
    /// written for the rest of the visit, and the player is told once.
    /// </summary>
    private void StopSaving(string file)
    {
        if (_unsavedFolder is not null)
        {
            return;
        }

        _unsavedFolder = new UnsavedFolder(World.Services.DataFolder);
        World.Log.Error($"\"{file}\" can neither be read nor kept aside; nothing of this room is saved this visit, so that nothing is written over it.");
        if (NotSavedNotice is not null)
        {
            NotSavedNotice.SetActive(true);
            CallLater(nameof(HideNotSavedNotice), NotSavedNoticeSeconds);
        }
    }

    /// <summary>The store's view of the data folder for a visit that saves nothing: it reads as usual and refuses every write.</summary>
    private sealed class UnsavedFolder(IDataFolder folder) : DataFolderDecorator(folder)
    {
        public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes) => throw Refused(relativePath);

        public override void Move(string fromPath, string toPath) => throw Refused(fromPath);

        public override void Delete(string relativePath) => throw Refused(relativePath);

        public override void CreateFolder(string relativePath) => throw Refused(relativePath);

        private static IOException Refused(string path) =>
            new($"\"{path}\" is not written: this room is not saved this visit, as a stored file could neither be read nor kept aside");
    }
}
