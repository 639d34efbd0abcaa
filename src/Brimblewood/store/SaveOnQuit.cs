using Brimblewood.Engine.Core;

namespace Brimblewood.Store;

/// <summary>Closing the window while a room is open saves its layout, as leaving it does.</summary>
public sealed class SaveOnQuit : Component
{
    protected override void OnApplicationQuit() => GetComponent<SaveManager>()?.OnSceneChangeSave();
}
