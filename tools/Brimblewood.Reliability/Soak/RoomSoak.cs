using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Reliability.Play;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Settings;
using Brimblewood.Setup;
using Quorvane_Developer;

namespace Brimblewood.Reliability.Soak;

public sealed record SoakOptions(int Actions, int Seed)
{
    /// <summary>Each room fills up to a size drawn from this range, then gets no new items until some are thrown away.</summary>
    public (int Least, int Most) RoomSize { get; init; } = (40, 80);

    /// <summary>Play over a fresh folder on the disk (removed afterwards) rather than one in memory.</summary>
    public bool OnDisk { get; init; }

    /// <summary>How often a room's opening (or a start) finds one of its store files damaged since the last visit.</summary>
    public double DamageRate { get; init; }

    /// <summary>What the game sees of the data folder: a test may hand it one that loses what is written.</summary>
    public Func<IDataFolder, IDataFolder>? FolderSeenByGame { get; init; }
}

public sealed record SoakReport(int Seed, int Actions, IReadOnlyDictionary<string, int> Done, int Skipped, int RoomChecks, int Restarts, int DirectLoads, long Frames, TimeSpan Elapsed)
{
    public bool OnDisk { get; init; }

    /// <summary>Store files damaged between visits, by kind.</summary>
    public IReadOnlyDictionary<StoreFile, int> Damaged { get; init; } = new Dictionary<StoreFile, int>();

    /// <summary>Untouched items the game lost to damage with a log line and a copy of the file kept.</summary>
    public int LostWithNotice { get; init; }

    public int LargestRoom { get; init; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"soak: {Actions:N0} actions from seed {Seed} in {Elapsed.TotalSeconds:F1} s ({Frames:N0} frames); {RoomChecks} rooms reopened and checked whole, {Restarts} of them after a restart; " +
        $"{string.Join(", ", Done.OrderBy(d => d.Key, StringComparer.Ordinal).Select(d => $"{d.Key} {d.Value}"))}; {Skipped} actions had nothing to act on; {DirectLoads} rooms opened without their card; " +
        $"{(OnDisk ? "on the disk" : "in memory")}, largest room {LargestRoom} items; {Damaged.Values.Sum()} files damaged between visits " +
        $"({string.Join(", ", Enum.GetValues<StoreFile>().Select(f => $"{f.ToString().ToLowerInvariant()} {Damaged.GetValueOrDefault(f)}"))}), {LostWithNotice} untouched items lost with a log line and a copy kept");
}

/// <summary>The room did not hold what the player made: which action, what differed, and the actions before it.</summary>
public sealed class SoakFailure(string message) : Exception(message);

/// <summary>
/// A seeded random player in the real game, and beside it a plain model of what
/// every room should hold. The player creates items from the tool tab, drags
/// them, grows, shrinks and mirrors them on their control panel, deletes them or
/// drops them on the bin, changes floors, walls and borders, leaves rooms and
/// reopens them, switches rooms, and quits and starts the game again over the
/// same data folder. The model follows each action by the game's rules (where a
/// drop lands, which depth an item takes, how far a held grow button grows it);
/// after every action the room must match it closely, and after every reopen and
/// restart exactly: names, sprites, positions, scales, mirror flags and surfaces.
/// </summary>
public sealed class RoomSoak
{
    private const int Tail = 12;

    private readonly SoakOptions _options;
    private readonly Random _random;
    private readonly IDataFolder _folder;
    private readonly Random _damageRandom;
    private readonly Dictionary<string, int> _roomSizes = new(StringComparer.Ordinal);
    private readonly Dictionary<StoreFile, int> _damaged = [];
    private MemoryLogSink _lines = new();
    private int _lostWithNotice;
    private int _largestRoom;
    private readonly HouseModel _model = new();
    private readonly Dictionary<string, int> _done = new(StringComparer.Ordinal);
    private readonly Queue<string> _history = new();
    private GameDriver _driver = null!;
    private RoomHands _hands = null!;
    private string _room = GameScenes.Bedroom;
    private int _action;
    private int _skipped;
    private int _checks;
    private int _restarts;
    private int _directLoads;
    private long _frames;

