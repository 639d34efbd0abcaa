using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Room;

namespace Brimblewood.Store;

/// <summary>
/// Saving as the player goes, so a power cut or a crash costs at most the last
/// moment of a visit: a settled change (a drop, the end of a grow or shrink, a
/// mirror, a delete, a throw-away, a surface change) asks for a save, which
/// follows <see cref="AutosaveDelaySeconds"/> later, taking every change of the
/// burst with it. A lost focus saves at once. The save is exactly what leaving
/// the room would write at that moment, plus the settings store's unsaved
/// values (the tutorial's progress, the surfaces), and never happens while an
/// item is held, since a held item sits at a depth no item is ever left at.
/// </summary>
public sealed partial class SaveManager
{
    /// <summary>How long after the first change of a burst the room is saved.</summary>
    public const float AutosaveDelaySeconds = 0.75f;

    /// <summary>Real time at which the asked-for save is due, or null when the room is saved.</summary>
    [NotCopied]
    private double? _saveDue;

    /// <summary>Whether a change is waiting for its save.</summary>
    public bool HasUnsavedChanges => _saveDue is not null;

    /// <summary>A change has settled: the room is saved soon, together with whatever else changes meanwhile.</summary>
    public void ChangeSettled() => _saveDue ??= World.Time.RealTime + AutosaveDelaySeconds;

    /// <summary>Saves now what leaving the room would, unless an item is held (then the save waits for its drop).</summary>
    public void SaveNow()
    {
        _saveDue ??= World.Time.RealTime;
        if (IsItemHeld())
        {
            return;
        }

        OnSceneChangeSave();
        World.Services.Settings.Flush();
    }

    /// <summary>At most one save a frame, and only once the burst's delay has passed.</summary>
    protected override void OnTick()
    {
        if (_saveDue is { } due && World.Time.RealTime >= due)
        {
            SaveNow();
        }
    }

    protected override void OnApplicationFocusLost()
    {
        if (HasUnsavedChanges)
        {
            SaveNow();
        }
    }

    private bool IsItemHeld() => World.GetSystem<ColliderPointerEvents>().Pressed?.GetComponent<Drag>() is not null;
}
