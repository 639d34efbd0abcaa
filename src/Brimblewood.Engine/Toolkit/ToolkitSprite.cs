using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Toolkit;

/// <summary>
/// A sprite of the sprite toolkit: shows the sprite with the chosen id of its
/// <see cref="Collection"/> on its object's <see cref="SpriteRenderer"/> (one is
/// added when the object has none). Sprite push-buttons swap their looks with it.
/// </summary>
public sealed class ToolkitSprite : Component
{
    public SpriteCollection? Collection;

    private int _spriteId;

    /// <summary>The id shown. Setting an id the collection does not hold logs a warning and keeps the sprite shown.</summary>
    public int SpriteId
    {
        get => _spriteId;
        set => SetSprite(value);
    }

    /// <summary>The sprite of the shown id, or nothing without a collection.</summary>
    public Sprite? CurrentSprite => Collection is { } c && c.IsValidId(_spriteId) ? c[_spriteId] : null;

    /// <summary>The id of the named sprite in the collection; an unknown name, or no collection, gives 0.</summary>
    public int GetSpriteIdByName(string? name) => Collection?.GetSpriteIdByName(name) ?? 0;

    public void SetSprite(int id)
    {
        if (Collection is { } collection && !collection.IsValidId(id))
        {
            World.Log.Warning($"The sprite collection \"{collection.Name}\" of \"{Object.Name}\" has no sprite {id}; the sprite shown stays.");
            return;
        }

        _spriteId = id;
        Show();
    }

    protected internal override void OnActivate() => Show();

    private void Show()
    {
        if (CurrentSprite is not { } sprite)
        {
            return;
        }

        var renderer = GetComponent<SpriteRenderer>() ?? Object.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
    }
}
