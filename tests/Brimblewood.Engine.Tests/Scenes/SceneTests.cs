/*
 * Runs a two-scene game in a headless host and checks how scene loads take over, what they destroy
 * and how bad requests are reported. Game builds the host with "Splash" at index 0 and "MainMenu"
 * at index 1, and gives each scene a recorder that shares one journal with the Loaded event. Tests
 * ask for a load, step the host, then compare the active scene, the load's state or the journal's
 * order.
 */
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Engine.Tests.Scenes;

public class SceneTests
{
    private static (HeadlessHost Host, Journal Journal) Game(int slowLoadFrames = 1)
    {
        var journal = new Journal();
        void Build(World world, string label)
        {
            var recorder = world.CreateObject(label).AddComponent<Recorder>();
            recorder.Label = label;
            recorder.Journal = journal;
        }

        var scenes = new SceneList()
            .Add("Splash", w => Build(w, "splash"))
            .Add("MainMenu", w => Build(w, "menu"), loadFrames: slowLoadFrames);
        var host = new HeadlessHost(scenes);
        // Subscribed before Start, so that loads from the very first one on can reach the journal.
        host.World.Scenes.Loaded += scene => journal.Add($"loaded {scene.Name} {scene.BuildIndex}");
        host.Start();
        return (host, journal);
    }

    [Fact]
    public void A_held_background_load_waits_for_release_and_reports_before_starts()
    {
        var (host, journal) = Game();
        host.Step();
        var load = host.World.Scenes.LoadInBackground(1, holdActivation: true)!;
        host.Step(5);

        Assert.Equal("Splash", host.World.Scenes.Active.Name);
        Assert.True(load.IsLoaded);
        Assert.Equal(0.9f, load.Progress);

        // Emptied so that the list below holds just the events of the step that releases the load.
        journal.Clear();
        load.AllowActivation = true;
        host.Step();

        Assert.Equal(("MainMenu", 1), (host.World.Scenes.Active.Name, host.World.Scenes.Active.BuildIndex));
        Assert.True(load.IsDone);
        Assert.Equal(
            ["splash:tick", "splash:late", "splash:deactivate", "splash:destroyed", "menu:create", "menu:activate", "loaded MainMenu 1"],
            journal);
        host.Step();
        // Index 7 is the first entry after the seven listed above: the new scene's start comes one
        // frame after its Loaded report.
        Assert.Equal("menu:start", journal[7]);
    }

    [Fact]
    public void A_slow_load_takes_over_only_when_its_loading_is_complete()
    {
        var (host, _) = Game(slowLoadFrames: 20);
        var load = host.World.Scenes.LoadInBackground(1)!;
        // One frame short of the 20 the scene asks for, so the old scene must still be active.
        host.Step(19);
        Assert.Equal("Splash", host.World.Scenes.Active.Name);
        host.Step();
        Assert.Equal("MainMenu", host.World.Scenes.Active.Name);
        Assert.True(load.IsDone);
    }

    [Fact]
    public void Persistent_objects_survive_loads_and_the_rest_is_destroyed()
    {
        var (host, _) = Game();
        var keeper = host.World.CreateObject("keeper");
        var kept = host.World.CreateObject("kept child", keeper);
        // Only the child is named, yet its root must survive and become persistent too, since the
        // child hangs on it.
        host.World.KeepAcrossLoads(kept);
        var lost = host.World.CreateObject("lost");

        host.World.Scenes.Load("MainMenu");
        host.Step();
        host.World.Scenes.Load(0);
        host.Step();

        Assert.True(keeper.IsAlive && kept.IsAlive && keeper.IsPersistent);
        Assert.False(lost.IsAlive);
        Assert.Equal(["keeper", "splash"], host.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_change_nothing()
    {
        var (host, _) = Game();
        // The list has indexes 0 and 1, so 9 is out of range; this and the unknown name below log
        // one error each.
        Assert.Null(host.World.Scenes.LoadInBackground(9));
        host.World.Scenes.Load("Nowhere");
        host.Step();

        Assert.Equal("Splash", host.World.Scenes.Active.Name);
        Assert.Equal(2, host.LogLines.Entries.Count(e => e.Level == Diagnostics.LogLevel.Error));
    }
}
