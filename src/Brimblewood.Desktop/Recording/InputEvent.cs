using System.Numerics;
using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// One line of an input recording. <see cref="Position"/> is in pixels of the
/// 1920 × 1080 design picture with the origin at the top-left, as read off a
/// screenshot; it is null for a key and may be left out of an "up".
/// <see cref="Finger"/> null means the mouse's left button.
/// </summary>
public readonly record struct InputEvent(int Frame, InputEventType Type, Vector2? Position = null, int? Finger = null, Key? Key = null)
{
    public static InputEvent Down(int frame, Vector2 position, int? finger = null) => new(frame, InputEventType.Down, position, finger);

    public static InputEvent Move(int frame, Vector2 position, int? finger = null) => new(frame, InputEventType.Move, position, finger);

    public static InputEvent Up(int frame, Vector2? position = null, int? finger = null) => new(frame, InputEventType.Up, position, finger);

    public static InputEvent Press(int frame, Key key) => new(frame, InputEventType.Key, Key: key);
}
