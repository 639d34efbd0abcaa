/*
 * Turns one recorded input event into a line of JSON text and back. Reading has two stages: Parse
 * takes the fields in whatever order they come, checking each alone through Integer, Frame,
 * Coordinate or Text, and Build then decides by the type which fields may stand together. Nothing
 * is kept between calls, so rules that span several events, such as frame order, are left to
 * RecordingTimeline, which InputRecording runs after each line. Bad content ends in a
 * RecordingFormatException with the line number the caller passed in.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// One event as one JSON line: <c>{"frame":120,"type":"down","x":960,"y":540}</c>,
/// <c>"finger":N</c> for a touch, <c>"button":"right"</c> for the mouse's right
/// button, <c>{"frame":7,"type":"key","key":"Ctrl+Z"}</c> for a key with its
/// modifiers, <c>{"frame":9,"type":"wheel","x":960,"y":540,"delta":1}</c> for
/// the wheel (whole notches, positive away from the player). Reading is strict — an unknown field, a fraction of a frame or a
/// point off the picture is refused — so a hand-edited recording fails loudly
/// instead of replaying something else.
/// </summary>
public static class RecordingLine
{
    /// <summary>
    /// Expects an event whose fields fit its type, as RecordingTimeline.Check demands; a key event
    /// without a key would throw at e.Key!.Value. The left button is left out of the text, and
    /// Build reads a missing button as the left one.
    /// </summary>
    public static string Format(InputEvent e)
    {
        var line = new StringBuilder(64);
        line.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{e.Frame},\"type\":\"{TypeName(e.Type)}\"");
        if (e.Type == InputEventType.Key)
        {
            // The name needs no JSON escaping, since it is built from modifier names, enum names,
            // digits and plus signs.
            line.Append(CultureInfo.InvariantCulture, $",\"key\":\"{KeyNames.Format(e.Key!.Value, e.Modifiers)}\"");
        }
        else
        {
            if (e.Position is { } p)
            {
                // The shortest text that reads back as the same float, so a recording round-trips exactly.
                line.Append(CultureInfo.InvariantCulture, $",\"x\":{p.X:R},\"y\":{p.Y:R}");
            }

            if (e.Finger is { } finger)
            {
                line.Append(CultureInfo.InvariantCulture, $",\"finger\":{finger}");
            }

            if (e.Button == MouseButton.Right)
            {
                line.Append(",\"button\":\"right\"");
            }

            if (e.Type == InputEventType.Wheel)
            {
                line.Append(CultureInfo.InvariantCulture, $",\"delta\":{e.Notches}");
            }
        }

        return line.Append('}').ToString();
    }

    /// <summary>Reads one non-blank line; <paramref name="lineNumber"/> goes into the error.</summary>
    public static InputEvent Parse(string text, int lineNumber)
    {
        JsonDocument document;
        try
        {
            // The object itself is depth 1, so one nested array or object still parses and is
            // refused in the field loop, while deeper nesting fails here as a JsonException.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 2 });
        }
        catch (JsonException ex)
        {
            throw new RecordingFormatException(lineNumber, $"not a JSON object ({ex.Message})");
        }

        // The elements can be read only until the document is disposed, so the fields are copied
        // out as numbers and strings inside this block.
        using (document)
        {
            var root = document.RootElement;
            // Text such as 5 or [] is valid JSON, but EnumerateObject would throw
            // InvalidOperationException on it.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new RecordingFormatException(lineNumber, "not a JSON object");
            }

            // Null means not seen yet. The helpers refuse a JSON null, so a field seen once stays
            // non-null: in {"frame":1,"frame":2} the second frame fails its guard and falls to the
            // "given twice" case.
            int? frame = null, finger = null, delta = null;
            float? x = null, y = null;
            string? type = null, key = null, button = null;
            foreach (var field in root.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "frame" when frame is null:
                        frame = Frame(field, lineNumber);
                        break;
                    case "type" when type is null:
                        type = Text(field, lineNumber);
                        break;
                    case "x" when x is null:
                        x = Coordinate(field, lineNumber, Screen.DesignWidth);
                        break;
                    case "y" when y is null:
                        y = Coordinate(field, lineNumber, Screen.DesignHeight);
                        break;
                    case "finger" when finger is null:
                        finger = Integer(field, lineNumber, "finger", minimum: 0);
                        break;
                    case "key" when key is null:
                        key = Text(field, lineNumber);
                        break;
                    case "button" when button is null:
                        button = Text(field, lineNumber);
                        break;
                    case "delta" when delta is null:
                        // Integer takes only a lower bound; zero and values above 1000 are refused
                        // in Build.
                        delta = Integer(field, lineNumber, "delta", minimum: -1000);
                        break;
                    case "frame" or "type" or "x" or "y" or "finger" or "key" or "button" or "delta":
                        throw new RecordingFormatException(lineNumber, $"\"{field.Name}\" is given twice");
                    default:
                        throw new RecordingFormatException(lineNumber, $"unknown field \"{field.Name}\"");
                }
            }

            if (frame is null)
            {
                throw new RecordingFormatException(lineNumber, "\"frame\" is missing");
            }

            return Build(lineNumber, frame.Value, type, x, y, finger, key, button, delta);
        }
    }

    /// <summary>
    /// Gets fields that are each valid alone and checks the combination, null standing for a field
    /// the line did not have. Key events are finished first, because the checks further down are
    /// for pointers and the wheel.
    /// </summary>
    private static InputEvent Build(int lineNumber, int frame, string? type, float? x, float? y, int? finger, string? key, string? button, int? delta)
    {
        if (type == "key")
        {
            if (x is not null || y is not null || finger is not null || button is not null || delta is not null)
            {
                throw new RecordingFormatException(lineNumber, "a key event has only \"frame\", \"type\" and \"key\"");
            }

            if (key is null)
            {
                throw new RecordingFormatException(lineNumber, "a key event needs \"key\"");
            }

            var named = KeyNames.Parse(key, out var error) ?? throw new RecordingFormatException(lineNumber, error!);
            return InputEvent.Press(frame, named.Key, named.Modifiers);
        }

        var kind = type switch
        {
            "down" => InputEventType.Down,
            "move" => InputEventType.Move,
            "up" => InputEventType.Up,
            "wheel" => InputEventType.Wheel,
            null => throw new RecordingFormatException(lineNumber, "\"type\" is missing"),
            _ => throw new RecordingFormatException(lineNumber, $"unknown type \"{type}\" (down, move, up, key or wheel)"),
        };

        if (key is not null)
        {
            throw new RecordingFormatException(lineNumber, $"a {type} event has no \"key\"");
        }

        // The first half is true when just one of the two is missing. The second lets only an up
        // event omit both: {"frame":9,"type":"up"} passes, and the player then releases the mouse
        // where it last was.
        if (x is null != y is null || (x is null && kind != InputEventType.Up))
        {
            throw new RecordingFormatException(lineNumber, $"a {type} event needs both \"x\" and \"y\"");
        }

        Vector2? position = x is { } px && y is { } py ? new Vector2(px, py) : null;
        if (kind == InputEventType.Wheel)
        {
            if (finger is not null || button is not null)
            {
                throw new RecordingFormatException(lineNumber, "a wheel event has no \"finger\" or \"button\"");
            }

            if (delta is null or 0 || delta > 1000)
            {
                throw new RecordingFormatException(lineNumber, "a wheel event needs \"delta\", whole notches from -1000 to 1000 other than 0");
            }

            return InputEvent.Wheel(frame, position!.Value, delta.Value);
        }

        if (delta is not null)
        {
            throw new RecordingFormatException(lineNumber, $"a {type} event has no \"delta\"");
        }

        // A missing button becomes Left for fingers and moves too, which is the value
        // RecordingTimeline demands of them.
        var mouseButton = button switch
        {
            null or "left" => MouseButton.Left,
            "right" => MouseButton.Right,
            _ => throw new RecordingFormatException(lineNumber, $"unknown button \"{button}\" (left or right)"),
        };
        // Tests the text, not mouseButton, so even an explicit "left" is refused on a touch or a
        // move.
        if (button is not null && (finger is not null || kind == InputEventType.Move))
        {
            throw new RecordingFormatException(lineNumber, "\"button\" belongs to a mouse's down or up");
        }

        return new InputEvent(frame, kind, position, finger, Button: mouseButton);
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for a fraction such as 1.5 or a value outside int, so both get the same message as one
    /// below the minimum.
    /// </summary>
    private static int Integer(JsonProperty field, int lineNumber, string what, int minimum)
    {
        if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out var value) || value < minimum)
        {
            throw new RecordingFormatException(lineNumber, $"\"{what}\" must be a whole number from {minimum}, not {field.Value.GetRawText()}");
        }

        return value;
    }

    /// <summary>
    /// LastFrame is 15,552,000. For 3000000000, which no int holds, the decimal test gives the
    /// message about the last frame instead of Integer's. A fraction such as 20000000.5 skips that
    /// test and is refused by Integer, as negatives are.
    /// </summary>
    private static int Frame(JsonProperty field, int lineNumber)
    {
        // A whole number too large for an int is as far beyond the last frame as one that fits.
        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDecimal(out var frame) && frame == decimal.Truncate(frame) && frame > InputRecording.LastFrame)
        {
            throw new RecordingFormatException(lineNumber, InputRecording.BeyondLastFrame(field.Value.GetRawText()));
        }

        return Integer(field, lineNumber, "frame", minimum: 0);
    }

    private static float Coordinate(JsonProperty field, int lineNumber, int limit)
    {
        // A huge number may be read as infinity rather than fail, hence the IsFinite test.
        if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            throw new RecordingFormatException(lineNumber, $"\"{field.Name}\" must be a number, not {field.Value.GetRawText()}");
        }

        // Both edges count as on the picture: 0 and the limit itself pass, as in
        // RecordingTimeline.
        if (value < 0 || value > limit)
        {
            throw new RecordingFormatException(lineNumber, $"\"{field.Name}\" {field.Value.GetRawText()} is off the 1920 × 1080 picture");
        }

        return value;
    }

    private static string Text(JsonProperty field, int lineNumber) =>
        field.Value.ValueKind == JsonValueKind.String
            ? field.Value.GetString()!
            : throw new RecordingFormatException(lineNumber, $"\"{field.Name}\" must be a text, not {field.Value.GetRawText()}");

    /// <summary>
    /// These words must match the ones Build reads; a type without its own arm is written as "key".
    /// </summary>
    private static string TypeName(InputEventType type) => type switch
    {
        InputEventType.Down => "down",
        InputEventType.Move => "move",
        InputEventType.Up => "up",
        InputEventType.Wheel => "wheel",
        _ => "key",
    };
}
