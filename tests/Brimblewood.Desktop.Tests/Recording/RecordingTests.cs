/*
 * Checks the input recording from both ends: InputRecorder turns the input of frames into lines of
 * JSON, InputRecording reads and checks those lines, and RecordingPlayer feeds them to a world.
 * Positions are stored in design pixels from the top left, while the world works in screen pixels
 * from the bottom left, so expected positions pass through DesignPixels. In a replay BeforeFrame
 * comes before the host's Step for the same frame. The remaining tests cover refused lines and the
 * highest frame number a recording may use.
 */
using System.Numerics;
using Brimblewood.Desktop.Recording;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Desktop.Tests.Recording;

public class RecordingTests
{
    /// <summary>
    /// Starts a host on an empty scene, so that the input is all there is to see. The screen size
    /// is set before Start; without arguments it is the design size, where a design pixel is as
    /// large as a screen pixel.
    /// </summary>
    private static HeadlessHost StartHost(int width = Screen.DesignWidth, int height = Screen.DesignHeight)
    {
        var host = new HeadlessHost(new SceneList().Add("Test", _ => { }));
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        host.Start();
        return host;
    }

    /// <summary>
    /// Scales first, then turns y over. For 480, 270 on 1280x720 the scale is two thirds, giving
    /// 320, 180 from the top, and 720 - 180 = 540 from the bottom. The top left corner 0, 0
    /// therefore lands at the full screen height.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 0, 1080)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 0)]
    [InlineData(960, 540, 1280, 720, 640, 360)]
    [InlineData(480, 270, 1280, 720, 320, 540)]
    [InlineData(1920, 0, 3840, 2160, 3840, 2160)]
    public void Design_pixels_from_the_top_left_become_screen_pixels_from_the_bottom_left(float x, float y, int width, int height, float screenX, float screenY)
    {
        var screen = new Screen { Width = width, Height = height };

        Assert.Equal(new Vector2(screenX, screenY), DesignPixels.ToScreen(new Vector2(x, y), screen));
        // The way back must give exactly the point it started from, with no tolerance for
        // rounding.
        Assert.Equal(new Vector2(x, y), DesignPixels.FromScreen(new Vector2(screenX, screenY), screen));
    }

    [Fact]
    public void A_recorded_session_replays_into_the_same_input_at_another_screen_size()
    {
        var touch0 = new Dictionary<int, Vector2> { [0] = new(200, 300) };
        // The index in this array is the frame number. The mouse is dragged in frames 1 to 3, with
        // frame 3 the same as frame 2, and let go in frame 4, where finger 0 goes down. Finger 3
        // joins in frame 5 while Escape is pressed, finger 0 lifts in frame 6 and finger 3 in
        // frame 7.
        FrameInput[] session =
        [
            new(new(100, 100), false),
            new(new(960, 540), true),
            new(new(970.25f, 530.5f), true),
            new(new(970.25f, 530.5f), true),
            new(new(1000, 500), false, touch0),
            new(new(1000, 500), false, new Dictionary<int, Vector2> { [0] = new(210, 300), [3] = new(1900, 10) }, [Key.Escape]),
            new(new(1000, 500), false, new Dictionary<int, Vector2> { [3] = new(1900, 10) }),
            new(new(1000, 500), false),
        ];
        var text = new StringWriter();
        using (var recorder = new InputRecorder(text))
        {
            for (var frame = 0; frame < session.Length; frame++)
            {
                recorder.RecordFrame(frame, session[frame]);
            }
        }

        // The first frame writes the position of the hovering mouse. The press in frame 1 carries
        // its own position, so no move line comes before it.
        Assert.StartsWith("{\"frame\":0,\"type\":\"move\",\"x\":100,\"y\":100}\n{\"frame\":1,\"type\":\"down\",\"x\":960,\"y\":540}\n", text.ToString());
        // Only changes are written, and frame 3 repeats frame 2.
        Assert.DoesNotContain("\"frame\":3,", text.ToString());
        var recording = InputRecording.Parse(new StringReader(text.ToString()));
        // Finger 3 lifting in frame 7 is the last change, so the last event is there although
        // nothing is held by then.
        Assert.Equal(7, recording.LastEventFrame);

        // The screen is two thirds of the design size, so positions replayed without scaling would
        // not match.
        var host = StartHost(1280, 720);
        var world = host.World;
        var player = new RecordingPlayer(recording);
        for (var frame = 0; frame < session.Length; frame++)
        {
            // The player has to put in the events of the coming frame before Step, or the world
            // would see them a frame late.
            player.BeforeFrame(world);
            host.Step();

            var expected = session[frame];
            var touches = (expected.Touches ?? new Dictionary<int, Vector2>()).ToDictionary(t => t.Key, t => DesignPixels.ToScreen(t.Value, world.Screen));
            // A held left button shows up in the world as a touch with the finger number
            // MouseFingerId, so it belongs among the expected touches.
            if (expected.MouseHeld)
            {
                touches[InputSystem.MouseFingerId] = DesignPixels.ToScreen(expected.Mouse, world.Screen);
            }

            // A touch stays listed as Ended in the frame it lifts. The session no longer holds it
            // by then, so it is left out of the comparison.
            var actual = world.Input.Touches.Where(t => t.Phase != TouchPhase.Ended).ToDictionary(t => t.FingerId, t => t.Position);
            Assert.Equal(touches, actual);
            if (expected.Touches is not { Count: > 0 })
            {
                // With no finger down the pointer is the mouse, but in the frame a finger lifts, where it lifted.
                var lifted = world.Input.Touches.FirstOrDefault(t => t.Phase == TouchPhase.Ended && t.FingerId != InputSystem.MouseFingerId);
                // If no finger lifted, FirstOrDefault gives a default touch whose phase is not
                // Ended, and the mouse position is expected. In frame 7 finger 3 has just lifted,
                // so its last position is expected instead.
                var pointer = lifted.Phase == TouchPhase.Ended ? lifted.Position : DesignPixels.ToScreen(expected.Mouse, world.Screen);
                Assert.Equal(pointer, new Vector2(world.Input.MousePosition.X, world.Input.MousePosition.Y));
            }

            // A frame without a key list counts as one with no key held.
            Assert.Equal(expected.KeysHeld?.Contains(Key.Escape) ?? false, world.Input.GetKey(Key.Escape));
        }
    }

