namespace Brimblewood.Picture;

/// <summary>
/// A stored picture the player has not yet been told about: the room stores
/// it and leaves, and the next screen's toast says where it went. Held by the
/// world, as the room that stored it is gone when the news is told.
/// </summary>
public static class KeptPictureNews
{
    private static readonly WorldLocal<News?> s_untold = new();

    /// <summary>How the keeping went: the kept copy's full path, or null when only the game's own copy could be written.</summary>
    public sealed record News(string? KeptPath);

    public static void Tell(PictureWrite kept) => s_untold.Value = new News(kept.KeptPath);

    /// <summary>The news, once: the screen that shows it takes it.</summary>
    public static News? Take()
    {
        var news = s_untold.Value;
        s_untold.Value = null;
        return news;
    }
}
