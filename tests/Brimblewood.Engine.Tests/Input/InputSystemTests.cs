/*
 * Drives a headless host with pointer, wheel and key events and checks what the world's Input
 * reports in each frame. Events given to the host show up at its next Step, and several given
 * before one Step fall into the same frame. The tests therefore alternate between sending events,
 * stepping and reading. Presses and releases are edges that last a single frame, so a step too
 * many or too few changes the expected answer.
 */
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

        // The finger's id is 3, but GetTouch takes an index into the current touches, so this only
        // touch is read at 0.
        host.PointerDown(new Vector2(10, 20), finger: 3);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        host.PointerMove(new Vector2(15, 20), finger: 3);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        // The finger went from (10, 20) to (15, 20), and the delta is that one frame's movement.
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);
        host.PointerUp(finger: 3);
        host.Step();
        phases.Add(input.GetTouch(0).Phase);
        // The release carries no position, so the ended touch keeps the last one known. It stays
        // readable for this frame and is gone after the next step.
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

        // Without a finger argument the event is the mouse's. Moving with no button held sets the
        // position but makes no touch.
        host.PointerMove(new Vector2(100, 50));
        host.Step();
        Assert.Equal((0, new Vector3(100, 50, 0), false), (input.TouchCount, input.MousePosition, input.GetMouseButton(0)));

        host.PointerDown(new Vector2(100, 50));
        host.Step();
        // The held mouse is told apart from real fingers by the finger id -1.
        Assert.Equal((1, TouchPhase.Began, -1), (input.TouchCount, input.GetTouch(0).Phase, input.GetTouch(0).FingerId));
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));

        host.Step();
        Assert.False(input.GetMouseButtonDown(0));

        host.PointerUp();
        host.Step();
        // The touch is still there as Ended in the frame that reports the button's release, so
        // code following either one sees the same end.
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Two_fingers_make_two_touches_and_the_mouse_position_follows_the_first()
    {
        var host = TestWorld.Start();
        host.PointerDown(new Vector2(5, 5), finger: 1);
        // Finger 0 goes down second, yet the position expected below is its (9, 9) and not that of
        // finger 1, which was pressed earlier.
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
        // One call gives both press and release, and they are spread over two frames. A tap
        // shorter than a frame thus still shows both edges.
        host.TapKey(Key.Escape);
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        Assert.False(host.World.Input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.True(host.World.Input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.False(host.World.Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void The_right_button_and_the_wheel_are_the_mouse_alone_and_never_a_touch()
    {
        var host = TestWorld.Start();
        var input = host.World.Input;

        host.RightButton(held: true, new Vector2(40, 30));
        // Wheel turns within one frame add up, here 1 + 2 = 3, and the count is back to 0 in the
        // next frame.
        host.TurnWheel(new Vector2(40, 30), 1);
        host.TurnWheel(new Vector2(40, 30), 2);
        host.Step();
        Assert.Equal((true, true, false, 0, 3), (input.GetMouseButtonDown(1), input.GetMouseButton(1), input.GetMouseButton(0), input.TouchCount, input.WheelNotches));

        host.RightButton(held: false);
        host.Step();
        Assert.Equal((true, false, 0), (input.GetMouseButtonUp(1), input.GetMouseButton(1), input.WheelNotches));
        Assert.False(input.GetMouseButtonDown(2));
    }

    [Fact]
    public void The_mouse_is_in_use_once_it_moves_until_a_finger_does()
    {
        var host = TestWorld.Start();
        var input = host.World.Input;
        host.Step();
        Assert.False(input.MouseInUse);

        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.True(input.MouseInUse);

        host.PointerDown(new Vector2(50, 50), finger: 0);
        host.Step();
        Assert.False(input.MouseInUse);
        host.PointerUp(finger: 0);
        // The first step shows the touch as ended, the second has no touch at all. Neither gives
        // the mouse back its place; only a new mouse movement does.
        host.Step();
        host.Step();
        Assert.False(input.MouseInUse);

        host.PointerMove(new Vector2(11, 10));
        host.Step();
        Assert.True(input.MouseInUse);
    }

    [Theory]
    [InlineData(KeyModifiers.None, "Z")]
    [InlineData(KeyModifiers.Ctrl, "Ctrl+Z")]
    [InlineData(KeyModifiers.Ctrl | KeyModifiers.Shift, "Ctrl+Shift+Z")]
    public void A_key_is_down_with_exactly_the_modifiers_held(KeyModifiers held, string expected)
    {
        var host = TestWorld.Start();
        host.TapKey(Key.Z, held);
        host.Step();
        var input = host.World.Input;

        // Collects each combination that answers, not just the expected one. With Ctrl and Shift
        // held, neither plain Z nor Ctrl+Z may answer as well, or one key press would trigger
        // several shortcuts.
        string[] seen =
        [
            .. input.GetKeyDown(Key.Z, KeyModifiers.None) ? ["Z"] : Array.Empty<string>(),
            .. input.GetKeyDown(Key.Z, KeyModifiers.Ctrl) ? ["Ctrl+Z"] : Array.Empty<string>(),
            .. input.GetKeyDown(Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift) ? ["Ctrl+Shift+Z"] : Array.Empty<string>(),
        ];
        Assert.Equal([expected], seen);
        Assert.Equal(held, input.Modifiers);
    }
}
