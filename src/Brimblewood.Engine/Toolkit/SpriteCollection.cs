using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Toolkit;

/// <summary>
/// An ordered set of named sprites that toolkit sprites pick from by id (the
/// position in the set, from 0). A shared asset: template copies of a toolkit
/// sprite point at the same collection.
/// </summary>
public sealed class SpriteCollection
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

    public SpriteCollection(string name, IEnumerable<Sprite> sprites)
    {
        Name = name ?? string.Empty;
        _sprites = sprites?.Where(s => s is not null).ToArray() ?? [];
        for (var i = 0; i < _sprites.Length; i++)
        {
            // With two sprites of one name the first keeps it, as a search from the start would find.
            _ids.TryAdd(_sprites[i].Name, i);
        }
    }

    public string Name { get; }

    public int Count => _sprites.Length;

    public Sprite this[int id] => _sprites[id];

    public bool IsValidId(int id) => id >= 0 && id < _sprites.Length;

    /// <summary>The id of the sprite with that name; a name the collection does not hold gives 0, its first sprite.</summary>
    public int GetSpriteIdByName(string? name) => name is not null && _ids.TryGetValue(name, out var id) ? id : 0;

    public override string ToString() => $"{Name} ({Count} sprites)";
}
