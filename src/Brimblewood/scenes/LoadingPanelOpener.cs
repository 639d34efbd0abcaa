using Brimblewood.Engine.Core;

namespace Brimblewood.Scenes;

/// <summary>Opens a hidden loading panel for a scene: shown first, then given its build index before it starts.</summary>
public sealed class LoadingPanelOpener : Component
{
    public void Open(int buildIndex)
    {
        Object.SetActive(true);
        GetComponent<splash>()?.SetLevel(buildIndex);
    }
}
