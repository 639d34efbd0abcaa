using Brimblewood.Engine.Services;

namespace Brimblewood.Settings;

/// <summary>Yes/no values on the settings store: 1 is yes, anything else is no.</summary>
public static class PlayerPrefExtension
{
    public static bool getbool(this ISettingsStore store, string key) => store.GetInt(key) == 1;

    /// <summary>Stores 1 or 0; the caller flushes when it wants the value to last.</summary>
    public static void setbool(this ISettingsStore store, string key, bool States) => store.SetInt(key, States ? 1 : 0);
}
