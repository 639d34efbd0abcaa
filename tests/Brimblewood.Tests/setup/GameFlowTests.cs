using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Quorvane_Developer;

namespace Brimblewood.Tests.Setup;

public class GameFlowTests
{
    private static void Click(HeadlessHost host, string name)
    {
        var button = host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<Button>()!;
        button.OnClick.Invoke(button);
    }

    private static bool Reached(HeadlessHost host, string scene) => host.RunUntil(() => host.World.Scenes.Active.Name == scene, 60 * 10);

    [Fact]
    public void The_game_opens_on_its_loading_screen_and_walks_to_every_room_and_back()
    {
        var host = TestGame.Start(GameSetup.CreateScenes());
        Assert.Equal(GameScenes.Splash, host.World.Scenes.Active.Name);
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(Brimblewood.Feedback.ParticleEmitter.Instance);
        Assert.True(Reached(host, GameScenes.MainMenu));
        Assert.True(host.World.Time.Time >= 1.5f);

        Click(host, "play");
        Assert.True(Reached(host, GameScenes.LevelSelection));
        foreach (var room in GameScenes.Rooms)
        {
            Click(host, room + " card");
            Assert.True(Reached(host, room));
            Assert.Equal(GameScenes.RoomIndexOf(host.World.Scenes.Active.BuildIndex), GameManager.instance!.Level);
            Assert.True(GameManager.instance.SceneObjects[GameManager.instance.Level]!.ActiveSelf);
            Click(host, "back");
            Assert.True(Reached(host, GameScenes.LevelSelection));
            Assert.False(GameManager.instance.SceneObjects[GameManager.instance.Level]!.ActiveSelf);
        }

        Click(host, "back");
        Assert.True(Reached(host, GameScenes.MainMenu));
        Assert.Single(host.World.FindComponents<GameManager>());
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
