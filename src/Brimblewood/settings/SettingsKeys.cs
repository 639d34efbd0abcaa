namespace Brimblewood.Settings;

/// <summary>
/// The fixed keys of the settings store. Every value is a 32-bit integer and a
/// yes/no value is 1 or 0. Besides these, each room has its three surface keys
/// and every catalogue sprite's name is a key holding the sprite's index.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The first-run tutorial's first drag is done.</summary>
    public const string FirstTimeGame = "FirstTimeGame";

    /// <summary>The tutorial's double-tap step is done.</summary>
    public const string TutClear = "TutClear";

    /// <summary>The depth counter that puts newer and recently touched items in front.</summary>
    public const string SaveLayer = "SaveLayer";

    /// <summary>Sound on (1) or off (0), as every sound switch of the game shows it.</summary>
    public const string Mute = "Mute";

    /// <summary>The game is muted (1) or not (0).</summary>
    public const string MuteGame = "_MuteGame";

    /// <summary>The privacy notice has been acknowledged.</summary>
    public const string Privacy = "privacy";

    /// <summary>The player has opened the rating page.</summary>
    public const string RateUs = "rateus";

    /// <summary>The loudness of the rooms' ambience, 0 to 100.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>The loudness of item, burst and button sounds, 0 to 100.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>The loudness of the spoken cheers, 0 to 100.</summary>
    public const string VoiceVolume = "VoiceVolume";

    /// <summary>Calmer screens (1): decorations rest, the card row does not slide, bursts are small and short.</summary>
    public const string ReducedMotion = "ReducedMotion";

    /// <summary>The game falls silent (1) while its window is not the one in use.</summary>
    public const string MuteUnfocused = "MuteUnfocused";

    /// <summary>The window fills the screen (1) or not (0).</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>The window's size and place on the desktop in pixels, as it was left.</summary>
    public const string WindowWidth = "WindowWidth", WindowHeight = "WindowHeight", WindowX = "WindowX", WindowY = "WindowY";

    public static readonly IReadOnlySet<string> Fixed = new HashSet<string>(StringComparer.Ordinal)
    {
        FirstTimeGame, TutClear, SaveLayer, Mute, MuteGame, Privacy, RateUs,
        MusicVolume, EffectsVolume, VoiceVolume, ReducedMotion, MuteUnfocused, Fullscreen, WindowWidth, WindowHeight, WindowX, WindowY,
    };
}
