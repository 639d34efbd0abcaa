using Brimblewood.Engine.Core;
using Brimblewood.Engine.Services;

namespace Brimblewood.Store;

/// <summary>
/// Keeping the room's two files paired when the game is stopped between their
/// writes. Entry i of the record and entry i of the transforms file describe
/// the same item; a save that keeps the items in order (places, sizes, flags,
/// new items at the end) can write them one after the other, since either
/// file then pairs with either version of the other. A save that takes items
/// out (a delete, a throw-away, items that could not be restored) cannot: it
/// first writes a note of what it does, then the transforms, then the record,
/// then deletes the note, and the room finishes or undoes it when it opens.
/// </summary>
public sealed partial class SaveManager
{
    /// <summary>The record's names as the record file holds them, or null when not known yet (read from the file when needed).</summary>
    [NotCopied]
    private List<string>? _storedNames;

    /// <summary>A paired save stopped by a failing disk in this session: its note is dealt with before the next save.</summary>
    [NotCopied]
    private bool _noteLeftBehind;

    /// <summary>The note of a paired save of this room that has not finished yet.</summary>
    public string UnfinishedSaveNote => nameSavingFile + ".unfinished";

    /// <summary>
    /// Writes the record from <see cref="dataLoad"/> and, when asked or when the
    /// pairing needs it, the transforms of the registered items, so that a stop
    /// at any moment leaves every item with its own place or none.
    /// </summary>
    private void WriteRoom(bool withTransforms)
    {
        if (_noteLeftBehind)
        {
            FinishInterruptedWrites();
        }

        var record = RecordFileWriter.Write(dataLoad);
        var stored = StoredNames();
        if (stored is not null && stored.SequenceEqual(dataLoad.name))
        {
            // The same items in the same order: only places, sizes and flags change, each file pairs with either version of the other.
            if (withTransforms)
            {
                // Leaving: each file is saved even when the other could not be.
                Guard(nameof(OnSceneChangeSave), SaveTransforms);
                Guard(nameof(OnBackSaveFlipSave), () => WriteRecord(record));
            }
            else
            {
                WriteRecord(record);
            }
        }
        else if (!Exists(filename) || (stored is not null && dataLoad.name.Take(stored.Count).SequenceEqual(stored)))
        {
            // Items were only added: the old transforms still pair with the new record, whose later items come
            // back where new items appear until the transforms are written too.
            WriteRecord(record);
            if (withTransforms)
            {
                SaveTransforms();
            }
        }
        else
        {
            WriteNoted(record);
        }
    }

    /// <summary>The paired save of both files under a note: note, transforms, record, no note.</summary>
    private void WriteNoted(byte[] record)
    {
        var oldTransforms = Folder.ReadAllBytes(filename);
        var newTransforms = ComposeTransforms(oldTransforms);
        var oldRecord = Exists(nameSavingFile) ? Folder.ReadAllBytes(nameSavingFile) : null;
        var note = new PairedSaveNote(PairedSaveNote.Fingerprint(oldTransforms), PairedSaveNote.Fingerprint(newTransforms)!, oldRecord, record);
        Folder.WriteAllBytes(UnfinishedSaveNote, note.ToBytes());
        try
        {
            Folder.WriteAllBytes(filename, newTransforms);
            WriteRecord(record);
            Folder.Delete(UnfinishedSaveNote);
        }
        catch
        {
            _noteLeftBehind = true;
            throw;
        }
    }

    /// <summary>
    /// Finishes or undoes a paired save the game was stopped in the middle of,
    /// from its note: transforms already written, the new record follows; not
    /// yet written, the old record stays. A note that does not read, or that
    /// matches neither version of the transforms, is moved aside, and when the
    /// two files then do not hold the same number of items the transforms are
    /// moved aside too, so the items come back where new items appear rather
    /// than at each other's places.
    /// </summary>
    private void FinishInterruptedWrites()
    {
        _noteLeftBehind = false;
        _storedNames = null;
        if (!Exists(UnfinishedSaveNote))
        {
            return;
        }

        try
        {
            var transforms = Exists(filename) ? Folder.ReadAllBytes(filename) : null;
            string why;
            try
            {
                var note = PairedSaveNote.Read(Folder.ReadAllBytes(UnfinishedSaveNote));
                var fingerprint = PairedSaveNote.Fingerprint(transforms);
                if (PairedSaveNote.Same(fingerprint, note.NewTransformsHash))
                {
                    PutRecord(note.NewRecord);
                    Folder.Delete(UnfinishedSaveNote);
                    World.Log.Warning($"\"{nameSavingFile}\" was being saved with \"{filename}\" when the game stopped; the save is finished.");
                    return;
                }

                if (PairedSaveNote.Same(fingerprint, note.OldTransformsHash))
                {
                    PutRecord(note.OldRecord);
                    Folder.Delete(UnfinishedSaveNote);
                    World.Log.Warning($"\"{nameSavingFile}\" was being saved with \"{filename}\" when the game stopped; the room is as it was before that save.");
                    return;
                }

                why = $"\"{filename}\" is neither the version it had nor the one it was getting";
            }
            catch (StoreFormatException ex)
            {
                why = ex.Message;
            }

            DamagedFiles.MoveAside(Folder, UnfinishedSaveNote, why, World.Log);
            if (transforms is not null && !SameItemCount(transforms))
            {
                DamagedFiles.MoveAside(Folder, filename, $"it may not pair with \"{nameSavingFile}\" after a save that was stopped", World.Log);
            }
        }
        catch (Exception ex)
        {
            // Left for the next save or the next opening; the files are read as they are.
            _noteLeftBehind = true;
            World.Log.Error($"The unfinished save \"{UnfinishedSaveNote}\" could not be dealt with: {ex.Message}");
        }
    }

    /// <summary>Puts a record version in place (null: no record), writing only when the disk holds other bytes.</summary>
    private void PutRecord(byte[]? record)
    {
        var now = Exists(nameSavingFile) ? Folder.ReadAllBytes(nameSavingFile) : null;
        if (PairedSaveNote.Same(now, record))
        {
            return;
        }

        if (record is null)
        {
            Folder.Delete(nameSavingFile);
        }
        else
        {
            Folder.WriteAllBytes(nameSavingFile, record);
        }
    }

    /// <summary>Whether the record and the transforms count the same items; a file that does not read counts as not.</summary>
    private bool SameItemCount(byte[] transforms)
    {
        try
        {
            var names = Exists(nameSavingFile) ? RecordFileReader.Read(Folder.ReadAllBytes(nameSavingFile)).name.Count : 0;
            return names == TaggedEntryFile.ReadInteger(transforms, CountTag);
        }
        catch (StoreFormatException)
        {
            return false;
        }
    }

    /// <summary>The names the record file holds now: remembered from the last write, else read; null when it does not read.</summary>
    private List<string>? StoredNames()
    {
        if (_storedNames is null)
        {
            try
            {
                _storedNames = Exists(nameSavingFile) ? [.. RecordFileReader.Read(Folder.ReadAllBytes(nameSavingFile)).name] : [];
            }
            catch (StoreFormatException)
            {
                return null;
            }
        }

        return _storedNames;
    }
}
