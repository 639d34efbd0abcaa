namespace Brimblewood.Input;

/// <summary>How high each thing that takes Escape sits: the highest showing takes the press.</summary>
public static class BackKeyLayer
{
    /// <summary>A screen's own back: the room's back button, the room selection's, the main menu's prompts.</summary>
    public const int Screen = 0;

    /// <summary>An item's control panel, over the room.</summary>
    public const int ControlPanel = 10;

    /// <summary>The picture preview, over the room and its control panel.</summary>
    public const int PicturePreview = 20;

    /// <summary>The gallery (its grid, and over it a picture shown whole), and its delete prompt just above it.</summary>
    public const int Gallery = 22, GalleryPrompt = 23;

    /// <summary>The settings panel, over every screen's own things, and its reset prompt just above it.</summary>
    public const int SettingsPanel = 24, SettingsPrompt = 25;

    /// <summary>A button's short name, over whatever the button is on.</summary>
    public const int Tooltip = 30;

    /// <summary>The grown-up's gate before a link leaves the game, over every prompt and tooltip.</summary>
    public const int GrownUpGate = 35;

    /// <summary>A loading screen covers everything and takes Escape without doing anything.</summary>
    public const int LoadingScreen = 40;
}
