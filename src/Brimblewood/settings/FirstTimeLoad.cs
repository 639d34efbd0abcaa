using Brimblewood.Engine.Core;

namespace Brimblewood.Settings;

/// <summary>Hides its object once the first-run tutorial's first drag is done.</summary>
public sealed class FirstTimeLoad : Component
{
    protected override void OnCreate()
    {
        if (World.Services.Settings.GetInt(SettingsKeys.FirstTimeGame) == 1)
        {
            Object.SetActive(false);
        }
    }
}