    private RoomSoak(SoakOptions options, IDataFolder folder)
    {
        _options = options;
        _folder = folder;
        _random = new Random(options.Seed);

        // Damage draws from a stream of its own, so a run without damage plays as it always did.
        _damageRandom = new Random(options.Seed + 7919);
    }

    public static SoakReport Run(SoakOptions options, Action<string>? progress = null)
    {
        if (!options.OnDisk)
        {
            return new RoomSoak(options, new MemoryDataFolder()).Run(progress);
        }

        var root = Path.Combine(Path.GetTempPath(), "brimblewood-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            return new RoomSoak(options, new DiskDataFolder(root)).Run(progress) with { OnDisk = true };
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private RoomModel Room => _model.Room(_room);

    private SoakReport Run(Action<string>? progress)
    {
        var clock = Stopwatch.StartNew();

        // The first run is behind the player: the tutorial does not stand in the way.
        var settings = new JsonSettingsStore(_folder, new DebugLog());
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        settings.Flush();

        StartGame();
        OpenFirstRoom(_room);
        for (_action = 1; _action <= _options.Actions; _action++)
        {
            var kind = Pick();
            var did = kind switch
            {
                "create" => Create(),
                "drag" => DragItem(),
                "adjust" => Adjust(),
                "delete" => Delete(),
                "bin" => Bin(),
                "surface" => ChangeSurface(),
                "reopen" => Reopen(_room),
                "switch" => Reopen(GameScenes.Rooms[_random.Next(GameScenes.Rooms.Count)]),
                _ => Restart(),
            };
            if (!did)
            {
                _skipped++;
                continue;
            }

            _done[kind] = _done.GetValueOrDefault(kind) + 1;
            Expect(exact: false);
            if (progress is not null && _action % 1000 == 0)
            {
                progress($"soak: {_action:N0} actions, {_checks} rooms checked");
            }
        }

        // The last word: the whole house, after one more restart.
        Restart();
        _frames += _driver.World.Time.FrameCount + 1;
        _driver.Host.Quit();
        return new SoakReport(_options.Seed, _options.Actions, _done, _skipped, _checks, _restarts, _directLoads + _driver.DirectLoads, _frames, clock.Elapsed)
        {
            Damaged = _damaged,
            LostWithNotice = _lostWithNotice,
            LargestRoom = _largestRoom,
        };
    }

    private string Pick()
    {
        if (!_roomSizes.TryGetValue(_room, out var size))
        {
            _roomSizes[_room] = size = _random.Next(_options.RoomSize.Least, _options.RoomSize.Most + 1);
        }

        var full = Room.Items.Count >= size;
        var empty = Room.Items.Count == 0;
        (string Kind, int Weight)[] table =
        [
            ("create", full ? 0 : empty ? 60 : 20), ("drag", empty ? 0 : 25), ("adjust", empty ? 0 : 14), ("delete", empty ? 0 : 5),
            ("bin", empty ? 0 : 5), ("surface", 8), ("reopen", 7), ("switch", 6), ("restart", 3),
        ];
        var roll = _random.Next(table.Sum(t => t.Weight));
        foreach (var (kind, weight) in table)
        {
            if (roll < weight)
            {
                return kind;
            }

            roll -= weight;
        }

        return "reopen";
    }

    // ----- the game -----

    private void StartGame()
    {
        // The settings are read before the host starts: their log lines are kept from the first.
        _lines = new MemoryLogSink();
        var log = new DebugLog(_lines);
        var folder = _options.FolderSeenByGame?.Invoke(_folder) ?? _folder;
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log));
        var host = new HeadlessHost(GameSetup.CreateScenes(), _options.Seed + _restarts, services, log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        _driver = new GameDriver(host);
        _hands = new RoomHands(_driver);
        if (!_driver.WaitForScene(GameScenes.MainMenu))
        {
            Fail("the game did not reach the main menu");
        }

        _model.DepthCounter = RoomHands.DepthCounter;
    }

    private void OpenFirstRoom(string room, DamagedVisit? damage = null)
    {
        var mark = _lines.Entries.Count;
        _driver.World.Scenes.Load(room);
        if (!_driver.WaitForRoom(room))
        {
            Fail($"the room {room} did not open");
        }

        _room = room;
        ExpectAfterOpening(damage, mark);
    }

    // ----- actions -----

    private bool Create()
    {
        var catalogue = ToolTab.Instance?.SpriteSet?.spriteSet ?? [];
        if (catalogue.Length == 0)
        {
            return false;
        }

        var sprite = catalogue[_random.Next(catalogue.Length)].Name;
        Note($"create {sprite}");
        var counter = _model.DepthCounter;
        if (!_hands.PressTabButton(sprite))
        {
            return false;
        }

        Room.Items.Add(new ItemModel { Name = sprite, Sprite = sprite, Position = new Vector3(9, 6, counter) });
        _model.DepthCounter = counter - 1;
        return true;
    }

    private bool DragItem()
    {
        if (Reachable() is not { } found)
        {
            return false;
        }

        var (index, item, at) = found;

        var model = Room.Items[index];
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var target = new Vector2(RandomBetween(0.2f, 18.6f), RandomBetween(0.2f, 10.4f));
            var path = PathTo(at, target);
            if (path is null)
            {
                continue;
            }

            var landing = Landing(model.Position, at, path);
            if (TouchesBin(item, model, landing))
            {
                continue;
            }

            Note($"drag item {index} ({model.Name}) to {target}");
            var motion = _hands.Drag(at, path);
            FollowDrag(model, motion);
            _hands.Idle(RoomHands.AfterTouchFrames);
            return true;
        }

        return false;
    }

