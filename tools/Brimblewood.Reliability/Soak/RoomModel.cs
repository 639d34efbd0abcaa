using System.Numerics;

namespace Brimblewood.Reliability.Soak;

/// <summary>What one placed item should be: the catalogue sprite it was made from, where, how big, mirrored or not.</summary>
public sealed class ItemModel
{
    public required string Name { get; init; }

    public required string Sprite { get; init; }

    public Vector3 Position { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool Mirrored { get; set; }

    public override string ToString() => $"{Name} at {Position} scale {Scale}{(Mirrored ? " mirrored" : string.Empty)}";
}

/// <summary>What one room should hold: its items in the order they were placed, and its floor, wall and border.</summary>
public sealed class RoomModel
{
    public List<ItemModel> Items { get; } = [];

    /// <summary>The shown floor, wall and border sprites; null until the room was first seen.</summary>
    public string? Floor { get; set; }

    public string? Wall { get; set; }

    public string? Border { get; set; }
}

/// <summary>What the whole house should hold, and the depth counter the items take their depth from.</summary>
public sealed class HouseModel
{
    public Dictionary<string, RoomModel> Rooms { get; } = new(StringComparer.Ordinal);

    public int DepthCounter { get; set; }

    public RoomModel Room(string scene)
    {
        if (!Rooms.TryGetValue(scene, out var room))
        {
            Rooms[scene] = room = new RoomModel();
        }

        return room;
    }
}
