/*
 * Puts the room's history and its keys on one object, then binds two canvas buttons to that same
 * history, which therefore has to exist first.
 */
using Brimblewood.Engine.Core;
using Brimblewood.Room;

namespace Brimblewood.Setup;

/// <summary>The room's undo history with its keys, and its undo and redo buttons under the back and camera buttons.</summary>
internal static class HistoryButtons
{
    /// <summary>
    /// Add builds these paths again from its name argument, so a renamed picture must change in
    /// both places.
    /// </summary>
    public static readonly string[] Art = ["ui/button_undo.png", "ui/button_redo.png"];

    public static void Create(World world, SceneObject roomCanvas, GameAssets assets)
    {
        var edits = world.CreateObject("room edits");
        var history = edits.AddComponent<RoomHistory>();
        edits.AddComponent<RoomKeys>();

        Add(roomCanvas, assets, history, "undo", "Undo (Ctrl+Z)", 90, redo: false);
        Add(roomCanvas, assets, history, "redo", "Redo (Ctrl+Y)", 250, redo: true);
    }

    /// <summary>
    /// The name also picks the picture: "undo" loads "ui/button_undo.png". The redo flag must agree
    /// with it, as it alone chooses the method a click calls.
    /// </summary>
    private static void Add(SceneObject canvas, GameAssets assets, RoomHistory history, string name, string shortName, float x, bool redo)
    {
        var button = Ui.Button(canvas, name, assets.Sprite($"ui/button_{name}.png"), x, 250);
        Ui.Bind(button.OnClick, history, redo ? nameof(RoomHistory.Redo) : nameof(RoomHistory.Undo));
        button.Object.AddComponent<HistoryButton>().Redo = redo;
        Tooltips.Add(button, assets, shortName);
    }
}
