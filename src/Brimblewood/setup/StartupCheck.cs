using Brimblewood.Engine.Services;

namespace Brimblewood.Setup;

/// <summary>
/// Looks at every file the game will need before the window opens: the
/// catalogue, everything it names (cards, ambiences, surfaces, icons, items)
/// and the fixed pictures, sounds and fonts the scene builders use. Opening a
/// room and finding a hole in it later helps nobody, so a broken install stops
/// at the start with one message naming the first file that is missing or
/// cannot be read. Each file is opened and its first bytes are checked against
/// its kind (PNG, Ogg, font); reading or decoding everything would slow the start down.
/// </summary>
public static class StartupCheck
{
    /// <summary>
    /// The files the scene builders ask for by a fixed path. A builder that
    /// starts using another fixed file adds it here, so a missing copy is caught
    /// at the start instead of showing as a placeholder.
    /// </summary>
    public static readonly IReadOnlyList<string> FixedFiles =
    [
        "fonts/Comfortaa-Bold.ttf",
        "ui/nineslice.json",
        "screens/splash.png", "screens/logo.png", "screens/menu_background.png", "screens/levelselect_background.png",
        "screens/balloon.png", "screens/butterfly.png", "screens/cloud_1.png", "screens/cloud_2.png", "screens/heart.png",
        "screens/star.png", "screens/swing_sign.png", "screens/banner_1.png", "screens/banner_2.png", "screens/banner_3.png",
        "ui/button_play.png", "ui/button_back.png", "ui/button_camera.png", "ui/button_close.png", "ui/button_more_games.png",
        "ui/button_no.png", "ui/button_yes.png", "ui/button_privacy.png", "ui/button_rate.png", "ui/button_save.png",
        "ui/button_share.png", "ui/button_sound_on.png", "ui/button_sound_off.png",
        "ui/button_play_down.png", "ui/button_back_down.png", "ui/button_camera_down.png", "ui/button_close_down.png",
        "ui/button_more_games_down.png", "ui/button_no_down.png", "ui/button_yes_down.png", "ui/button_privacy_down.png",
        "ui/button_rate_down.png", "ui/button_save_down.png", "ui/button_share_down.png", "ui/button_sound_on_down.png",
        "ui/button_sound_off_down.png",
        "ui/exit_panel.png", "ui/rate_panel.png", "ui/privacy_panel.png", "ui/photo_frame.png",
        "ui/hint_pick.png", "ui/hint_drag.png", "ui/hint_tap.png",
        "ui/progress_back.png", "ui/progress_fill.png",
        "ui/panel_cream.png", "ui/panel_wood.png", "ui/tab.png", "ui/item_slot.png", "ui/hand.png",
        "ui/icon_room.png", "ui/icon_floor.png", "ui/icon_wall.png", "ui/icon_border.png",
        "ui/bin_closed.png", "ui/bin_open.png",
        .. HistoryButtons.Art,
        "ui/control_panel.png", "ui/control_grow.png", "ui/control_shrink.png", "ui/control_mirror.png",
        "ui/control_front.png", "ui/control_back.png", "ui/control_delete.png", "ui/control_sound.png", "ui/control_close.png",
        "particles/star.png", "particles/heart.png", "particles/sparkle.png", "particles/bubble.png",
        "particles/confetti_coral.png", "particles/confetti_mint.png", "particles/confetti_sky.png", "particles/confetti_butter.png",
        "sounds/pickup.ogg", "sounds/sparkle_1.ogg", "sounds/sparkle_2.ogg", "sounds/sparkle_3.ogg",
        "sounds/button_down.ogg", "sounds/button_up.ogg", "sounds/button_pressed.ogg", "sounds/shutter.ogg",
        .. PersistentObjects.Cheers,
    ];

    /// <summary>Enough of a file's start to tell its kind.</summary>
    private const int HeadLength = 12;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Every file to look at, catalogue first, each once, in a fixed order.</summary>
    public static IReadOnlyList<string> FilesOf(RoomCatalogue catalogue)
    {
        var files = new List<string> { RoomCatalogue.FileName };
        foreach (var room in catalogue.Rooms)
        {
            files.Add(room.Card);
            files.Add(room.Ambience);
            var surfaces = room.Surfaces;
            files.AddRange(surfaces.Floors.Concat(surfaces.Walls).Concat(surfaces.Borders).Select(room.SurfacePath));
            foreach (var category in room.Categories)
            {
                files.Add(category.Icon);
                files.AddRange(category.SubTabs.Select(t => t.Icon));
            }

            files.AddRange(room.Items.Select(room.ItemPath));
        }

        files.AddRange(FixedFiles);
        return files.Distinct(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Null when everything is in place; otherwise one line naming the first file that is missing or unreadable.</summary>
    public static string? FindProblem(IAssetSource assets)
    {
        RoomCatalogue catalogue;
        try
        {
            catalogue = RoomCatalogue.Load(assets);
        }
        catch (FormatException ex)
        {
            return $"The game cannot start: {ex.Message}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The game cannot start: \"{Path.Combine(assets.Root, RoomCatalogue.FileName)}\" cannot be read ({ex.Message}).";
        }

        foreach (var file in FilesOf(catalogue))
        {
            if (Problem(assets, file) is { } problem)
            {
                return $"The game cannot start: \"{Path.Combine(assets.Root, file)}\" {problem}. Reinstalling the game puts it back.";
            }
        }

        return null;
    }

    private static string? Problem(IAssetSource assets, string file)
    {
        byte[] bytes;
        try
        {
            if (string.IsNullOrWhiteSpace(file) || !assets.Exists(file))
            {
                return "is missing";
            }

            bytes = Head(assets, file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"cannot be read ({ex.Message})";
        }

        var kind = Path.GetExtension(file).ToLowerInvariant();
        var fits = kind switch
        {
            ".png" => bytes.AsSpan().StartsWith(PngSignature),
            ".ogg" => bytes.AsSpan().StartsWith("OggS"u8),
            ".ttf" => bytes.Length >= 4 && (bytes.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 }) || bytes.AsSpan(0, 4).SequenceEqual("true"u8) || bytes.AsSpan(0, 4).SequenceEqual("OTTO"u8)),
            _ => bytes.Length > 0,
        };
        return fits ? null : $"is not a readable {kind.TrimStart('.')} file";
    }

    /// <summary>The first bytes of a file: on the disk only those are read, so the check stays quick however large the art is.</summary>
    private static byte[] Head(IAssetSource assets, string file)
    {
        if (assets is not DirectoryAssetSource)
        {
            return assets.ReadAllBytes(file);
        }

        using var stream = new FileStream(Path.Combine(assets.Root, file), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var head = new byte[HeadLength];
        var read = stream.ReadAtLeast(head, HeadLength, throwOnEndOfStream: false);
        return head[..read];
    }
}
