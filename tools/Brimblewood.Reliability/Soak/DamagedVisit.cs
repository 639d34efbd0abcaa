using System.Globalization;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Reliability.Play;
using Brimblewood.Store;

namespace Brimblewood.Reliability.Soak;

/// <summary>
/// One store file damaged between two visits, as disks and people leave files:
/// cut short, a few bytes flipped, or junk appended. It knows which stored
/// items the damage left untouched (see <see cref="StoredSlots"/>) and judges the
/// room the game then opens: an untouched item comes back as the model has it
/// (its place too, when the damage left the place alone), unless the game
/// logged its loss and kept the damaged file aside.
/// </summary>
public sealed class DamagedVisit
{
    private readonly int _shared;

    private DamagedVisit(StoreFile file, string name, string how, byte[] good, byte[] damaged)
    {
        File = file;
        Name = name;
        How = how;
        Good = good;
        Damaged = damaged;
        _shared = StoredSlots.SharedStart(good, damaged);
    }

    public StoreFile File { get; }

    /// <summary>The file's name in the data folder.</summary>
    public string Name { get; }

    /// <summary>What was done to it, for the report.</summary>
    public string How { get; }

    public byte[] Good { get; }

    public byte[] Damaged { get; }

    /// <summary>Damages the file in the folder; null when there is no such file to damage.</summary>
    public static DamagedVisit? Inflict(IDataFolder folder, StoreFile file, string name, Random random)
    {
        if (!folder.Exists(name) || folder.ReadAllBytes(name) is not { Length: > 0 } good)
        {
            return null;
        }

        var damaged = (byte[])good.Clone();
        string how;
        switch (random.Next(3))
        {
            case 0:
                damaged = good[..random.Next(good.Length)];
                how = $"cut to {damaged.Length} of {good.Length} bytes";
                break;
            case 1:
                var flips = 1 + random.Next(4);
                for (var f = 0; f < flips; f++)
                {
                    damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
                }

                how = $"{flips} bits flipped";
                break;
            default:
                var junk = new byte[1 + random.Next(64)];
                random.NextBytes(junk);
                damaged = [.. good, .. junk];
                how = $"{junk.Length} bytes of junk appended";
                break;
        }

        folder.WriteAllBytes(name, damaged);
        return new DamagedVisit(file, name, how, good, damaged);
    }

    /// <summary>Whether the setting stored under <paramref name="key"/> was left untouched (true for damage to another file).</summary>
    public bool KeepsSetting(string key) =>
        File != StoreFile.Settings || (StoredSlots.OfSettings(Good).TryGetValue(key, out var end) && _shared >= end);

    /// <summary>
    /// Checks the opened room's items against the model's; null when every untouched
    /// item came back or its loss was accounted for. <paramref name="accounted"/> counts
    /// the items lost with a log line and a copy kept.
    /// </summary>
    public string? Judge(IReadOnlyList<ItemModel> model, IReadOnlyList<SceneObject> live, IDataFolder folder, IReadOnlyList<LogEntry> log, out int accounted)
    {
        accounted = 0;
        int[] nameEnds = [], flagEnds = [];
        Dictionary<string, int> entryEnds = [];
        if (File == StoreFile.Record)
        {
            (nameEnds, flagEnds) = StoredSlots.OfRecord(Good, model.Count);
        }
        else if (File == StoreFile.Transforms)
        {
            entryEnds = StoredSlots.OfTransforms(Good);
        }

        var next = 0;
        for (var i = 0; i < model.Count; i++)
        {
            var item = model[i];
            var named = File != StoreFile.Record || _shared >= nameEnds[i];
            if (!named)
            {
                continue;
            }

            var flag = File != StoreFile.Record || _shared >= flagEnds[i];
            var exactPlace = File != StoreFile.Transforms || _shared >= entryEnds[SaveManager.CountTag];
            var ownOrNewSpot = File == StoreFile.Transforms && entryEnds.TryGetValue(i.ToString(CultureInfo.InvariantCulture), out var end) && _shared >= end;

            // The items come back in their stored order: the one that matches is the next of that name, at its place if one is.
            var found = -1;
            for (var pass = exactPlace ? 0 : 1; pass < 2 && found < 0; pass++)
            {
                for (var k = next; k < live.Count && found < 0; k++)
                {
                    if (live[k].Name == item.Name && (pass == 1 || live[k].Transform.Position == item.Position))
                    {
                        found = k;
                    }
                }
            }

            // Live items come back in stored order, so an item that came back is the next one not yet matched. A first
            // namesake further on belongs to a later item: an item the game says it could not bring back takes none.
            if (found > next && DamageJudge.LossAccountedFor(folder, Name, Damaged, log, i, item.Name))
            {
                accounted++;
                continue;
            }

            string? problem;
            if (found < 0)
            {
                problem = "did not come back";
            }
            else
            {
                next = found + 1;
                var back = live[found];
                var p = back.Transform.Position;
                var atOwnPlace = p == item.Position && back.Transform.LocalScale == item.Scale;
                problem = (exactPlace && !atOwnPlace) || (ownOrNewSpot && !atOwnPlace && new Vector2(p.X, p.Y) != SaveManager.NewItemSpot)
                    ? $"came back at {p} scale {back.Transform.LocalScale}, not at {item.Position} scale {item.Scale}"
                    : flag && RoomHands.IsMirrored(back) != item.Mirrored ? $"came back {(item.Mirrored ? "not " : string.Empty)}mirrored"
                    : RoomHands.SpriteOf(back) != item.Sprite ? $"came back showing {RoomHands.SpriteOf(back)}"
                    : null;
            }

            if (problem is null)
            {
                continue;
            }

            if (DamageJudge.LossAccountedFor(folder, Name, Damaged, log, i, item.Name))
            {
                accounted++;
                continue;
            }

            return $"after \"{Name}\" was damaged ({How}), item {i} ({item.Name}), untouched by the damage, {problem}, and the game neither logged it nor kept the damaged file aside";
        }

        return null;
    }
}