    private bool Adjust()
    {
        if (Reachable() is not { } found)
        {
            return false;
        }

        var (index, item, at) = found;

        var model = Room.Items[index];
        Note($"adjust item {index} ({model.Name})");
        OpenPanelOn(model, at);
        var changes = 1 + _random.Next(3);
        for (var c = 0; c < changes; c++)
        {
            switch (_random.Next(3))
            {
                case 0 when !GrowthReachesBin(item, model):
                    HoldScale(model, "grow", 1 + _random.Next(40));
                    break;
                case 1:
                    HoldScale(model, "shrink", 1 + _random.Next(40));
                    break;
                default:
                    Note("  mirror");
                    Require(_hands.ClickPanelButton("mirror"), "the panel's mirror button could not be pressed");
                    model.Mirrored = !model.Mirrored;
                    break;
            }
        }

        Require(_hands.ClickPanelButton("close"), "the panel's close button could not be pressed");
        _hands.Idle(2);
        Require(_hands.OpenPanel is null, "the control panel stayed open after close");
        _hands.Idle(RoomHands.AfterTouchFrames);
        return true;
    }

    private bool Delete()
    {
        if (Reachable() is not { } found)
        {
            return false;
        }

        var (index, item, at) = found;

        Note($"delete item {index} ({Room.Items[index].Name})");
        OpenPanelOn(Room.Items[index], at);
        Require(_hands.ClickPanelButton("delete"), "the panel's delete button could not be pressed");
        Room.Items.RemoveAt(index);
        _model.DepthCounter++;
        Require(_driver.RunUntil(() => _hands.OpenPanel is null && item.IsDestroyed, 600), "a deleted item or its panel stayed in the room");
        _hands.Idle(RoomHands.AfterTouchFrames);
        return true;
    }

