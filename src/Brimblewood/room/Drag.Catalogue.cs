using Brimblewood.Engine.Rendering;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>The item's sprite index: which catalogue sprite a placed item shows, kept under the sprite's name.</summary>
public sealed partial class Drag
{
    /// <summary>The item's own renderer, taken when the item is created.</summary>
    public SpriteRenderer? SpriteRenderer;

    /// <summary>The catalogue a restored item picks its sprite from.</summary>
    public SpriteSet? set;

    /// <summary>Stores the sprite's index under its name and flushes at once.</summary>
    public void SetValue(int value, string name)
    {
        var settings = World.Services.Settings;
        settings.SetInt(name, value);
        settings.Flush();
        World.Log.Info("Saving " + value);
    }

    /// <summary>
    /// Shows the sprite whose index is stored under the item's name. A missing
    /// index, one outside the catalogue, or one whose sprite has another name,
    /// is found again from the name (an item is named after its sprite) and
    /// stored, so an item never shows another item's picture; an item whose name
    /// the catalogue does not know fails to the caller.
    /// </summary>
    public void SetImage()
    {
        var settings = World.Services.Settings;
        var sprites = set!.spriteSet;
        var index = settings.GetInt(Object.Name);
        if (!settings.HasKey(Object.Name) || index < 0 || index >= sprites.Length || sprites[index].Name != Object.Name)
        {
            index = RepairIndex(sprites);
        }

        SpriteRenderer!.Sprite = sprites[index];
        World.Log.Info(settings.GetInt(Object.Name).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private int RepairIndex(Sprite[] sprites)
    {
        var name = Object.Name;
        var settings = World.Services.Settings;
        var stored = settings.HasKey(name) ? settings.GetInt(name).ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        var found = Array.FindIndex(sprites, sprite => sprite.Name == name);
        if (found < 0)
        {
            throw new InvalidOperationException($"the catalogue has no sprite \"{name}\" (stored index {stored})");
        }

        World.Log.Warning($"The sprite index of \"{name}\" was {stored}, which does not show it; it is {found} again.");
        SetValue(found, name);
        return found;
    }
}
