/*
 * Validates recorded input events one at a time against those before them. InputRecording makes a
 * new instance for each recording and passes its events to Check in order, whether they were read
 * from text or made in code. Check first tests the event alone through CheckShape, then against
 * the last frame, the last press of its key or the state of its pointer, and updates that memory
 * for the next call. The first bad event throws, and the instance is not used again.
 */
using System.Globalization;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// Checks that a run of events can be played as written. The engine sees the
/// input once per frame, so a pointer that went down and up in one frame, a
/// finger that moves without being down, or a key pressed again before it was
/// released would be lost or changed on replay; each is refused with its line.
/// </summary>
internal sealed class RecordingTimeline
{
    /// <summary>
    /// Holds only pointers that have gone down or up; one without an entry counts as up.
    /// </summary>
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly Dictionary<Key, int> _lastPress = [];
    private int _lastFrame;

    /// <summary>The mouse buttons' slots in the pointer table; fingers are 0 and up.</summary>
    private const int Mouse = -1;
    /// <summary>
    /// Has its own slot so that both buttons can be held at once. Negative slots cannot clash with
    /// fingers, as CheckShape refuses a negative finger.
    /// </summary>
    private const int RightButton = -2;

    public void Check(InputEvent e, int lineNumber)
    {
        // Must come first: the code below relies on a key event having its key.
        CheckShape(e, lineNumber);
        if (e.Frame < _lastFrame)
        {
            throw new RecordingFormatException(lineNumber, $"frame {e.Frame} comes after frame {_lastFrame}; events must be in frame order");
        }

        _lastFrame = e.Frame;
        if (e.Type == InputEventType.Key)
        {
            var key = e.Key!.Value;
            // The player releases a key in the frame after its press. For a press in frame 10 the
            // release falls in 11, so a press in 11 would hide it and 12 is the earliest allowed.
            if (_lastPress.TryGetValue(key, out var pressed) && e.Frame < pressed + 2)
            {
                throw new RecordingFormatException(lineNumber, $"{key} was pressed in frame {pressed}; a key is held for one frame, so it can be pressed again from frame {pressed + 2}");
            }

            _lastPress[key] = e.Frame;
            return;
        }

        if (e.Type == InputEventType.Wheel)
        {
            return;
        }

        var id = e.Finger ?? (e.Button == MouseButton.Right ? RightButton : Mouse);
        var who = e.Finger is { } finger ? $"finger {finger}" : e.Button == MouseButton.Right ? "the right button" : "the mouse";
        // No event has frame -1, so a first press in frame 0 is not taken for a second change in
        // that frame.
        var state = _pointers.TryGetValue(id, out var known) ? known : new PointerState(Held: false, ChangedInFrame: -1);
        switch (e.Type)
        {
            case InputEventType.Down when state.Held:
                throw new RecordingFormatException(lineNumber, $"{who} goes down but is already down");
            case InputEventType.Up when !state.Held:
                throw new RecordingFormatException(lineNumber, $"{who} goes up but is not down");
            case InputEventType.Move when !state.Held && e.Finger is not null:
                throw new RecordingFormatException(lineNumber, $"{who} moves but is not down");
            // With down and up both in frame 5, the up passes the held tests above and is refused
            // here.
            case InputEventType.Down or InputEventType.Up when state.ChangedInFrame == e.Frame:
                throw new RecordingFormatException(lineNumber, $"{who} already went {(state.Held ? "down" : "up")} in frame {e.Frame}; the next change must come in a later frame");
        }

        // A move leaves the entry alone, so down, move and up in one frame is still refused.
        if (e.Type != InputEventType.Move)
        {
            _pointers[id] = new PointerState(e.Type == InputEventType.Down, e.Frame);
        }
    }

    /// <summary>What the file reader guarantees, checked again for events made in code.</summary>
    private static void CheckShape(InputEvent e, int lineNumber)
    {
        var fits = e.Type switch
        {
            InputEventType.Key => e.Key is not null && e.Position is null && e.Finger is null && e.Button == MouseButton.Left && e.Notches == 0,
            InputEventType.Wheel => e.Key is null && e.Position is not null && e.Finger is null && e.Button == MouseButton.Left && e.Notches != 0 && e.Modifiers == KeyModifiers.None,
            InputEventType.Up => e.Key is null && e.Notches == 0 && e.Modifiers == KeyModifiers.None && (e.Button == MouseButton.Left || e.Finger is null),
            InputEventType.Move => e.Key is null && e.Position is not null && e.Notches == 0 && e.Modifiers == KeyModifiers.None && e.Button == MouseButton.Left,
            _ => e.Key is null && e.Position is not null && e.Notches == 0 && e.Modifiers == KeyModifiers.None && (e.Button == MouseButton.Left || e.Finger is null),
        };
        // A missing finger passes, since comparing null with 0 gives false.
        if (!fits || e.Frame < 0 || e.Finger < 0)
        {
            throw new RecordingFormatException(lineNumber, $"{e} is not a complete event");
        }

        if (e.Frame > InputRecording.LastFrame)
        {
            throw new RecordingFormatException(lineNumber, InputRecording.BeyondLastFrame(e.Frame.ToString(CultureInfo.InvariantCulture)));
        }

        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (e.Position is { } p && !(p.X >= 0 && p.X <= Screen.DesignWidth && p.Y >= 0 && p.Y <= Screen.DesignHeight))
        {
            throw new RecordingFormatException(lineNumber, $"({p.X}, {p.Y}) is off the 1920 × 1080 picture");
        }
    }

    private readonly record struct PointerState(bool Held, int ChangedInFrame);
}
