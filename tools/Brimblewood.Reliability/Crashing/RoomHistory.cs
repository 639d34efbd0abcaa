using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Crashing;

/// <summary>One item the player placed, as the recorded session saw it each time the game saved its room.</summary>
public sealed class SeenItem(string name)
{
    public string Name { get; } = name;

    public HashSet<Vector3> Places { get; } = [];

    public HashSet<Vector3> Scales { get; } = [];

    public HashSet<bool> Mirrored { get; } = [];

    /// <summary>Why a shown item cannot be this one, or null when it can: its name, and a place, size and flag it had at a save (or where new items appear, for one whose place was never saved).</summary>
    public string? Mismatch(ShownItem shown) =>
        shown.Name != Name ? $"is {shown.Name}, not {Name}"
        : !Places.Contains(shown.Place) && new Vector2(shown.Place.X, shown.Place.Y) != SaveManager.NewItemSpot ? $"({Name}) is at {shown.Place}, a place it never had (it had {string.Join(", ", Places)})"
        : !Scales.Contains(shown.Scale) ? $"({Name}) has scale {shown.Scale}, one it never had"
        : !Mirrored.Contains(shown.Mirror) ? $"({Name}) is {(shown.Mirror ? string.Empty : "not ")}mirrored, which it never was"
        : null;
}

/// <summary>An item as a reopened room shows it.</summary>
public sealed record ShownItem(string Name, Vector3 Place, Vector3 Scale, bool Mirror)
{
    public static ShownItem Of(SceneObject item) =>
        new(item.Name, item.Transform.LocalPosition, item.Transform.LocalScale, item.GetComponent<SpriteRenderer>()?.FlipX == true);
}

/// <summary>
/// Which items a room held, in order, over a recorded session: as it opened,
/// then after every save that changed them, each with the number of log lines
/// the game had written before the save's first file write began.
/// </summary>
public sealed class RoomHistory(string room)
{
    public string Room { get; } = room;

    public List<(int LinesBefore, IReadOnlyList<SeenItem> Items)> States { get; } = [];

    /// <summary>
    /// The states a run that wrote <paramref name="lines"/> log lines may have
    /// left: a state whose first write had begun, and whose successor's had not
    /// surely finished (a line after it reached the log).
    /// </summary>
    public IEnumerable<IReadOnlyList<SeenItem>> Possible(int lines, bool ranToEnd)
    {
        for (var k = 0; k < States.Count; k++)
        {
            var begun = k == 0 || lines >= States[k].LinesBefore;
            var overtaken = k + 1 < States.Count && (ranToEnd || lines > States[k + 1].LinesBefore);
            if (begun && !overtaken)
            {
                yield return States[k].Items;
            }
        }
    }

    /// <summary>Null when the reopened room shows one of the possible states, each item with a place, size and flag of its own.</summary>
    public string? Judge(IReadOnlyList<ShownItem> shown, int lines, bool ranToEnd)
    {
        string? closest = null;
        foreach (var state in Possible(lines, ranToEnd))
        {
            if (state.Count != shown.Count)
            {
                closest ??= $"holds [{string.Join(", ", state.Select(i => i.Name))}]";
                continue;
            }

            var wrong = Enumerable.Range(0, shown.Count).Select(i => state[i].Mismatch(shown[i]) is { } why ? $"item {i} {why}" : null).FirstOrDefault(w => w is not null);
            if (wrong is null)
            {
                return null;
            }

            closest = wrong;
        }

        return $"{Room} reopened with [{string.Join(", ", shown.Select(s => $"{s.Name} at {s.Place}"))}], which the session never had by then: {closest ?? "no state fits"}";
    }
}

/// <summary>
/// The independent account of a recorded session: a data folder under the
/// recording run that, whenever the game writes a file of the open room,
/// notes every item of the room (by the object itself, not by its position in
/// any list of the game's) with its place, size and flag at that moment, and
/// which items the room holds.
/// </summary>
public sealed class SessionModel
{
    private readonly Dictionary<SceneObject, SeenItem> _seen = new(ReferenceEqualityComparer.Instance);
    private SaveManager? _store;
    private string? _room;

    public Dictionary<string, RoomHistory> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>The room now open, and its items; an item new to the session is linked to the one at its position when the room was last seen with the same names.</summary>
    public void Look(Func<int> lines)
    {
        if (SaveManager.Instance is not { } store || ReferenceEquals(store, _store)
            || GameScenes.Rooms.FirstOrDefault(r => StoredRoom.RecordFile(r) == store.nameSavingFile) is not { } room)
        {
            return;
        }

        _store = store;
        _room = room;
        if (!Rooms.TryGetValue(room, out var history))
        {
            Rooms[room] = history = new RoomHistory(room);
        }

        var items = store.createdPrefabs;
        var last = history.States.Count > 0 ? history.States[^1].Items : null;
        for (var i = 0; i < items.Count; i++)
        {
            _seen[items[i]] = last is not null && last.Count == items.Count && last[i].Name == items[i].Name ? last[i] : new SeenItem(items[i].Name);
        }

        Note(history.States.Count == 0 ? -1 : lines());
    }

    /// <summary>A file is about to be written: when it is one of the open room's, every item is noted as it is now.</summary>
    public void Saving(string file, Func<int> lines)
    {
        // Only the open room's own store writes its files once it has restored its items
        // (a save finished as the room opens is written before the store is the open one).
        if (SaveManager.Instance is { } store && (file == store.filename || file == store.nameSavingFile || file == store.nameSavingFile + ".unfinished"))
        {
            Look(lines);
            Note(lines());
        }
    }

    private void Note(int linesBefore)
    {
        var history = Rooms[_room!];
        var template = _store!.prefab?.Transform.LocalScale;
        var items = new List<SeenItem>();
        foreach (var item in _store.createdPrefabs)
        {
            if (!_seen.TryGetValue(item, out var seen))
            {
                _seen[item] = seen = new SeenItem(item.Name);
            }

            var shown = ShownItem.Of(item);
            seen.Places.Add(shown.Place);
            seen.Scales.Add(shown.Scale);
            if (template is { } scale)
            {
                seen.Scales.Add(scale);
            }

            seen.Mirrored.Add(shown.Mirror);
            items.Add(seen);
        }

        if (history.States.Count == 0 || !history.States[^1].Items.SequenceEqual(items))
        {
            history.States.Add((linesBefore, items));
        }

    }
}

/// <summary>A data folder that tells the session's model about every write before it begins.</summary>
public sealed class ModelledFolder(IDataFolder real, SessionModel model, Func<int> lines) : DataFolderDecorator(real)
{
    public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        model.Saving(DataPaths.Normalise(relativePath), lines);
        Inner.WriteAllBytes(relativePath, bytes);
    }

    public override void Delete(string relativePath)
    {
        model.Saving(DataPaths.Normalise(relativePath), lines);
        Inner.Delete(relativePath);
    }
}