    private bool Bin()
    {
        if (Reachable() is not { } found || _hands.Bin?.GetComponent<BoxCollider2D>() is not { } bin)
        {
            return false;
        }

        var (index, item, at) = found;

        var model = Room.Items[index];
        var centre = bin.Bounds.Center;

        // The mouse holds the item where it grabbed it, off its centre: aim a little above and below so it lands on the bin.
        foreach (var aim in Enumerable.Range(-6, 13).Select(k => k * 0.25f))
        {
            var path = PathTo(at, centre + new Vector2(0, aim));
            if (path is null || !bin.Bounds.Contains(Flat(Landing(model.Position, at, path))))
            {
                continue;
            }

            Note($"bin item {index} ({model.Name})");
            _model.DepthCounter -= 2;
            _hands.Drag(at, path);
            Room.Items.RemoveAt(index);
            Require(_driver.RunUntil(() => !_hands.Items.Contains(item), 30), "an item dropped on the bin was not thrown away");
            _hands.Idle(RoomHands.AfterTouchFrames);
            return true;
        }

        return false;
    }

    private bool ChangeSurface()
    {
        if (ChangingDefault.instance?.Set?.spriteSet is not { Length: > 0 } set)
        {
            return false;
        }

        var kind = _random.Next(3);
        var panel = _driver.World.Objects.FirstOrDefault(o => o.Name == "Room / " + (kind switch { 0 => "Floors", 1 => "Walls", _ => "Borders" }));
        var buttons = panel?.Transform.Children.Select(c => c.Object)
            .Where(o => o.GetComponent<Engine.Widgets.Button>() is not null && set.Any(s => s.Name == o.Name)).ToList() ?? [];
        if (buttons.Count == 0)
        {
            return false;
        }

        var choice = buttons[_random.Next(buttons.Count)].Name;
        Note($"surface {choice}");
        if (!_hands.PressTabButton(choice))
        {
            return false;
        }

        switch (kind)
        {
            case 0:
                Room.Floor = choice;
                break;
            case 1:
                Room.Wall = choice;
                break;
            default:
                Room.Border = choice;
                break;
        }

        return true;
    }

    private bool Reopen(string room)
    {
        Note($"leave {_room}, open {room}");
        Require(_driver.LeaveRoom(), "the back button did not lead to the room selection");
        var damage = MaybeDamage(room, restarting: false);
        var mark = _lines.Entries.Count;
        if (!_driver.OpenRoomFromSelection(room))
        {
            Fail($"the room {room} did not open from the room selection");
        }

        _room = room;
        _checks++;
        ExpectAfterOpening(damage, mark);
        return true;
    }

    private bool Restart()
    {
        Note($"quit in {_room} and start again");
        _frames += _driver.World.Time.FrameCount + 1;
        _directLoads += _driver.DirectLoads;
        _driver.Host.Quit();
        _restarts++;

        // Quitting stores the counter one below where it stood; the next start reads it back, unless damage took it.
        var expectedCounter = _model.DepthCounter - 1;
        var damage = MaybeDamage(_room, restarting: true);
        StartGame();
        var counterLost = damage is { File: StoreFile.Settings }
            && (!damage.KeepsSetting(SettingsKeys.SaveLayer) || DamageJudge.LossAccountedFor(_folder, damage.Name, damage.Damaged, _lines.Entries, -1, "\0"));
        if (!counterLost)
        {
            var unexplained = damage is { File: StoreFile.Settings } ? $" after \"{damage.Name}\" was damaged ({damage.How}), and the game neither logged it nor kept the damaged file aside" : string.Empty;
            Require(_model.DepthCounter == expectedCounter, $"the depth counter came back as {_model.DepthCounter}, not {expectedCounter}{unexplained}");
        }

        _checks++;
        OpenFirstRoom(_room, damage);
        return true;
    }

    // ----- damage between visits -----

    /// <summary>
    /// At the seeded rate, damages the room's record or transforms file before it
    /// opens again, or (before a start) the settings file too.
    /// </summary>
    private DamagedVisit? MaybeDamage(string room, bool restarting)
    {
        if (_options.DamageRate <= 0 || _damageRandom.NextDouble() >= _options.DamageRate)
        {
            return null;
        }

        var file = (StoreFile)_damageRandom.Next(restarting ? 3 : 2);
        var name = file switch
        {
            StoreFile.Record => $"SaveFile_{room}.dat",
            StoreFile.Transforms => $"SavedPrefabs_{room}.txt",
            _ => JsonSettingsStore.FileName,
        };
        var damage = DamagedVisit.Inflict(_folder, file, name, _damageRandom);
        if (damage is not null)
        {
            _damaged[file] = _damaged.GetValueOrDefault(file) + 1;
            Note($"damage {name}: {damage.How}");
        }

        return damage;
    }

