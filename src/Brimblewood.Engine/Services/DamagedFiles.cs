using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Services;

/// <summary>
/// Puts a file that cannot be read out of the way, or a copy of one that can
/// only partly be read, under a new name beside it, so the game can go on and
/// nothing the player made is deleted.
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

    /// <summary>
    /// Keeps a copy of a file's bytes beside it, under the first of
    /// "NAME.SUFFIX", ".SUFFIX.2", … that is free or already holds these very
    /// bytes, while the game goes on with what it could read. An earlier copy of
    /// other bytes is never written over. Returns the copy's name, or null when
    /// no copy could be written.
    /// </summary>
    public static string? KeepCopy(IDataFolder folder, string relativePath, ReadOnlySpan<byte> bytes, string suffix, DebugLog log)
    {
        try
        {
            var target = $"{relativePath}.{suffix}";
            for (var n = 2; folder.Exists(target) && !folder.ReadAllBytes(target).AsSpan().SequenceEqual(bytes); n++)
            {
                target = $"{relativePath}.{suffix}.{n}";
            }

            if (!folder.Exists(target))
            {
                folder.WriteAllBytes(target, bytes);
            }

            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"No copy of \"{relativePath}\" could be kept: {ex.Message}");
            return null;
        }
    }
}