    [Fact]
    public void A_pointer_stays_held_between_events_a_key_lasts_one_frame_and_the_run_ends_30_frames_after_the_last_event()
    {
        // The mouse is held from frame 1 until it goes up in frame 4, and no event mentions it in
        // between. The press of Escape in frame 2 has no event for its release, because the player
        // ends it by itself.
        var recording = InputRecording.From(
        [
            InputEvent.Down(1, new Vector2(960, 540)),
            InputEvent.Press(2, Key.Escape),
            InputEvent.Up(4),
        ]);
        var host = StartHost();
        var world = host.World;
        var player = new RecordingPlayer(recording);
        var seen = new List<string>();

        while (!player.IsFinished(world))
        {
            player.BeforeFrame(world);
            host.Step();
            var input = world.Input;
            // Writes "esc" in the frame the key goes down and "ESC" if it is still held from an
            // earlier one, so a key lasting too long would show in the list.
            seen.Add($"{(input.GetMouseButton(0) ? "held" : "-")} {(input.GetKeyDown(Key.Escape) ? "esc" : input.GetKey(Key.Escape) ? "ESC" : "-")}");
        }

        // The last event is in frame 4 and 30 more frames follow, so the final frame is 34.
        // Counted from frame 0 that makes 35 steps.
        Assert.Equal(34, player.FinalFrame);
        Assert.Equal(35, seen.Count);
        Assert.Equal(["- -", "held -", "held esc", "held -", "- -"], seen.Take(5));
        // The up event gives no position, so the pointer stays where the button went down. On a
        // screen of design size y is 1080 - 540 = 540.
        Assert.Equal(new Vector3(960, 540, 0), world.Input.MousePosition);
    }