    /// <summary>
    /// A room just opened must hold what the model says, exactly; after damage, what
    /// the damage left untouched (or its loss accounted for), and the model then
    /// takes the room as the game salvaged it.
    /// </summary>
    private void ExpectAfterOpening(DamagedVisit? damage, int mark)
    {
        // A room comes back with every side of an item's size within what the control panel reaches; a size
        // grown or shrunk from one that damage made uneven can lie beyond that on its other side.
        foreach (var item in Room.Items)
        {
            item.Scale = new Vector3(WithinPanelReach(item.Scale.X), WithinPanelReach(item.Scale.Y), item.Scale.Z);
        }

        if (damage is null)
        {
            Expect(exact: true);
            return;
        }

        var lines = _lines.Entries.Skip(mark).ToList();
        if (damage.File == StoreFile.Settings)
        {
            lines = [.. _lines.Entries];
        }

        if (DamageJudge.CodeFault(lines) is { } fault)
        {
            Fail($"after \"{damage.Name}\" was damaged ({damage.How}), a part of the game failed: {fault}");
        }

        if (damage.Judge(Room.Items, _hands.Items, _folder, lines, out var accounted) is { } problem)
        {
            Fail(problem);
        }

        _lostWithNotice += accounted;
        Room.Items.Clear();
        Room.Items.AddRange(_hands.Items.Select(live => new ItemModel
        {
            Name = live.Name,
            Sprite = RoomHands.SpriteOf(live) ?? string.Empty,
            Position = live.Transform.Position,
            Scale = live.Transform.LocalScale,
            Mirrored = RoomHands.IsMirrored(live),
        }));
        if (damage.File == StoreFile.Settings)
        {
            // A surface whose setting the damage touched (or that went with a file set aside) may show the room's own.
            var setAside = DamageJudge.LossAccountedFor(_folder, damage.Name, damage.Damaged, lines, -1, "\0");
            foreach (var (scene, room) in _model.Rooms)
            {
                room.Floor = setAside || !damage.KeepsSetting(scene + "_Floor") ? null : room.Floor;
                room.Wall = setAside || !damage.KeepsSetting(scene + "_Wall") ? null : room.Wall;
                room.Border = setAside || !damage.KeepsSetting(scene + "_Border") ? null : room.Border;
            }
        }

        _model.DepthCounter = RoomHands.DepthCounter;
        Expect(exact: true);
    }

    // ----- the game's rules, as the model follows them -----

    private static float WithinPanelReach(float side) =>
        side < Addon.SmallestReach ? Addon.MinScale : side > Addon.LargestReach ? Addon.MaxScale : side;

    /// <summary>
    /// A double tap on the item: two presses, each lowering the counter by two;
    /// the second opens the panel. Each release drops the item where it is; over
    /// the panel that just opened, it puts the item back where the press found
    /// it, which for a tap is the same place, at the counter's depth.
    /// </summary>
    private void OpenPanelOn(ItemModel model, Vector2 at)
    {
        var opened = _hands.DoubleTap(at);
        Require(opened, "a double tap did not open the item's control panel");
        for (var tap = 0; tap < 2; tap++)
        {
            _model.DepthCounter -= 2;
            model.Position = Dropped(model.Position);
        }
    }

    /// <summary>While a scale button is held, every third frame grows or shrinks the item one step, within its limits.</summary>
    private void HoldScale(ItemModel model, string button, int frames)
    {
        Note($"  {button} for {frames} frames");
        var held = _hands.HoldPanelButton(button, frames);
        Require(held is not null, $"the panel's {button} button could not be pressed");
        var (pressed, released) = held!.Value;
        for (var frame = pressed; frame < released; frame++)
        {
            if (frame % 3 != 0)
            {
                continue;
            }

            var s = model.Scale;
            if (button == "grow" && s.X < Addon.MaxScale)
            {
                model.Scale = new Vector3(s.X + Addon.Step, s.Y + Addon.Step, 0);
            }
            else if (button == "shrink" && s.X >= Addon.MinScale)
            {
                model.Scale = new Vector3(s.X - Addon.Step, s.Y - Addon.Step, 0);
            }
        }
    }

