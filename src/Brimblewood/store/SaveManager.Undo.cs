using System.Globalization;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Store;

/// <summary>
/// Registering and unregistering for the room's undo and redo: an item comes
/// back at the place in the lists it had, and the record gets the numbers it
/// had then, so the files are written as they were at that moment. Both write
/// the record at once, as every registration and removal does.
/// </summary>
public sealed partial class SaveManager
{
    /// <summary>The record's stored numbers now.</summary>
    public RecordCounters Counters => RecordCounters.Of(dataLoad);

    /// <summary>Registers <paramref name="item"/> as entry <paramref name="index"/> (at most the end) and writes the record with <paramref name="counters"/>.</summary>
    public void RegisterAt(int index, SceneObject item, RecordCounters counters)
    {
        Guard(nameof(RegisterAt), () =>
        {
            var at = Math.Clamp(index, 0, createdPrefabs.Count);
            createdPrefabs.Insert(at, item);
            dataLoad.name.Insert(Math.Min(at, dataLoad.name.Count), item.Name);
            dataLoad.IsFlip.Insert(Math.Min(at, dataLoad.IsFlip.Count), item.GetComponent<SpriteRenderer>()?.FlipX ?? false);
            counters.PutInto(dataLoad);
            World.Log.Info(item.Name);
            // text kept, spelling and all: testers' log readers match it
            World.Log.Info("Lenght of List is= " + dataLoad.name.Count.ToString(CultureInfo.InvariantCulture));
            WriteRecord();
        });
    }

    /// <summary>Takes <paramref name="item"/> out of every list and writes the record with <paramref name="counters"/>; false when it was not registered.</summary>
    public bool Unregister(SceneObject item, RecordCounters counters)
    {
        var index = createdPrefabs.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        createdPrefabs.RemoveAt(index);
        Guard(nameof(Unregister), () =>
        {
            dataLoad.name.RemoveAt(index);
            dataLoad.IsFlip.RemoveAt(index);
            counters.PutInto(dataLoad);
            // text kept, spelling and all: testers' log readers match it
            World.Log.Info("Lenght of List is= " + dataLoad.name.Count.ToString(CultureInfo.InvariantCulture));
            WriteRecord();
        });
        return true;
    }
}
