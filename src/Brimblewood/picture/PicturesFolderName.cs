namespace Brimblewood.Picture;

/// <summary>The pictures folder as the player knows it: "Pictures ▸ Brimblewood", from the folder's last two names.</summary>
public static class PicturesFolderName
{
    public const string Separator = " ▸ ";

    public static string Shown(string root)
    {
        var parts = root.Replace('\\', '/').TrimEnd('/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && !parts[^2].EndsWith(':')
            ? parts[^2] + Separator + parts[^1]
            : "Pictures" + Separator + "Brimblewood";
    }
}
