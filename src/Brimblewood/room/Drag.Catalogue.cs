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

    /// <summary>Shows the sprite whose index is stored under the item's name; an index outside the catalogue fails to the caller.</summary>
    public void SetImage()
    {
        var settings = World.Services.Settings;
        var index = settings.GetInt(Object.Name);
        SpriteRenderer!.Sprite = set!.spriteSet[index];
        World.Log.Info(settings.GetInt(Object.Name).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
