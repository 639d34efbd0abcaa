namespace Brimblewood.Settings;

/// <summary>The settings object that owns the mute-game key.</summary>
public class Preferences
{
    private static readonly WorldLocal<Preferences> s_instance = new(static () => new Preferences());

    /// <summary>The name of the mute-game key.</summary>
    public string MuteGame = SettingsKeys.MuteGame;

    /// <summary>The world's one settings object, built on first use.</summary>
    public static Preferences _instance => s_instance.Value;

    /// <summary>True exactly when 1 is stored under the mute-game key; setting it stores 1 or 0 and flushes at once.</summary>
    public bool muteGame
    {
        get => GameRuntime.Settings.GetInt(MuteGame) == 1;
        set
        {
            GameRuntime.Settings.SetInt(MuteGame, value ? 1 : 0);
            GameRuntime.Settings.Flush();
        }
    }
}
