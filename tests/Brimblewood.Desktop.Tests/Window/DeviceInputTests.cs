/*
 * Checks how DeviceInput turns queued device events into the engine's per-frame input, without
 * opening a window. Each test fills the shared queue, then calls Frame, which applies events and
 * steps a headless host, and reads the engine's state between frames. xUnit builds a new instance
 * for each test, so queue and host start fresh.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Brimblewood.Desktop.Input;
using Brimblewood.Desktop.Rendering;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Desktop.Tests.Window;

public class DeviceInputTests
{
    private static readonly Vector2 Window = new(1280, 720);
    /// <summary>
    /// The window is 16:9 like the 1920 by 1080 design picture, so there are no bars and each
    /// window pixel spans 1.5 design pixels.
    /// </summary>
    private static readonly Letterbox Box = Letterbox.For(1280, 720);

    private readonly HeadlessHost _host = new HeadlessHost(new SceneList().Add("Test", _ => { })).Start();
    private readonly ConcurrentQueue<DeviceEvent> _events = new();
    private readonly DeviceInput _input;

    public DeviceInputTests() => _input = new DeviceInput(_events);

    private InputSystem Engine => _host.World.Input;

    private void Frame()
    {
        // Events must go in before the step, so that the assertions after this call see the frame
        // they belong to.
        _input.Apply(Engine, Box, Window);
        _host.Step();
    }

    [Fact]
    public void A_click_within_one_frame_is_held_for_a_frame_and_then_released()
    {
        _events.Enqueue(new DeviceEvent(DeviceEventKind.MouseDown, new Vector2(640, 360)));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.MouseUp, new Vector2(640, 360)));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.MouseDown, new Vector2(100, 100)));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.MouseUp, new Vector2(100, 100)));

        Frame();
        Assert.True(Engine.GetMouseButtonDown(0));
        // 640 and 360 times 1.5 give 960 and 540; the engine counts y from the bottom, and 1080 -
        // 540 is 540 again.
        Assert.Equal(new Vector3(960, 540, 0), Engine.MousePosition);

        Frame();
        Assert.True(Engine.GetMouseButtonUp(0));

        // The second click keeps its own frames, at its own place.
        Frame();
        Assert.True(Engine.GetMouseButtonDown(0));
        // Here the flip shows: 100 * 1.5 = 150 from the top is 1080 - 150 = 930 from the bottom.
        Assert.Equal(new Vector3(150, 930, 0), Engine.MousePosition);
        Frame();
        Assert.True(Engine.GetMouseButtonUp(0));
        Assert.True(_events.IsEmpty);
    }

    [Fact]
    public void Fingers_reach_the_engine_with_small_ids_and_a_tap_is_not_lost()
    {
        // Finger positions are fractions of the window, unlike the mouse's pixels: 0.25 of 1280 by
        // 720 is (320, 180), which becomes (480, 810) in the engine.
        _events.Enqueue(new DeviceEvent(DeviceEventKind.FingerDown, new Vector2(0.5f, 0.5f), Finger: 987654321));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.FingerDown, new Vector2(0.25f, 0.25f), Finger: 42));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.FingerUp, new Vector2(0.25f, 0.25f), Finger: 42));

        Frame();
        Assert.Equal([(0, TouchPhase.Began, new Vector2(960, 540)), (1, TouchPhase.Began, new Vector2(480, 810))],
            Engine.Touches.Select(t => (t.FingerId, t.Phase, t.Position)));

        Frame();
        // Finger 42's release waited a frame, so its touch is seen as Began before it is Ended.
        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Ended)], Engine.Touches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_seen_pressed_then_released()
    {
        _events.Enqueue(new DeviceEvent(DeviceEventKind.KeyDown, Key: Key.Escape));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.KeyUp, Key: Key.Escape));

        Frame();
        Assert.True(Engine.GetKeyDown(Key.Escape));
        Frame();
        Assert.True(Engine.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_quick_right_click_keeps_its_frames_and_wheel_turns_within_a_frame_add_up()
    {
        _events.Enqueue(new DeviceEvent(DeviceEventKind.RightDown, new Vector2(640, 360)));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.Wheel, Notches: 1));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.RightUp, new Vector2(640, 360)));
        _events.Enqueue(new DeviceEvent(DeviceEventKind.Wheel, Notches: 2));

        Frame();
        // The release is held back for the next frame, and the wheel turn queued behind it waits
        // too, so this frame counts 1 notch, not 3. A right press makes no touch.
        Assert.Equal((true, 0, 1), (Engine.GetMouseButtonDown(1), Engine.TouchCount, Engine.WheelNotches));
        Assert.Equal(new Vector3(960, 540, 0), Engine.MousePosition);

        Frame();
        Assert.Equal((true, 2), (Engine.GetMouseButtonUp(1), Engine.WheelNotches));
        Frame();
        // Notches belong to one frame only; without new wheel events the count returns to zero.
        Assert.Equal(0, Engine.WheelNotches);
        Assert.True(_events.IsEmpty);
    }
}
