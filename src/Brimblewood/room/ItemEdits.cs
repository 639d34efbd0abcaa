using System.Collections;
using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Routines;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>
/// The changes the player makes to a placed item, shared by the control panel,
/// the mouse and the keys, each stored as the panel stores it and reported to
/// the room's undo history; and the ways undo and redo take an item away and
/// bring it back.
/// </summary>
public static class ItemEdits
{
    /// <summary>How much one turn of the wheel, or one press of + or −, grows or shrinks an item: two of the panel's steps.</summary>
    public const float ResizeStep = 2 * Addon.Step;

    /// <summary>How far an arrow key moves an item, and with Shift.</summary>
    public const float NudgeStep = 0.05f, BigNudgeStep = 0.5f;

    /// <summary>Mirrors the item and records the new flag in the store's record, as the control panel does.</summary>
    public static void Mirror(SceneObject item)
    {
        if (item.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }

        var before = ItemLook.Of(item);
        SetFlip(item, !renderer.FlipX);
        SaveManager.Instance?.ChangeSettled();
        RoomHistory.Instance?.ItemChanged(item, LookChange.Mirror, before);
    }

    /// <summary>Shows the item mirrored or not, and records the flag in the store's record when it changes.</summary>
    public static void SetFlip(SceneObject item, bool flip)
    {
        if (item.GetComponent<SpriteRenderer>() is not { } renderer || renderer.FlipX == flip)
        {
            return;
        }

        renderer.FlipX = flip;
        if (SaveManager.Instance is { } store)
        {
            var index = store.createdPrefabs.IndexOf(item);
            if (index >= 0 && index < store.dataLoad.IsFlip.Count)
            {
                store.dataLoad.IsFlip[index] = flip;
            }
        }
    }

    /// <summary>
    /// Grows (positive) or shrinks the item by <paramref name="by"/> on both sides, within the control
    /// panel's limits: a step stops at the limit, and a size already beyond it is left as it is.
    /// </summary>
    public static void Resize(SceneObject item, float by)
    {
        var before = ItemLook.Of(item);
        var s = before.Scale;
        var x = by > 0 ? Math.Max(s.X, Math.Min(s.X + by, Addon.MaxScale)) : Math.Min(s.X, Math.Max(s.X + by, Addon.MinScale));
        if (x == s.X)
        {
            return;
        }

        item.Transform.LocalScale = new Vector3(x, s.Y + (x - s.X), s.Z);
        SaveManager.Instance?.ChangeSettled();
        RoomHistory.Instance?.ItemChanged(item, LookChange.Size, before);
    }

    /// <summary>Moves the item by <paramref name="by"/> world units, kept inside the area a drop may land in; its depth stays.</summary>
    public static void Nudge(SceneObject item, Vector2 by)
    {
        var before = ItemLook.Of(item);
        var p = before.Position;
        var to = new Vector3(Math.Clamp(p.X + by.X, Drag.MinX, Drag.MaxX), Math.Clamp(p.Y + by.Y, Drag.MinY, Drag.MaxY), p.Z);
        if (to == p)
        {
            return;
        }

        item.Transform.Position = to;
        SaveManager.Instance?.ChangeSettled();
        RoomHistory.Instance?.ItemChanged(item, LookChange.Nudge, before);
    }

    /// <summary>
    /// The control panel's delete: the item leaves the store at once (giving its depth back to the
    /// counter), plays its removal and shrinks away in a routine of <paramref name="owner"/>, which
    /// then removes it and <paramref name="panel"/> too.
    /// </summary>
    public static void Delete(SceneObject item, Component owner, SceneObject? panel)
    {
        if (SaveManager.Instance is { } store)
        {
            RoomHistory.Instance?.ItemRemoving(item, intoBin: false);
            var index = store.createdPrefabs.IndexOf(item);
            if (index >= 0)
            {
                store.createdPrefabs.RemoveAt(index);
                store.Remove(index);
                GameManager.instance!.selectedvalue++;
            }

            store.ChangeSettled();
        }

        item.GetComponent<Animator>()?.Play("Destroy");
        owner.StartRoutine(ShrinkAway(item, panel));
    }

    /// <summary>Shrinks the item a little at the end of every frame; once it is gone, removes it and the panel.</summary>
    private static IEnumerator ShrinkAway(SceneObject item, SceneObject? panel)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!item.IsAlive)
            {
                yield break;
            }

            var s = item.Transform.LocalScale;
            if (s.X > 0)
            {
                item.World.Log.Info("CallingDestroy");
                item.Transform.LocalScale = new Vector3(s.X - 0.04f, s.Y - 0.04f, 0);
                continue;
            }

            item.World.Destroy(item, 0.2f);
            if (panel is not null)
            {
                item.World.Destroy(panel, 0.5f);
            }

            yield break;
        }
    }

    /// <summary>An undo or redo takes the item away: out of the store's lists with these record numbers, and out of the room.</summary>
    internal static void TakeAway(SaveManager store, SceneObject item, RecordCounters counters)
    {
        store.Unregister(item, counters);
        item.SetActive(false);
        item.World.Destroy(item);
    }

    /// <summary>An undo or redo brings the item back as it was, at <paramref name="index"/> of the store's lists, with these record numbers.</summary>
    internal static SceneObject Recreate(SaveManager store, ItemSnapshot was, int index, RecordCounters counters)
    {
        var item = store.CreateRandomPrefab(was.Name);
        try
        {
            item.Name = was.Name;
            var drag = item.GetComponent<Drag>() ?? throw new InvalidOperationException("the item template has no Drag");
            var sprites = drag.set?.spriteSet ?? [];
            if (was.SpriteIndex < 0 || was.SpriteIndex >= sprites.Length)
            {
                throw new InvalidOperationException($"the catalogue has no sprite {was.SpriteIndex} for \"{was.Name}\"");
            }

            item.GetComponent<SpriteRenderer>()!.Sprite = sprites[was.SpriteIndex];
            var settings = item.World.Services.Settings;
            if (!settings.HasKey(was.Name) || settings.GetInt(was.Name) != was.SpriteIndex)
            {
                drag.SetValue(was.SpriteIndex, was.Name);
            }

            item.AddComponent<BoxCollider2D>();
            item.Transform.LocalRotation = was.Rotation;
            item.Transform.Position = was.Look.Position;
            item.Transform.LocalScale = was.Look.Scale;
            item.GetComponent<SpriteRenderer>()!.FlipX = was.Look.Flip;
            item.Tag = was.Tag;
        }
        catch
        {
            item.World.Destroy(item);
            throw;
        }

        store.RegisterAt(index, item, counters);
        return item;
    }
}
