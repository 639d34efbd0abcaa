using System.Numerics;
using Brimblewood.Engine.Input;

namespace Brimblewood.Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void A_touch_goes_through_its_phases_frame_by_frame()
    {
        var host = TestWorld.Start();
        var input = host.World.Input;
        var phases = new List<TouchPhase>();

        host.PointerDown(new Vector2(10, 20), finger: 3);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        host.PointerMove(new Vector2(15, 20), finger: 3);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);
        host.PointerUp(finger: 3);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(15, 20), input.GetTouch(0).Position);
        host.Step();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void The_held_mouse_counts_as_one_touch_and_reports_its_edges()
    {
        var host = TestWorld.Start();
        var input = host.World.Input;

        host.PointerMove(new Vector2(100, 50));
        host.Step();
        Assert.Equal((0, new Vector3(100, 50, 0), false), (input.TouchCount, input.MousePosition, input.GetMouseButton(0)));

        host.PointerDown(new Vector2(100, 50));
        host.Step();
        Assert.Equal((1, TouchPhase.Began, -1), (input.TouchCount, input.GetTouch(0).Phase, input.GetTouch(0).FingerId));
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));

        host.Step();
        Assert.False(input.GetMouseButtonDown(0));

        host.PointerUp();
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Two_fingers_make_two_touches_and_the_mouse_position_follows_the_first()
    {
        var host = TestWorld.Start();
        host.PointerDown(new Vector2(5, 5), finger: 1);
        host.PointerDown(new Vector2(9, 9), finger: 0);
        host.Step();

        Assert.Equal(2, host.World.Input.TouchCount);
        Assert.Equal(new Vector3(9, 9, 0), host.World.Input.MousePosition);
        Assert.True(host.World.Input.GetMouseButton(0));
    }

    [Fact]
    public void A_key_tap_is_pressed_for_one_frame_and_released_in_the_next()
    {
        var host = TestWorld.Start();
        host.TapKey(Key.Escape);
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        Assert.False(host.World.Input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.True(host.World.Input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.False(host.World.Input.GetKeyUp(Key.Escape));
    }
}
