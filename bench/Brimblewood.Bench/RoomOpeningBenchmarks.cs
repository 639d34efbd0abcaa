using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Hosting;
using Brimblewood.Scenes;

namespace Brimblewood.Bench;

/// <summary>
/// The frame in which a room takes over, headless with the real art: after a
/// background load, whose loading screen (a second here, as in the game)
/// decoded the room's art ahead, against an immediate load of the same room,
/// which decodes it in that frame. The rooms take turns, so each opening finds
/// none of its art held. Headless, so nothing is converted or uploaded to the
/// card: the window's own share of an opening is not in these figures.
/// </summary>
[InvocationCount(1)]
public class RoomOpeningBenchmarks
{
    private static readonly string[] Rooms = [GameScenes.Kitchen, GameScenes.Bedroom];
    private HeadlessHost _host = null!;
    private int _turn;

    [GlobalSetup]
    public void Start() => _host = RoomFrameBenchmarks.StartGame();

    [IterationSetup(Target = nameof(ImmediateLoad))]
    public void NextRoom() => _turn++;

    [IterationSetup(Target = nameof(AfterBackgroundLoad))]
    public void LoadNextRoomInBackground()
    {
        _turn++;
        var index = _host.World.Scenes.List.Find(Room)!.BuildIndex;
        var loading = _host.World.Scenes.LoadInBackground(index, holdActivation: true)!;
        _host.Step(5);
        Thread.Sleep(1000);
        loading.AllowActivation = true;
    }

    [Benchmark(Baseline = true)]
    public string ImmediateLoad()
    {
        _host.World.Scenes.Load(Room);
        _host.Step();
        return _host.World.Scenes.Active.Name;
    }

    [Benchmark]
    public string AfterBackgroundLoad()
    {
        _host.Step();
        return _host.World.Scenes.Active.Name;
    }

    private string Room => Rooms[_turn % Rooms.Length];
}
