namespace Brimblewood.Scenes;

/// <summary>The scenes of the game and their build indices.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string Bedroom = "Bedroom";
    public const string LivingRoom = "LivingRoom";
    public const string Bathroom = "Bathroom";
    public const string Kitchen = "Kitchen";

    /// <summary>The room selection under the second name the main menu loads it by.</summary>
    public const string Selection = "Selection";

    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int LevelSelectionIndex = 2;

    /// <summary>The first room's build index; room index = build index − 3.</summary>
    public const int FirstRoomIndex = 3;

    public static readonly IReadOnlyList<string> Rooms = [Bedroom, LivingRoom, Bathroom, Kitchen];

    /// <summary>Every scene by build index.</summary>
    public static readonly IReadOnlyList<string> All = [Splash, MainMenu, LevelSelection, Bedroom, LivingRoom, Bathroom, Kitchen, Selection];

    public static int RoomIndexOf(int buildIndex) => buildIndex - FirstRoomIndex;
}