    [Theory]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":1,\"y\":2}\n\nnot json", 3, "not a JSON object")]
    [InlineData("[1,2]", 1, "not a JSON object")]
    [InlineData("{\"frame\":1.5,\"type\":\"key\",\"key\":\"Escape\"}", 1, "\"frame\" must be a whole number from 0, not 1.5")]
    [InlineData("{\"frame\":\"1\",\"type\":\"key\",\"key\":\"Escape\"}", 1, "\"frame\" must be a whole number")]
    [InlineData("{\"frame\":-1,\"type\":\"key\",\"key\":\"Escape\"}", 1, "\"frame\" must be a whole number from 0")]
    [InlineData("{\"type\":\"key\",\"key\":\"Escape\"}", 1, "\"frame\" is missing")]
    [InlineData("{\"frame\":1,\"frame\":2,\"type\":\"key\",\"key\":\"Escape\"}", 1, "\"frame\" is given twice")]
    [InlineData("{\"frame\":1,\"type\":\"tap\",\"x\":1,\"y\":1}", 1, "unknown type \"tap\"")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Tabulator\"}", 1, "unknown key \"Tabulator\"")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Digit0\"}", 1, "unknown key \"Digit0\"")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Meta+Z\"}", 1, "unknown modifier \"Meta\" in \"Meta+Z\"")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Ctrl+Shift+Ctrl+Z\"}", 1, "\"Ctrl\" is given twice")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Ctrl+\"}", 1, "unknown key \"\"")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Escape\",\"x\":3}", 1, "a key event has only")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"Escape\",\"button\":\"right\"}", 1, "a key event has only")]
    [InlineData("{\"frame\":1,\"type\":\"wheel\",\"x\":5,\"y\":5}", 1, "a wheel event needs \"delta\"")]
    [InlineData("{\"frame\":1,\"type\":\"wheel\",\"x\":5,\"y\":5,\"delta\":0}", 1, "a wheel event needs \"delta\"")]
    [InlineData("{\"frame\":1,\"type\":\"wheel\",\"x\":5,\"y\":5,\"delta\":1.5}", 1, "\"delta\" must be a whole number")]
    [InlineData("{\"frame\":1,\"type\":\"wheel\",\"delta\":1}", 1, "a wheel event needs both \"x\" and \"y\"")]
    [InlineData("{\"frame\":1,\"type\":\"wheel\",\"x\":5,\"y\":5,\"delta\":1,\"finger\":0}", 1, "a wheel event has no \"finger\" or \"button\"")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5,\"delta\":1}", 1, "a down event has no \"delta\"")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5,\"button\":\"middle\"}", 1, "unknown button \"middle\"")]
    [InlineData("{\"frame\":1,\"type\":\"move\",\"x\":5,\"y\":5,\"button\":\"right\"}", 1, "\"button\" belongs to a mouse's down or up")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5,\"finger\":0,\"button\":\"left\"}", 1, "\"button\" belongs to a mouse's down or up")]
    [InlineData("{\"frame\":1,\"type\":\"up\",\"button\":\"right\"}", 1, "the right button goes up but is not down")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5,\"button\":\"right\"}\n{\"frame\":1,\"type\":\"up\",\"button\":\"right\"}", 2, "the right button already went down in frame 1")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":2000,\"y\":1}", 1, "\"x\" 2000 is off the 1920 × 1080 picture")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5}", 1, "a down event needs both \"x\" and \"y\"")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5,\"fingers\":1}", 1, "unknown field \"fingers\"")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5,\"finger\":-1}", 1, "\"finger\" must be a whole number from 0")]
    [InlineData("{\"frame\":5,\"type\":\"down\",\"x\":5,\"y\":5}\n{\"frame\":4,\"type\":\"up\"}", 2, "frame 4 comes after frame 5")]
    [InlineData("{\"frame\":5,\"type\":\"down\",\"x\":5,\"y\":5}\n{\"frame\":5,\"type\":\"up\"}", 2, "the mouse already went down in frame 5")]
    [InlineData("{\"frame\":5,\"type\":\"down\",\"x\":5,\"y\":5}\n{\"frame\":6,\"type\":\"down\",\"x\":5,\"y\":5}", 2, "the mouse goes down but is already down")]
    [InlineData("{\"frame\":1,\"type\":\"move\",\"x\":5,\"y\":5,\"finger\":2}", 1, "finger 2 moves but is not down")]
    [InlineData("{\"frame\":1,\"type\":\"up\"}", 1, "the mouse goes up but is not down")]
    [InlineData("{\"frame\":3,\"type\":\"key\",\"key\":\"Escape\"}\n{\"frame\":4,\"type\":\"key\",\"key\":\"Escape\"}", 2, "it can be pressed again from frame 5")]
    [InlineData("{\"frame\":1,\"type\":\"down\",\"x\":5,\"y\":5}\n{\"frame\":2147483640,\"type\":\"up\"}", 2, "frame 2147483640 is beyond frame 15552000, the last a recording may use")]
    [InlineData("{\"frame\":2147483647,\"type\":\"key\",\"key\":\"Escape\"}", 1, "frame 2147483647 is beyond frame 15552000")]
    [InlineData("{\"frame\":15552001,\"type\":\"key\",\"key\":\"Escape\"}", 1, "frame 15552001 is beyond frame 15552000")]
    [InlineData("{\"frame\":99999999999,\"type\":\"key\",\"key\":\"Escape\"}", 1, "frame 99999999999 is beyond frame 15552000")]
    public void A_bad_line_is_reported_with_its_number(string content, int line, string reason)
    {
        // Goes through a real file because TryLoad puts the path in front of the line number in
        // its message.
        using var folder = new TempFolder();
        var path = folder.File("bad.jsonl");
        File.WriteAllText(path, content);

        Assert.False(InputRecording.TryLoad(path, out var recording, out var error));

        // One bad line rejects the whole recording; the good lines before it are not handed out.
        Assert.Null(recording);
        Assert.StartsWith($"{path}, line {line}: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_right_button_the_wheel_and_keys_with_modifiers_are_recorded_and_replayed_apart_from_the_left_button()
    {
        // The right button is held in frame 1 only. Control is held alone in frame 4, Z joins it
        // in frame 5, and in frame 6 Z is still down while a shift key is added. Frame 7 lets
        // those go and presses two new keys with the left shift held.
        FrameInput[] session =
        [
            new(new(100, 100), false),
            new(new(300, 400), false, RightHeld: true),
            new(new(300, 400), false),
            new(new(300, 400), false, WheelNotches: 2),
            new(new(300, 400), false, KeysHeld: [Key.LeftControl]),
            new(new(300, 400), false, KeysHeld: [Key.LeftControl, Key.Z]),
            new(new(300, 400), false, KeysHeld: [Key.LeftControl, Key.RightShift, Key.Z]),
            new(new(300, 400), false, KeysHeld: [Key.LeftShift, Key.Left, Key.Digit7]),
            new(new(300, 400), false, WheelNotches: -1),
        ];
        var text = new StringWriter();
        using (var recorder = new InputRecorder(text))
        {
            for (var frame = 0; frame < session.Length; frame++)
            {
                recorder.RecordFrame(frame, session[frame]);
            }
        }

        // A key line is written when a key other than a modifier goes down, with the modifiers
        // held at that moment. Frame 4 therefore writes nothing, and neither does frame 6, where Z
        // was already down. Two keys pressed in frame 7 give two lines. Unlike the left button in
        // the test above, the right button gets a move line before its down line. The blank last
        // line of the literal stands for the line end after the last event.
        Assert.Equal(
            """
            {"frame":0,"type":"move","x":100,"y":100}
            {"frame":1,"type":"move","x":300,"y":400}
            {"frame":1,"type":"down","x":300,"y":400,"button":"right"}
            {"frame":2,"type":"up","x":300,"y":400,"button":"right"}
            {"frame":3,"type":"wheel","x":300,"y":400,"delta":2}
            {"frame":5,"type":"key","key":"Ctrl+Z"}
            {"frame":7,"type":"key","key":"Shift+Left"}
            {"frame":7,"type":"key","key":"Shift+7"}
            {"frame":8,"type":"wheel","x":300,"y":400,"delta":-1}

            """.ReplaceLineEndings("\n"),
            text.ToString());

        var host = StartHost(1280, 720);
        var world = host.World;
        var player = new RecordingPlayer(InputRecording.Parse(new StringReader(text.ToString())));
        var seen = new List<string>();
        for (var frame = 0; frame < session.Length; frame++)
        {
            player.BeforeFrame(world);
            host.Step();
            var input = world.Input;
            // Lists the keys in the order of the enum's values, not in the order they were
            // pressed, which keeps the expected strings stable.
            var keys = Enum.GetValues<Key>().Where(input.GetKeyDown).Select(k => k.ToString());
            // The word "touch" is in none of the expected strings, so a right button replayed as a
            // touch would fail. TrimEnd removes the space left at the end when no key went down.
            seen.Add($"{(input.GetMouseButtonDown(1) ? "right down " : input.GetMouseButtonUp(1) ? "right up " : "")}{(input.TouchCount > 0 ? "touch " : "")}"
                + $"wheel {input.WheelNotches} {input.Modifiers} {string.Join(' ', keys)}".TrimEnd());
        }

        // The replay follows the written lines and not the session in every detail. Control goes
        // down together with Z in frame 5, not alone in frame 4, and frame 6 shows no new key. A
        // modifier comes back as the left key of its kind, and both lines of frame 7 share one
        // press of the shift key.
        Assert.Equal(
            [
                "wheel 0 None", "right down wheel 0 None", "right up wheel 0 None", "wheel 2 None", "wheel 0 None",
                "wheel 0 Ctrl LeftControl Z", "wheel 0 None", "wheel 0 Shift LeftShift Left Digit7", "wheel -1 None",
            ],
            seen);
        // The right button and the wheel alone, without any left press, are enough for the world
        // to count the mouse as in use.
        Assert.True(world.Input.MouseInUse);
    }

    [Fact]
    public void The_first_frame_may_hold_events_a_hovering_mouse_may_move_and_a_missing_file_is_a_clear_error()
    {
        // Four events share frame 0. The mouse moves without being down, which a finger may not
        // do, and the blank line between the events is skipped. A modifier such as LeftAlt may
        // also be pressed as a key of its own.
        var recording = InputRecording.Parse(new StringReader(
            "{\"frame\":0,\"type\":\"move\",\"x\":1,\"y\":2}\n\n{\"frame\":0,\"type\":\"down\",\"x\":3,\"y\":4,\"finger\":1}\n{\"frame\":0,\"type\":\"key\",\"key\":\"F11\"}\n{\"frame\":0,\"type\":\"key\",\"key\":\"LeftAlt\"}\n"));
        Assert.Equal([InputEvent.Move(0, new Vector2(1, 2)), InputEvent.Down(0, new Vector2(3, 4), finger: 1), InputEvent.Press(0, Key.F11), InputEvent.Press(0, Key.LeftAlt)], recording.Events);

        Assert.False(InputRecording.TryLoad("/no/such/recording.jsonl", out _, out var error));
        // No line was read, so the message has the path but no line number.
        Assert.StartsWith("/no/such/recording.jsonl could not be read: ", error);
    }

    [Fact]
    public void The_last_frame_a_recording_may_use_still_ends_after_it_and_no_event_made_in_code_goes_beyond_it()
    {
        var longest = InputRecording.Parse(new StringReader($"{{\"frame\":{InputRecording.LastFrame},\"type\":\"key\",\"key\":\"Escape\"}}\n"));
        // The product is 15552000, the value of LastFrame, and the 30 frames after the last event
        // still follow, so the run ends at frame 15552030.
        Assert.Equal(3 * 24 * 60 * 60 * 60 + 30, new RecordingPlayer(longest).FinalFrame);

        // Events made in code go through the same check as those read from a file. Line is then
        // the event's place in the list counted from 1, so the second event is reported as 2.
        var beyond = Assert.Throws<RecordingFormatException>(() => InputRecording.From([InputEvent.Down(1, new Vector2(5, 5)), InputEvent.Up(int.MaxValue)]));
        Assert.Equal(2, beyond.Line);
        Assert.StartsWith($"frame {int.MaxValue} is beyond", beyond.Reason);
    }

    [Fact]
    public void A_session_recorded_beyond_the_last_frame_keeps_what_can_be_replayed()
    {
        var text = new StringWriter();
        var log = new MemoryLogSink();
        using (var recorder = new InputRecorder(text, new DebugLog(log)))
        {
            // The first call is on the last frame allowed and is written; the next is one frame
            // too late and writes nothing. The mouse moves between them, so a missing second event
            // cannot be put down to unchanged input.
            recorder.RecordFrame(InputRecording.LastFrame, new FrameInput(new Vector2(10, 10), false));
            recorder.RecordFrame(InputRecording.LastFrame + 1, new FrameInput(new Vector2(20, 20), false));
        }

        // Parsing would throw on a frame beyond the limit, so this shows that what was kept can be
        // read back, with the one move in it.
        Assert.Single(InputRecording.Parse(new StringReader(text.ToString())).Events);
        Assert.Contains("The input recording stops at frame 15552000, the last a recording can replay.", log.Texts);
    }
}
