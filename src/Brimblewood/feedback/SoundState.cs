using Brimblewood.Engine.Core;
using Brimblewood.Settings;

namespace Brimblewood.Feedback;

/// <summary>
/// The game's one sound switch, kept in the settings store the way the main
/// menu has always kept it: "Mute" holds 1 while the sound is on and 0 while it
/// is off, and the mute-game flag says the opposite. Every sound button on every
/// screen shows it and changes it here, and the starting scene applies it before
/// anything plays, so a muted game stays silent from its very first frame.
/// </summary>
public static class SoundState
{
    /// <summary>
    /// Whether the sound is on as stored. A first start has it on, as the main
    /// menu then stores it; a "Mute" that is neither 1 nor 0 gives way to the
    /// mute-game flag, so the game is only silent when that says so.
    /// </summary>
    public static bool IsOn(World world)
    {
        var settings = world.Services.Settings;
        if (!settings.HasKey(SettingsKeys.Mute))
        {
            return true;
        }

        var mute = settings.GetInt(SettingsKeys.Mute);
        if (mute is 0 or 1)
        {
            return mute == 1;
        }

        var muteGame = Preferences._instance.MuteGame;
        var muted = settings.GetInt(muteGame) == 1;
        world.Log.Warning($"The stored \"{SettingsKeys.Mute}\" is {mute}, neither on nor off; the sound is {(muted ? "off" : "on")} as \"{muteGame}\" says.");
        return !muted;
    }

    /// <summary>Sets the listener's volume to the stored state; true when that is on.</summary>
    public static bool Apply(World world)
    {
        var on = IsOn(world);
        world.Audio.ListenerVolume = on ? 1 : 0;
        return on;
    }

    /// <summary>
    /// Turns the sound on or off for this run and the next ones: both stored
    /// flags change together and are flushed at once, and the volume follows.
    /// </summary>
    public static void Switch(World world, bool on)
    {
        var settings = world.Services.Settings;
        settings.SetInt(Preferences._instance.MuteGame, on ? 0 : 1);
        settings.SetInt(SettingsKeys.Mute, on ? 1 : 0);
        settings.Flush();
        world.Audio.ListenerVolume = on ? 1 : 0;
    }
}
