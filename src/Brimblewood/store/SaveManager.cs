using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Quorvane_Developer;

namespace Brimblewood.Store;

/// <summary>
/// The open room's layout store. It keeps the registered items in
/// <see cref="createdPrefabs"/>, their names and mirror flags in the record file
/// (rewritten at every registration and removal) and their transforms in the
/// transforms file (written when the room is left), and restores them all when
/// the room opens. Entry i of every list describes item i. Each operation catches
/// its own failures and keeps what it had done; nothing is shown to the player.
/// </summary>
public sealed partial class SaveManager : Component
{
    public const string CountTag = "prefabCount";

    /// <summary>Where new items appear: the middle of the room, in front of everything.</summary>
    public static readonly Vector2 NewItemSpot = new(9, 6);

    private static readonly WorldLocal<SaveManager?> s_instance = new();

    public static SaveManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The item template: sprite renderer, <see cref="Drag"/>, tag "Player".</summary>
    public SceneObject? prefab;

    public string filename = "SavedPrefabs.txt";

    public string nameSavingFile = "SaveFile.dat";

    [NotCopied]
    public List<SceneObject> createdPrefabs = [];

    [NotCopied]
    public ObjectData dataLoad = new();

    /// <summary>How many items the transforms file held when the room opened.</summary>
    [NotCopied]
    private int _savedCount;

    /// <summary>The stored items that could not be brought back, named for the log.</summary>
    [NotCopied]
    private readonly List<string> _unrestored = [];

    protected override void OnCreate()
    {
        dataLoad = new ObjectData();
        Load();
        Instance = this;
    }

    protected override void OnStart()
    {
        if (Exists(filename))
        {
            LoadAllPrefabs();
        }

        RestoreUnsavedItems();
        KeepUnrestoredAside();
        SyncRecordWithItems();
        SavePathsWarmUp.Start(Folder);
    }

    // ----- registering and removing -----

    /// <summary>A copy of the item template at (10, 9, 0), not registered. Failures reach the caller.</summary>
    public SceneObject CreateRandomPrefab(string name) =>
        World.CreateFrom(prefab ?? throw new InvalidOperationException("The room has no item template."), new Vector3(10, 9, 0), prefab.Transform.Rotation);

    public void AddPrefab(SceneObject prefab, string name)
    {
        Guard(nameof(AddPrefab), () =>
        {
            prefab.Name = name;
            createdPrefabs.Add(prefab);
            SaveName(prefab.Name, IsMirrored(prefab));
        });
    }

    public void SaveName(string name, bool flip)
    {
        Guard(nameof(SaveName), () =>
        {
            dataLoad.name.Add(name);
            dataLoad.IsFlip.Add(flip);
            World.Log.Info(name);
            // text kept, spelling and all: testers' log readers match it
            World.Log.Info("Lenght of List is= " + dataLoad.name.Count.ToString(CultureInfo.InvariantCulture));
            WriteRecord();
        });
    }

    /// <summary>
    /// Takes entry <paramref name="Index"/> out of the record; the caller has
    /// already taken the item out of <see cref="createdPrefabs"/>. A room that
    /// was saved before gets its transforms saved again too, under a note (see
    /// <see cref="WriteRoom"/>): the two files are paired entry by entry, and a
    /// game that ended with one written and not the other would give every
    /// later item the place of the one before it.
    /// </summary>
    public void Remove(int Index)
    {
        Guard(nameof(Remove), () =>
        {
            dataLoad.name.RemoveAt(Index);
            dataLoad.IsFlip.RemoveAt(Index);
            // text kept, spelling and all: testers' log readers match it
            World.Log.Info("Lenght of List is= " + dataLoad.name.Count.ToString(CultureInfo.InvariantCulture));
            WriteRecord();
        });
    }

    // ----- leaving the room -----