    private void FollowDrag(ItemModel model, DragMotion motion)
    {
        _model.DepthCounter -= 2;
        model.Position = Dropped(Carried(model.Position, motion.PressedAt, motion.HeldAt));
    }

    /// <summary>
    /// Where the held item is after the drag frames: past the drag threshold the mouse carries it with
    /// the point it grabbed kept under the pointer, worked out as the game does.
    /// </summary>
    private Vector3 Carried(Vector3 p, Vector2 pressedAt, IEnumerable<Vector2> heldAt)
    {
        var grabbedAt = _driver.Camera.ScreenToWorld(new Vector3(pressedAt, 0));
        var grab = new Vector3(p.X - grabbedAt.X, p.Y - grabbedAt.Y, 0);
        foreach (var pointer in heldAt)
        {
            var w = _driver.Camera.ScreenToWorld(new Vector3(pointer, 0));
            if (Vector2.Distance(pressedAt, pointer) > Drag.DragThresholdPixels)
            {
                p = new Vector3(w.X, w.Y, Drag.HeldDepth) + grab;
            }
        }

        return p;
    }

    /// <summary>A release: the item lands clamped into the room, at the counter's depth.</summary>
    private Vector3 Dropped(Vector3 p) =>
        new(Math.Clamp(p.X, Drag.MinX, Drag.MaxX), Math.Clamp(p.Y, Drag.MinY, Drag.MaxY), _model.DepthCounter);

    private Vector3 Landing(Vector3 position, Vector2 at, IReadOnlyList<Vector2> path)
    {
        var held = path.Append(path[^1]).Select(_driver.Pointer.Snap);
        var p = Carried(position, _driver.Pointer.Snap(at), held);
        return new Vector3(Math.Clamp(p.X, Drag.MinX, Drag.MaxX), Math.Clamp(p.Y, Drag.MinY, Drag.MaxY), 0);
    }

    // ----- choosing what to act on -----

    /// <summary>A random item of the room with a point where a press reaches it.</summary>
    private (int Index, SceneObject Item, Vector2 At)? Reachable()
    {
        var items = _hands.Items;
        var start = _random.Next(Math.Max(1, items.Count));
        for (var k = 0; k < items.Count; k++)
        {
            var i = (start + k) % items.Count;
            if (_hands.PressPoint(items[i]) is { } at)
            {
                return (i, items[i], at);
            }
        }

        return null;
    }

    /// <summary>Four steps from the press to the target, none of them over a widget or off the screen; null when there is no such path.</summary>
    private List<Vector2>? PathTo(Vector2 from, Vector2 targetWorld)
    {
        var to = _driver.ToScreen(new Vector3(targetWorld, 0));
        var path = Enumerable.Range(1, 4).Select(k => Vector2.Lerp(from, to, k / 4f)).ToList();
        return path.All(p => GameDriver.OnScreen(p) && !_driver.OverWidget(p)) ? path : null;
    }

    /// <summary>Whether the item would lie over the bin there: an item left over the bin is thrown away.</summary>
    private bool TouchesBin(SceneObject item, ItemModel model, Vector3 landing)
    {
        if (_hands.Bin?.GetComponent<BoxCollider2D>() is not { } bin || item.GetComponent<BoxCollider2D>() is not { } collider)
        {
            return false;
        }

        var bounds = collider.Bounds;
        var offset = bounds.Center - Flat(model.Position);
        var centre = Flat(landing) + offset;
        return Overlap(centre, bounds.Size * 1.2f, bin.Bounds);
    }

