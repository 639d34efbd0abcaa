using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Room;

/// <summary>
/// The room's undo or redo button: greyed, and not pressable, while the history
/// has nothing to undo (or redo).
/// </summary>
public sealed class HistoryButton : Component
{
    public static readonly Color Greyed = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>True for the redo button.</summary>
    public bool Redo;

    protected override void OnTick()
    {
        var history = RoomHistory.Instance;
        var ready = history is not null && (Redo ? history.CanRedo : history.CanUndo);
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = ready;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Color = ready ? Color.White : Greyed;
        }
    }
}
