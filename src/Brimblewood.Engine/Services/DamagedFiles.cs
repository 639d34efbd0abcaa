using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Services;

/// <summary>
/// Puts a file that cannot be read out of the way, under a new name beside it,
/// so the game can go on with defaults and nothing the player made is deleted.
/// </summary>
public static class DamagedFiles
{
    /// <summary>Renames the file to "NAME.damaged" (or ".damaged.2", ".damaged.3", … when taken); returns the new name, or null when even that failed.</summary>
    public static string? MoveAside(IDataFolder folder, string relativePath, string reason, DebugLog log)
    {
        try
        {
            var target = relativePath + ".damaged";
            for (var n = 2; folder.Exists(target); n++)
            {
                target = $"{relativePath}.damaged.{n}";
            }

            folder.Move(relativePath, target);
            log.Warning($"\"{relativePath}\" could not be read ({reason}); it was moved aside to \"{target}\".");
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"\"{relativePath}\" could not be read ({reason}) nor moved aside: {ex.Message}");
            return null;
        }
    }

    /// <summary>Copies the file to "NAME.SUFFIX" (or ".SUFFIX.2", … when taken), leaving it in place; returns the copy's name, or null when it failed.</summary>
    public static string? KeepCopy(IDataFolder folder, string relativePath, string suffix, DebugLog log)
    {
        try
        {
            var target = $"{relativePath}.{suffix}";
            for (var n = 2; folder.Exists(target); n++)
            {
                target = $"{relativePath}.{suffix}.{n}";
            }

            folder.WriteAllBytes(target, folder.ReadAllBytes(relativePath));
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"\"{relativePath}\" could not be copied aside: {ex.Message}");
            return null;
        }
    }
}
