using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Room;

/// <summary>
/// Marks the swatch of the surface the room shows now, on a Room tab panel of
/// floors, walls or borders. It looks at the room itself each frame the panel
/// is open, so a choice, an undo or a stored choice brought back all show.
/// </summary>
public sealed class SurfaceChoiceMarks : Component
{
    /// <summary>The room's floor, wall or border that these swatches choose.</summary>
    public SpriteRenderer? Surface;

    /// <summary>Each swatch's mark and the name of the surface it shows.</summary>
    public Outline?[] Marks = [];

    public string[] Names = [];

    protected override void OnTick()
    {
        var shown = Surface?.Sprite?.Name;
        for (var i = 0; i < Marks.Length && i < Names.Length; i++)
        {
            if (Marks[i] is { } mark)
            {
                mark.Enabled = shown == Names[i];
            }
        }
    }
}
