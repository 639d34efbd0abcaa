/*
 * Walks the whole game in one run, from the loading screen to the menu, the room selection, each
 * room and back. Menu and back buttons are invoked directly through Click, while room cards take a
 * real pointer press through TapCard, and Reached steps the game until the expected scene is
 * active, so each move must arrive before the next begins.
 */
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Quorvane_Developer;

namespace Brimblewood.Tests.Setup;

public class GameFlowTests
{
    /// <summary>
    /// Invokes the handler without a pointer, so it does not test whether something covers the
    /// button.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        var button = host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<Button>()!;
        button.OnClick.Invoke(button);
    }

    /// <summary>Room cards are sprite buttons in the world: a tap where the camera shows the card, once the row has slid in.</summary>
    private static void TapCard(HeadlessHost host, string name)
    {
        // The card's position is only worth reading once the row is still. The pattern also holds
        // when there is no NormalizePosition at all, so the wait ends then too.
        host.RunUntil(() => host.World.FindComponent<NormalizePosition>() is not { IsSweeping: true });
        var card = host.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy);
        var at = host.World.Cameras.Main!.WorldToScreen(card.Transform.Position);
        host.PointerDown(new System.Numerics.Vector2(at.X, at.Y));
        host.Step();
        host.PointerUp();
        host.Step();
    }

    private static bool Reached(HeadlessHost host, string scene) => host.RunUntil(() => host.World.Scenes.Active.Name == scene, 60 * 10);

    [Fact]
    public void The_game_opens_on_its_loading_screen_and_walks_to_every_room_and_back()
    {
        var host = TestGame.Start(GameSetup.CreateScenes());
        Assert.Equal("Splash", host.World.Scenes.Active.Name);
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(Brimblewood.Feedback.ParticleEmitter.Instance);
        Assert.True(Reached(host, GameScenes.MainMenu));
        Assert.True(host.World.Time.Time >= 1.5f);

        Click(host, "play");
        Assert.True(Reached(host, GameScenes.LevelSelection));
        foreach (var room in GameScenes.Rooms)
        {
            TapCard(host, room + " card");
            Assert.True(Reached(host, room));
            Assert.Equal(GameScenes.RoomIndexOf(host.World.Scenes.Active.BuildIndex), GameManager.instance!.Level);
            Assert.True(GameManager.instance.SceneObjects[GameManager.instance.Level]!.ActiveSelf);
            Click(host, "back");
            Assert.True(Reached(host, GameScenes.LevelSelection));
            // Level still names the room just left, so this looks at the same slot that was active
            // a moment ago.
            Assert.False(GameManager.instance.SceneObjects[GameManager.instance.Level]!.ActiveSelf);
        }

        Click(host, "back");
        Assert.True(Reached(host, GameScenes.MainMenu));
        // After many scene changes there must still be one GameManager, not one more for each
        // visit.
        Assert.Single(host.World.FindComponents<GameManager>());
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