    /// <summary>
    /// Saves the count and every item's transform, and the record. The file
    /// ends up exactly as saving the entries one by one would leave it — the
    /// last item first, then back to the count, then older entries — but it is
    /// read once and written once.
    /// </summary>
    public void OnSceneChangeSave()
    {
        _saveDue = null;
        Guard(nameof(OnSceneChangeSave), () =>
        {
            RecordFromItems();
            WriteRoom(withTransforms: true);
        });
    }

    /// <summary>The count and every registered item's transform, in one write.</summary>
    private void SaveTransforms() => Folder.WriteAllBytes(filename, ComposeTransforms(TaggedEntryFile.ReadOrEmpty(Folder, filename)));

    /// <summary>The transforms file holding the count and every registered item's transform, composed over <paramref name="existing"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte[] ComposeTransforms(byte[] existing)
    {
        var items = new TaggedEntryFile.StoredTransform?[createdPrefabs.Count];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = StoredTransformOf(createdPrefabs[i], i);
        }

        var composed = TaggedEntryFile.ComposeRoom(existing, CountTag, items, out var damaged);
        KeepDamagedOriginal(existing, damaged);
        return composed;
    }

    /// <summary>Saves one item's transform under its tag.</summary>
    public void SavePrefab(SceneObject prefabToSave, int tag)
    {
        Guard(nameof(SavePrefab), () =>
        {
            if (StoredTransformOf(prefabToSave, tag) is { } transform)
            {
                SaveEntries([TaggedEntryFile.TransformEntry(tag.ToString(CultureInfo.InvariantCulture), transform)]);
            }
        });
    }

    /// <summary>
    /// Rewrites the record from the registered items: the mirror flags as they
    /// are now, and the names too, so entry i describes item i again even after
    /// a failed restore or an earlier crash.
    /// </summary>
    public void OnBackSaveFlipSave()
    {
        Guard(nameof(OnBackSaveFlipSave), () =>
        {
            RecordFromItems();
            WriteRecord();
        });
    }

    /// <summary>The record as the registered items are now: their mirror flags, and their names when those differ.</summary>
    // This and the leave's other per-item steps are compiled optimized at once, by the warm-up (see SavePathsWarmUp).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RecordFromItems()
    {
        var flags = new TrackedList<bool>();
        var names = new TrackedList<string>();
        foreach (var item in createdPrefabs)
        {
            if (item.IsAlive)
            {
                flags.Add(IsMirrored(item));
                names.Add(item.Name);
            }
        }

        dataLoad.IsFlip = flags;

        // The record's own list stays when it already names these items: its stored capacity and counter go on from the file.
        if (!SameNames(dataLoad.name, names))
        {
            dataLoad.name = names;
        }
    }

    private static bool SameNames(TrackedList<string> stored, TrackedList<string> items)
    {
        if (stored.Count != items.Count)
        {
            return false;
        }

        for (var i = 0; i < stored.Count; i++)
        {
            if (!string.Equals(stored[i], items[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // ----- opening the room -----

    /// <summary>
    /// Reads the record file into <see cref="dataLoad"/>. The names and flags of a damaged one that can still be
    /// read are kept; one that cannot be read at all is moved aside and the record starts empty.
    /// </summary>
    public void Load()
    {
        FinishInterruptedWrites();
        Guard(nameof(Load), () =>
        {
            if (!Exists(nameSavingFile) || !LoadRecordFile())
            {
                return;
            }

            // texts kept, spelling and all: testers' log readers match them
            World.Log.Info("Lenght of LoadedList is= " + dataLoad.name.Count.ToString(CultureInfo.InvariantCulture));
            World.Log.Info("Lenght of LoadedFlip is= " + dataLoad.IsFlip.Count.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void LoadAllPrefabs()
    {
        Guard(nameof(LoadAllPrefabs), () =>
        {
            if (ReadTransformsFile() is not { } file)
            {
                return;
            }

            var index = TaggedEntryFile.Index(file.Bytes);
            int count;
            if (file.Damaged && !index.Holds(CountTag))
            {
                // Leaving writes the items first and their count after them, so the damage took the count:
                // the first entry is the last item saved, and every item up to it was in the room.
                count = index.RestorableCount(int.MaxValue);
                World.Log.Warning($"\"{filename}\" lost its item count to the damage; the {count} items before it are restored.");
            }
            else
            {
                count = TaggedEntryFile.ReadInteger(file.Bytes, CountTag);
            }

            _savedCount = index.RestorableCount(count);
            if (_savedCount < count)
            {
                World.Log.Warning($"\"{filename}\" counts {count} items but holds entries only for {_savedCount}; the rest are not looked for.");
            }

            for (var i = 0; i < _savedCount; i++)
            {
                if (!index.Holds(i.ToString(CultureInfo.InvariantCulture)) && i < dataLoad.name.Count)
                {
                    World.Log.Warning($"Item {i} has no place in \"{filename}\"; it comes back where new items appear.");
                    RestoreAtNewItemSpot(i);
                }
                else
                {
                    LoadPrefab(i, file.Bytes, index);
                }
            }
        });
    }

    public void LoadPrefab(int tag)
    {
        Guard(nameof(LoadPrefab), () =>
        {
            if (ReadTransformsFile() is { } file)
            {
                LoadPrefab(tag, file.Bytes, TaggedEntryFile.Index(file.Bytes));
            }
        });
    }

    private void LoadPrefab(int tag, byte[] file, TaggedEntryFile.EntryIndex index)
    {
        SceneObject? copy = null;
        try
        {
            copy = World.CreateFrom(prefab!);
            var (position, rotation, scale, objectTag) = ReadInRange(file, index, tag);
            Apply(copy, position, rotation, scale, objectTag);
            copy.Name = dataLoad.name[tag];
            LandIfHeld(copy, tag);
            SetMirrored(copy, dataLoad.IsFlip[tag]);
            FinishRestoredItem(copy);
        }
        catch (Exception ex)
        {
            // A half-restored item would be an unregistered stray: it goes, and the log says why.
            if (copy is not null)
            {
                World.Destroy(copy);
            }

            World.Log.Warning($"Item {tag} of \"{filename}\" could not be restored: {ex.Message}");
            _unrestored.Add(Describe(tag));
        }
    }

    /// <summary>
    /// An item saved while it was held (let go where it could not land) sits in front of everything
    /// for good; it comes back at the depth a drop would give it instead.
    /// </summary>
    private void LandIfHeld(SceneObject copy, int tag)
    {
        var p = copy.Transform.LocalPosition;
        if (p.Z > Drag.HeldDepth || GameManager.instance is not { } manager)
        {
            return;
        }

        copy.Transform.LocalPosition = new Vector3(p.X, p.Y, manager.selectedvalue);
        manager.selectedvalue--;
        World.Log.Warning($"Item {tag} of \"{filename}\" was saved while held; it is put down at depth {copy.Transform.LocalPosition.Z}.");
    }

    private string Describe(int tag) =>
        tag < dataLoad.name.Count ? $"item {tag} \"{dataLoad.name[tag]}\"" : $"item {tag}";

    /// <summary>
    /// The room is about to be saved without the items that could not come back; the files that still
    /// hold them are copied aside first, so a later version of the game (or a person) can bring them back.
    /// </summary>
    private void KeepUnrestoredAside()
    {
        if (_unrestored.Count == 0)
        {
            return;
        }

        if (IsUnsaved)
        {
            World.Log.Warning($"{string.Join(", ", _unrestored)} could not be restored and will not be in the room; nothing of this visit is saved, so the stored files stay as they are.");
            return;
        }

        var copies = new[] { nameSavingFile, filename }
            .Where(Exists)
            .Select(file => DamagedFiles.KeepCopy(Folder, file, Folder.ReadAllBytes(file), "unrestored", World.Log))
            .OfType<string>()
            .ToList();
        var kept = copies.Count == 0 ? "no copy could be kept" : "kept as " + string.Join(" and ", copies.Select(c => $"\"{c}\""));
        World.Log.Warning($"{string.Join(", ", _unrestored)} could not be restored and will not be in the room; the stored files were {kept}.");
    }

    /// <summary>
    /// Items the record names beyond the saved transforms were registered after
    /// the last save, before the game ended: they come back where new items
    /// appear, so nothing the player made is lost.
    /// </summary>
    private void RestoreUnsavedItems()
    {
        for (var i = _savedCount; i < dataLoad.name.Count; i++)
        {
            RestoreAtNewItemSpot(i);
        }
    }

    /// <summary>Item <paramref name="i"/> of the record, with its name and mirror flag, where new items appear.</summary>
    private void RestoreAtNewItemSpot(int i)
    {
        Guard(nameof(RestoreUnsavedItems), () =>
        {
            var manager = GameManager.instance;
            var depth = manager?.selectedvalue ?? 0;
            var copy = World.CreateFrom(prefab!);
            try
            {
                // Placed once made: an item moves to its recorded start when it becomes active.
                copy.Transform.Position = new Vector3(NewItemSpot, depth);
                copy.Name = dataLoad.name[i];
                SetMirrored(copy, i < dataLoad.IsFlip.Count && dataLoad.IsFlip[i]);
                FinishRestoredItem(copy);
                if (manager is not null)
                {
                    manager.selectedvalue = depth - 1;
                }
            }
            catch
            {
                World.Destroy(copy);
                _unrestored.Add(Describe(i));
                throw;
            }
        });
    }

    private void FinishRestoredItem(SceneObject copy)
    {
        (copy.GetComponent<Drag>() ?? throw new InvalidOperationException("the item template has no Drag")).SetImage();
        copy.AddComponent<BoxCollider2D>();
        createdPrefabs.Add(copy);
    }

    /// <summary>
    /// After restoring, the record lists exactly the items in the room, in order. Leaving out an item
    /// that could not come back takes it out of both files, through the paired save, so no later
    /// item ever gets the stored place of the one before it.
    /// </summary>
    private void SyncRecordWithItems()
    {
        if (dataLoad.name.Count != createdPrefabs.Count || !dataLoad.name.SequenceEqual(createdPrefabs.Select(p => p.Name)))
        {
            OnBackSaveFlipSave();
        }
    }

    // ----- files -----

    private bool Exists(string file)
    {
        try
        {
            return Folder.Exists(file);
        }
        catch (ArgumentException)
        {
            World.Log.Error($"\"{file}\" is not a file name inside the data folder.");
            return false;
        }
    }

    /// <summary>
    /// The readable entries of the transforms file, or null when it is missing or
    /// nothing in it reads (it is then moved aside). Entries before damage still
    /// hold their items' places: a copy of the damaged file is kept aside (or the
    /// file itself, when it is far larger than the game writes) and the file is
    /// rewritten with those entries alone, so the next save starts from them and
    /// has nothing damaged to copy over that copy.
    /// </summary>
    private (byte[] Bytes, bool Damaged)? ReadTransformsFile()
    {
        if (!Exists(filename))
        {
            return null;
        }

        if (ReadStoredFile(filename, MaxTransformsBytes) is not { } stored)
        {
            return null;
        }

        var bytes = stored.Bytes;
        var readable = TaggedEntryFile.ReadableLength(bytes, out var damage);
        if (stored.Cut)
        {
            damage = $"it is larger than the {MaxTransformsBytes} bytes a transforms file can take";
        }

        if (damage is null)
        {
            return (bytes, false);
        }

        if (readable == 0)
        {
            MoveAsideOrStopSaving(filename, damage);
            return null;
        }

        var kept = bytes[..readable];
        if (KeepOriginalAside(filename, bytes, stored.Cut, damage))
        {
            try
            {
                Folder.WriteAllBytes(filename, kept);
                World.Log.Warning(stored.Cut
                    ? $"\"{filename}\" keeps the whole entries of its first {bytes.Length} bytes, {readable} bytes."
                    : $"\"{filename}\" keeps its entries before the damage, {readable} of its {bytes.Length} bytes.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"\"{filename}\" could not be rewritten with its entries before the damage: {ex.Message}");
            }
        }

        return (kept, true);
    }

    /// <summary>Saves entries of the transforms file, the identifier of each being <see cref="filename"/> + "?tag=" + its tag.</summary>
    private void SaveEntries(IReadOnlyList<TaggedEntryFile.Entry> entries) =>
        Folder.WriteAllBytes(filename, ComposeEntries(TaggedEntryFile.ReadOrEmpty(Folder, filename), entries));

    /// <summary>The transforms file <paramref name="existing"/> with <paramref name="entries"/> saved into it.</summary>
    private byte[] ComposeEntries(byte[] existing, IReadOnlyList<TaggedEntryFile.Entry> entries)
    {
        var composed = TaggedEntryFile.Compose(existing, entries, out var damaged);
        KeepDamagedOriginal(existing, damaged);
        return composed;
    }

    /// <summary>Keeps the unreadable original beside the new file when composing over it dropped its damaged tail; the readable entries carry on in the new one.</summary>
    private void KeepDamagedOriginal(byte[] existing, bool damaged)
    {
        var file = filename;
        if (damaged && DamagedFiles.KeepCopy(Folder, file, existing, "damaged", World.Log) is { } copy)
        {
            World.Log.Warning($"\"{file}\" was damaged; its readable entries were kept and the original was saved as \"{copy}\".");
        }
    }

    /// <summary>The item's transform as the file stores it, or null (with a log line) when it cannot be read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TaggedEntryFile.StoredTransform? StoredTransformOf(SceneObject item, int tag)
    {
        try
        {
            var t = item.Transform;
            return new TaggedEntryFile.StoredTransform(t.LocalPosition, ItemWiggle.RestingRotation(item), t.LocalScale, item.Tag);
        }
        catch (Exception ex)
        {
            World.Log.Warning($"Item {tag} could not be saved: {ex.Message}");
            return null;
        }
    }

    /// <summary>Writes the record, with the transforms too when the record no longer pairs with them (see <see cref="WriteRoom"/>).</summary>
    private void WriteRecord() => WriteRoom(withTransforms: false);

    /// <summary>Writes these record bytes, made from <see cref="dataLoad"/>, and remembers the names the file now holds.</summary>
    private void WriteRecord(byte[] record)
    {
        _storedNames = null;
        Folder.WriteAllBytes(nameSavingFile, record);
        _storedNames = [.. dataLoad.name];
    }

    private static void Apply(SceneObject copy, Vector3? position, Quaternion? rotation, Vector3? scale, string? tag)
    {
        if (position is { } p)
        {
            copy.Transform.LocalPosition = p;
        }

        if (rotation is { } r)
        {
            copy.Transform.LocalRotation = r;
        }

        if (scale is { } s)
        {
            copy.Transform.LocalScale = s;
        }

        if (tag is not null)
        {
            copy.Tag = tag;
        }
    }

    private static bool IsMirrored(SceneObject item) => item.GetComponent<SpriteRenderer>()?.FlipX ?? false;

    private static void SetMirrored(SceneObject item, bool flip) =>
        (item.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException("the item has no sprite renderer")).FlipX = flip;

    /// <summary>The store's failure scope: a failure ends the operation, keeps what was done, and leaves a log line.</summary>
    private void Guard(string operation, Action body)
    {
        try
        {
            body();
        }
        catch (Exception ex)
        {
            World.Log.Warning($"{operation} stopped: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