    /// <summary>Whether growing the item to the largest size could bring it over the bin.</summary>
    private bool GrowthReachesBin(SceneObject item, ItemModel model)
    {
        if (_hands.Bin?.GetComponent<BoxCollider2D>() is not { } bin || item.GetComponent<BoxCollider2D>() is not { } collider || model.Scale.X <= 0)
        {
            return true;
        }

        var bounds = collider.Bounds;
        return Overlap(bounds.Center, bounds.Size * (Addon.MaxScale + 0.2f) / model.Scale.X, bin.Bounds);
    }

    private static bool Overlap(Vector2 centre, Vector2 size, Bounds2D other) =>
        Math.Abs(centre.X - other.Center.X) * 2 < size.X + other.Size.X && Math.Abs(centre.Y - other.Center.Y) * 2 < size.Y + other.Size.Y;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private float RandomBetween(float low, float high) => low + (float)_random.NextDouble() * (high - low);

    // ----- checking the room against the model -----

    /// <summary>
    /// The room must hold what the model says. Closely after every action (the
    /// model then takes the room's exact numbers, so small float differences of
    /// its own arithmetic never pile up); exactly after a reopen or a restart,
    /// where nothing but the stored files can have brought the items back.
    /// </summary>
    private void Expect(bool exact)
    {
        var room = Room;
        var items = _hands.Items;
        _largestRoom = Math.Max(_largestRoom, items.Count);
        if (items.Count != room.Items.Count)
        {
            Fail($"the room holds {items.Count} items [{string.Join(", ", items.Select(i => i.Name))}], the model {room.Items.Count} [{string.Join(", ", room.Items.Select(i => i.Name))}]");
        }

        for (var i = 0; i < items.Count; i++)
        {
            var (live, model) = (items[i], room.Items[i]);
            var position = live.Transform.Position;
            var scale = live.Transform.LocalScale;
            var problem = live.Name != model.Name ? $"is named {live.Name}"
                : RoomHands.SpriteOf(live) != model.Sprite ? $"shows {RoomHands.SpriteOf(live)}"
                : RoomHands.IsMirrored(live) != model.Mirrored ? $"is {(model.Mirrored ? "not " : string.Empty)}mirrored"
                : !Same(position, model.Position, exact) ? $"is at {Exact(position)}"
                : !Same(scale, model.Scale, exact) ? $"has scale {Exact(scale)}"
                : null;
            if (problem is not null)
            {
                Fail($"item {i} {problem}; the model has {model.Name} showing {model.Sprite} at {Exact(model.Position)} scale {Exact(model.Scale)}{(model.Mirrored ? " mirrored" : string.Empty)}");
            }

            model.Position = position;
            model.Scale = scale;
        }

        if (ChangingDefault.instance is { } surfaces)
        {
            room.Floor = Surface("floor", surfaces.Floor, room.Floor);
            room.Wall = Surface("wall", surfaces.Wall, room.Wall);
            room.Border = Surface("border", surfaces.border, room.Border);
        }

        if (RoomHands.DepthCounter != _model.DepthCounter)
        {
            Fail($"the depth counter is {RoomHands.DepthCounter}, the model's {_model.DepthCounter}");
        }
    }

    private string? Surface(string what, SpriteRenderer? renderer, string? expected)
    {
        var shown = renderer?.Sprite?.Name;
        if (expected is not null && shown != expected)
        {
            Fail($"the {what} shows {shown}, the model {expected}");
        }

        return shown;
    }

    private static bool Same(Vector3 a, Vector3 b, bool exact) => exact ? a.Equals(b) : Vector3.Distance(a, b) <= 1e-3f;

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");

    private void Note(string what)
    {
        _history.Enqueue($"{_action}: {what}");
        while (_history.Count > Tail)
        {
            _history.Dequeue();
        }
    }

    private void Require(bool condition, string problem)
    {
        if (!condition)
        {
            Fail(problem);
        }
    }

    private void Fail(string problem) => throw new SoakFailure(
        $"seed {_options.Seed}, action {_action} in {_room}: {problem}.{Environment.NewLine}The last actions:{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", _history)}");
}
