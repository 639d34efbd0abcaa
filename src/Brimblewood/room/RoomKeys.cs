using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Physics;
using Brimblewood.Picture;

namespace Brimblewood.Room;

/// <summary>
/// Decorating with the mouse and the keyboard. The wheel over an item grows or
/// shrinks it; a right click on it mirrors it. The keys work on the selected
/// item: Delete or Backspace removes it as the control panel does, the arrows
/// nudge it (Shift for bigger steps), M mirrors it, + and − grow and shrink it,
/// Page Up brings it in front of every other item and Page Down sends it behind them.
/// Ctrl+Z undoes the last edit, Ctrl+Shift+Z and Ctrl+Y redo it. None of it
/// acts while an item is held (the hand is busy with it), while the picture
/// preview covers the room, or while the loading screen shows; with the control
/// panel open they still act, since it covers only a strip of the room.
/// </summary>
public sealed class RoomKeys : Component
{
    [NotCopied]
    private DialogSavePictureManager? _pictures;

    protected override void OnStart() => _pictures = World.FindComponent<DialogSavePictureManager>();

    protected override void OnTick()
    {
        if (IsBlocked())
        {
            return;
        }

        var input = World.Input;
        if (RoomHistory.Instance is { } history)
        {
            if (input.GetKeyDown(Key.Z, KeyModifiers.Ctrl))
            {
                history.Undo();
                return;
            }

            if (input.GetKeyDown(Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift) || input.GetKeyDown(Key.Y, KeyModifiers.Ctrl))
            {
                history.Redo();
                return;
            }
        }

        MouseEdits(input);
        if (RoomSelection.Selected is { } selected)
        {
            KeyEdits(input, selected);
        }
    }

    private void MouseEdits(InputSystem input)
    {
        if (input.WheelNotches == 0 && !input.GetMouseButtonDown(1))
        {
            return;
        }

        if (ItemUnderPointer(input) is not { } item)
        {
            return;
        }

        if (input.WheelNotches != 0)
        {
            ItemEdits.Resize(item, input.WheelNotches * ItemEdits.ResizeStep);
        }

        if (input.GetMouseButtonDown(1))
        {
            ItemEdits.Mirror(item);
        }
    }

    private void KeyEdits(InputSystem input, SceneObject item)
    {
        var modifiers = input.Modifiers;
        if ((modifiers & (KeyModifiers.Ctrl | KeyModifiers.Alt)) != 0)
        {
            return;
        }

        var plain = modifiers == KeyModifiers.None;
        var step = plain ? ItemEdits.NudgeStep : ItemEdits.BigNudgeStep;
        if (plain && (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)))
        {
            Delete(item);
        }
        else if (plain && input.GetKeyDown(Key.M))
        {
            ItemEdits.Mirror(item);
        }
        else if (input.GetKeyDown(Key.Plus))
        {
            // Shift is allowed: on many keyboards + is Shift and the = key.
            ItemEdits.Resize(item, ItemEdits.ResizeStep);
        }
        else if (plain && input.GetKeyDown(Key.Minus))
        {
            ItemEdits.Resize(item, -ItemEdits.ResizeStep);
        }
        else if (plain && input.GetKeyDown(Key.PageUp))
        {
            ItemDepth.ToFront(item);
        }
        else if (plain && input.GetKeyDown(Key.PageDown))
        {
            ItemDepth.ToBack(item);
        }
        else if (Arrow(input) is { } direction)
        {
            ItemEdits.Nudge(item, direction * step);
        }
    }

    /// <summary>With the control panel open on the item, its own delete (which closes it once the item has gone); else the same delete without a panel.</summary>
    private void Delete(SceneObject item)
    {
        if (World.FindWithTag("Addon")?.GetComponentInChildren<Addon>(includeInactive: true) is { _item: var panelItem } panel && panelItem == item)
        {
            panel.DestroyItem();
        }
        else
        {
            ItemEdits.Delete(item, this, panel: null);
        }
    }

    private static Vector2? Arrow(InputSystem input) =>
        input.GetKeyDown(Key.Left) ? -Vector2.UnitX
        : input.GetKeyDown(Key.Right) ? Vector2.UnitX
        : input.GetKeyDown(Key.Up) ? Vector2.UnitY
        : input.GetKeyDown(Key.Down) ? -Vector2.UnitY
        : null;

    /// <summary>The placed item a press at the pointer would pick, unless the pointer is over the controls.</summary>
    private SceneObject? ItemUnderPointer(InputSystem input)
    {
        var pointer = input.MousePosition;
        if (World.Widgets.IsOverWidget(new Vector2(pointer.X, pointer.Y)))
        {
            return null;
        }

        return World.GetSystem<ColliderPointerEvents>().ObjectAt(pointer) is { Tag: CollisionDetector.ItemTag } item && item.GetComponent<Drag>() is not null ? item : null;
    }

    private bool IsBlocked() =>
        World.GetSystem<ColliderPointerEvents>().Pressed is not null
        || _pictures?.PhotoDialogue is { ActiveInHierarchy: true }
        || World.FindComponent<Settings.SettingsPanel>() is { IsOpen: true }
        || ChangingDefault.instance?.LoadingScreen is { ActiveInHierarchy: true };
}
