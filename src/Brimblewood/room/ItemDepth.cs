using System.Globalization;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Settings;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>
/// The player's own say over which item covers which: to the front puts an item in front of every
/// other item of the room, to the back behind every other one. The front takes its depth from the
/// depth counter as a press does, so whatever is touched next still comes in front of it; the back
/// goes one behind the farthest item, never farther than an item may lie (just in front of the bin,
/// which stands in front of the wall, floor and border). Both are edits like a move: stored, and
/// one step of the undo history. An item already in front of (or behind) every other is left as it is.
/// </summary>
public static class ItemDepth
{
    public static void ToFront(SceneObject item)
    {
        if (OtherDepths(item) is not { } others || item.Transform.Position.Z < others.Nearest)
        {
            return;
        }

        var manager = GameManager.instance;
        var next = manager is null ? int.MaxValue : manager.selectedvalue - 1;
        var z = Math.Max(Math.Min(next, (int)MathF.Floor(others.Nearest) - 1), DepthCounter.Nearest);
        if (z >= others.Nearest)
        {
            NoRoom(item, "in front of", others.Nearest);
            return;
        }

        if (manager is not null)
        {
            manager.selectedvalue = Math.Min(manager.selectedvalue, z);
            item.World.Services.Settings.SetInt(SettingsKeys.SaveLayer, manager.selectedvalue - 1);
        }

        MoveTo(item, z, LookChange.Front);
    }

    public static void ToBack(SceneObject item)
    {
        if (OtherDepths(item) is not { } others || item.Transform.Position.Z > others.Farthest)
        {
            return;
        }

        var z = Math.Min(MathF.Floor(others.Farthest) + 1, DepthCounter.Farthest);
        if (z <= others.Farthest)
        {
            NoRoom(item, "behind", others.Farthest);
            return;
        }

        MoveTo(item, z, LookChange.Back);
    }

    /// <summary>The nearest and farthest depths of the room's other items; null when it has none.</summary>
    private static (float Nearest, float Farthest)? OtherDepths(SceneObject item)
    {
        if (SaveManager.Instance is not { } store || !store.createdPrefabs.Contains(item))
        {
            return null;
        }

        (float, float)? depths = null;
        foreach (var other in store.createdPrefabs)
        {
            if (other != item && other.IsAlive)
            {
                var z = other.Transform.Position.Z;
                depths = depths is var (nearest, farthest) ? (Math.Min(nearest, z), Math.Max(farthest, z)) : (z, z);
            }
        }

        return depths;
    }

    private static void MoveTo(SceneObject item, float z, LookChange kind)
    {
        var before = ItemLook.Of(item);
        var p = before.Position;
        item.Transform.Position = new Vector3(p.X, p.Y, z);
        SaveManager.Instance?.ChangeSettled();
        RoomHistory.Instance?.ItemChanged(item, kind, before);
    }

    private static void NoRoom(SceneObject item, string where, float depth) =>
        item.World.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"\"{item.Name}\" cannot go {where} the item at depth {depth}: no depth an item may lie at is left there ({DepthCounter.Nearest} to {DepthCounter.Farthest}); it stays where it is."));
}
