using Brimblewood.Engine.Core;

namespace Brimblewood.Room;

/// <summary>
/// The selected item: the last item the player pressed, until it leaves the
/// room. The keys act on it (delete, nudge, mirror, grow and shrink) and it is
/// marked while selected; an item that is gone is selected no more.
/// </summary>
public static class RoomSelection
{
    private static readonly WorldLocal<SceneObject?> s_selected = new();

    public static SceneObject? Selected
    {
        get => s_selected.Value is { IsAlive: true } item ? item : null;
        set => s_selected.Value = value;
    }
}
