using Brimblewood.Engine.Core;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>
/// Sits on the tutorial's first hint and shows its pointing hand only while the
/// tool tab's sub panel is open: the hand points at the panel's first item, so
/// with the panel folded away it would point at the bare room.
/// </summary>
public sealed class TutorialHand : Component
{
    public SceneObject? Hand;

    protected override void OnTick()
    {
        var panelOpen = ToolTab.Instance?.CacheUi is { ActiveInHierarchy: true };
        if (Hand is not null && Hand.ActiveSelf != panelOpen)
        {
            Hand.SetActive(panelOpen);
        }
    }
}
