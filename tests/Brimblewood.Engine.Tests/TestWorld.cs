using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Engine.Tests;

/// <summary>A headless host with one empty scene, started and ready for a test to fill.</summary>
internal static class TestWorld
{
    public static HeadlessHost Start(Action<World>? build = null)
    {
        var host = new HeadlessHost(new SceneList().Add("Test", build ?? (_ => { })));
        host.Start();
        return host;
    }
}

/// <summary>
/// A list of happenings that template copies share rather than copy. A test
/// makes one current, so recorders note their creation handlers too.
/// </summary>
public sealed class Journal : List<string>
{
    private static readonly AsyncLocal<Journal?> s_current = new();

    public static Journal? Current => s_current.Value;

    public static Journal StartNew() => s_current.Value = new Journal();
}

/// <summary>Writes every lifecycle handler it receives into a shared journal.</summary>
public class Recorder : Component
{
    public Journal? Journal = Journal.Current;

    public string Label = "r";

    protected override void OnCreate() => Note("create");

    protected override void OnActivate() => Note("activate");

    protected override void OnStart() => Note("start");

    protected override void OnTick() => Note("tick");

    protected override void OnLateTick() => Note("late");

    protected override void OnDeactivate() => Note("deactivate");

    protected override void OnDestroyed() => Note("destroyed");

    protected override void OnApplicationQuit() => Note("quit");

    private void Note(string what) => Journal?.Add($"{Label}:{what}");
}
