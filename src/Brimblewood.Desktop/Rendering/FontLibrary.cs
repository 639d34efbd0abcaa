using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using FontStashSharp;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// The game's fonts, read from the assets' fonts folder by name ("Comfortaa-Bold"
/// is "fonts/Comfortaa-Bold.ttf") the first time a label asks for them. A font
/// that is missing or damaged is logged once and the game's own font stands in;
/// without that either, labels are not drawn (and that is logged once too).
/// Every font falls back to <see cref="FallbackFont"/> for a sign it lacks
/// (the "▸" of a folder's place); without that file such a sign is left out.
/// </summary>
internal sealed class FontLibrary(IAssetSource assets, DebugLog log) : IDisposable
{
    public const string FallbackFont = "fonts/DejaVuSans-Bold.ttf";

    private readonly Dictionary<string, FontSystem?> _fonts = new(StringComparer.Ordinal);
    private byte[]? _fallback;
    private bool _fallbackRead;

    public FontSystem? Get(string? name)
    {
        var wanted = string.IsNullOrWhiteSpace(name) ? TextLabel.DefaultFont : name;
        if (Load(wanted) is { } font)
        {
            return font;
        }

        return wanted == TextLabel.DefaultFont ? null : Load(TextLabel.DefaultFont);
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            font?.Dispose();
        }

        _fonts.Clear();
    }

    private FontSystem? Load(string name)
    {
        if (_fonts.TryGetValue(name, out var known))
        {
            return known;
        }

        var path = $"fonts/{name}.ttf";
        FontSystem? font = null;
        try
        {
            if (!assets.Exists(path))
            {
                log.Error($"The font \"{path}\" is missing from the assets ({assets.Root}); {Fallback(name)}.");
            }
            else
            {
                var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
                system.AddFont(assets.ReadAllBytes(path));
                if (Fallback() is { } fallback)
                {
                    system.AddFont(fallback);
                }

                // The font file is only parsed when a glyph is first needed; ask for one now so a damaged file shows here.
                system.GetFont(16).MeasureString("A");
                font = system;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error($"The font \"{path}\" cannot be read: {ex.Message}; {Fallback(name)}.");
        }

        _fonts[name] = font;
        return font;
    }

    private byte[]? Fallback()
    {
        if (!_fallbackRead)
        {
            _fallbackRead = true;
            try
            {
                var bytes = assets.ReadAllBytes(FallbackFont);

                // Parsed only when a sign is first needed, which may be mid-frame: a damaged file shows here instead.
                using var check = new FontSystem();
                check.AddFont(bytes);
                check.GetFont(16).MeasureString("▸");
                _fallback = bytes;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                log.Warning($"The font \"{FallbackFont}\" cannot be read ({ex.Message}); signs the game's font lacks are left out.");
            }
        }

        return _fallback;
    }

    private static string Fallback(string name) =>
        name == TextLabel.DefaultFont ? "labels are not drawn" : $"labels that ask for it use {TextLabel.DefaultFont}";
}
