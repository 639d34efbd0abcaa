using Brimblewood.Engine.Core;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>Folds the shown sub panel away, so the right of the room can be reached; any tab brings it back.</summary>
public sealed class SubPanelCloser : Component
{
    public void Hide() => ToolTab.Instance?.CacheUi?.SetActive(false);
}
