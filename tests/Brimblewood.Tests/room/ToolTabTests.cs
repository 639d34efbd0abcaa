/*
 * Checks the ToolTab: creating items from numbered buttons, the first-run tutorial, the marks on
 * category tabs, the sub panels and the hit effect. Each test opens a TestRoom, calls the tab's
 * methods directly and reads the result from the store, the settings or the scene objects. Waiting
 * is done by stepping the host, where 60 frames are one second. Tabs and panels that the room
 * lacks are made by local helpers.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Tests.Room;

public class ToolTabTests
{
    [Fact]
    public void An_item_button_creates_that_sprite_in_the_middle_in_front_and_registers_it()
    {
        var room = TestRoom.Open();
        // The counter gives each new item its depth and then drops by one: the tub gets -4, the
        // towel -5, and -6 is left for the next item. A lower Z is nearer the camera, so newer
        // items lie in front.
        room.Manager.selectedvalue = -4;

        room.Tab.DataSet1(1);
        room.Tab.DataSet1(3);

        var (tub, towel) = (room.Store.createdPrefabs[0], room.Store.createdPrefabs[1]);
        Assert.Equal(new Vector3(9, 6, -4), tub.Transform.Position);
        Assert.Equal(new Vector3(9, 6, -5), towel.Transform.Position);
        Assert.Equal(-6, room.Manager.selectedvalue);
        Assert.Equal(("bathroom_tub", "bathroom_towel"), (tub.Name, towel.Name));
        Assert.Equal("bathroom_towel", towel.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Button 3 is catalogue position 2, and that zero-based position is what is stored under
        // the item's name and logged.
        Assert.Equal(2, room.Setting("bathroom_towel"));
        Assert.NotNull(towel.GetComponent<Engine.Physics.BoxCollider2D>());
        Assert.Equal(["bathroom_tub", "bathroom_towel"], room.Store.dataLoad.name);
        Assert.Contains("Saving 2", room.Host.LogLines.Texts);
    }

    /// <summary>
    /// These are the nearest numbers on either side of the valid range 1 to 5. The depth counter
    /// must stay put too, or a refused button would leave a gap in the order.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_number_outside_the_catalogue_creates_nothing(int id)
    {
        var room = TestRoom.Open();
        room.Tab.DataSet1(id);
        Assert.Empty(room.Store.createdPrefabs);
        Assert.Equal(0, room.Manager.selectedvalue);
    }

    [Fact]
    public void On_the_first_run_the_tutorial_shows_after_a_second_and_an_item_moves_it_to_its_next_hint()
    {
        var room = TestRoom.Open(firstRunDone: false);
        Assert.False(room.Tutorial.ActiveSelf);
        // Opening the room has already run one frame, so this brings the tutorial just past its
        // one-second delay.
        room.Host.Step(60);
        Assert.True(room.Tutorial.ActiveSelf);

        room.Tab.DataSet1(2);
        Assert.False(room.Tutorial.Transform.GetChild(0).Object.ActiveSelf);
        // The old hint goes at once, but the next waits about a second: it is still hidden after
        // 55 frames and visible after 65.
        room.Host.Step(55);
        Assert.False(room.Tutorial.Transform.GetChild(1).Object.ActiveSelf);
        room.Host.Step(10);
        Assert.True(room.Tutorial.Transform.GetChild(1).Object.ActiveSelf);
    }

    [Fact]
    public void Later_runs_leave_the_tutorial_alone_and_the_tab_reports_the_room()
    {
        var analytics = new Engine.Services.RecordingAnalytics();
        var room = TestRoom.Open();
        // Ninety frames are well past the one-second delay, so a tutorial that was going to open
        // would be open by now. Its first hint must also stay active, as the item button advances
        // hints only in a first run.
        room.Host.Step(90);
        room.Tab.DataSet1(1);
        Assert.False(room.Tutorial.ActiveSelf);
        Assert.True(room.Tutorial.Transform.GetChild(0).Object.ActiveSelf);
        Assert.Contains("SelectedBathroom", ((Engine.Services.RecordingAnalytics)room.World.Services.Analytics).Events);
        _ = analytics;
    }

    /// <summary>
    /// Makes a tab with its outline off, placed under the room's canvas. Outline and image share
    /// one object, so the tab can reach the image from the outline it is given.
    /// </summary>
    private static (Outline Outline, Image Image) Tab(World world, string name)
    {
        var obj = world.CreateObject(name, world.Objects.First(o => o.Name == "canvas"));
        obj.AddComponent<WidgetRect>();
        var image = obj.AddComponent<Image>();
        var outline = obj.AddComponent<Outline>();
        outline.Enabled = false;
        return (outline, image);
    }

    [Fact]
    public void Category_and_sub_tab_marks_clear_in_their_different_orders()
    {
        var room = TestRoom.Open();
        var (a, aImage) = Tab(room.World, "a");
        var (b, bImage) = Tab(room.World, "b");

        room.Tab.EnableParent(a);
        room.Tab.EnableParent(b);
        Assert.Equal((false, true), (a.Enabled, b.Enabled));
        Assert.Equal(new Color(1, 1, 1, 0.9f), aImage.Color);
        // Choosing the marked category again switches it off, as happens when the new mark is set
        // first and the previous one, here the same, is cleared after it. Clearing also leaves the
        // image at 0.9 opacity.
        room.Tab.EnableParent(b);
        Assert.False(b.Enabled);
        Assert.Equal(0.9f, bImage.Color.A);

        // Sub tabs clear first and mark second, so choosing the same one twice leaves it marked,
        // at full opacity.
        room.Tab.SubEnable(a);
        room.Tab.SubEnable(a);
        Assert.True(a.Enabled);
        Assert.Equal(Color.White, aImage.Color);
    }

    [Fact]
    public void Sub_panels_replace_each_other_and_restart_their_state()
    {
        var room = TestRoom.Open();
        SceneObject Panel(string name)
        {
            var panel = room.World.CreateObject(name);
            panel.AddComponent<Engine.Animation.Animator>().States = [Engine.Animation.AnimationClip.Once("SubOpen", 1f)];
            // The panels start hidden, so an active one can only have been opened by popUi.
            panel.SetActive(false);
            return panel;
        }

        var (first, second) = (Panel("first"), Panel("second"));
        room.Tab.popUi(first);
        Assert.True(first.ActiveSelf);
        room.Tab.popUi(second);
        Assert.Equal((false, true), (first.ActiveSelf, second.ActiveSelf));
        Assert.Equal("SubOpen", second.GetComponent<Engine.Animation.Animator>()!.CurrentState);
        // CacheUi remembers the open panel, which is how the next popUi call knows what to hide.
        Assert.Same(second, room.Tab.CacheUi);
    }

    [Fact]
    public void The_hit_effect_plays_at_the_transforms_place_just_in_front()
    {
        var room = TestRoom.Open();
        var effect = room.World.CreateObject("hit").AddComponent<ParticleEffect>();
        room.Tab.HitEffectparticle = effect;
        var spot = room.World.CreateObject("spot");
        spot.Transform.Position = new Vector3(3, 4, 7);

        room.Tab.HitEffect(spot.Transform);

        // X and Y come from the transform, but its Z of 7 is ignored: the effect plays at a fixed
        // -0.5.
        Assert.Equal(new Vector3(3, 4, -0.5f), effect.Transform.Position);
        Assert.True(effect.IsPlaying);
    }
}
