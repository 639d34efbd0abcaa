using System.Numerics;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Play;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Quorvane_Developer;

namespace Brimblewood.Tests.Reliability;

/// <summary>Faults the soak ran into in the real rooms, kept as the smallest cases that show them.</summary>
public class SoakFindingsTests
{
    [Fact]
    public void A_double_tap_on_an_item_where_the_control_panel_opens_only_opens_the_panel()
    {
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        settings.Flush();
        var driver = new GameDriver(TestGame.Start(GameSetup.CreateScenes(), folder));
        Assert.True(driver.WaitForScene(GameScenes.MainMenu));
        driver.World.Scenes.Load(GameScenes.Bedroom);
        Assert.True(driver.WaitForRoom(GameScenes.Bedroom));
        var hands = new RoomHands(driver);
        Assert.True(hands.PressTabButton(ToolTab.Instance!.SpriteSet!.spriteSet[0].Name));
        var item = hands.Items[0];

        // Dropped at the top of the room, where the panel's delete button opens.
        item.Transform.Position = new Vector3(8.45f, 9.5f, item.Transform.Position.Z);
        driver.Step();
        Assert.True(hands.DoubleTap(driver.ToScreen(item.Transform.Position)));

        Assert.Contains(item, hands.Items);
        Assert.False(item.IsDestroyed);
    }
}
