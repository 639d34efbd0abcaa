using System.Numerics;
using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// One line of an input recording. <see cref="Position"/> is in pixels of the
/// 1920 × 1080 design picture with the origin at the top-left, as read off a
/// screenshot; it is null for a key and may be left out of an "up".
/// <see cref="Finger"/> null means the mouse, whose <see cref="Button"/> goes
/// down or up. A key is pressed with the <see cref="Modifiers"/> held; a wheel
/// turns by <see cref="Notches"/> (positive away from the player).
/// </summary>
public readonly record struct InputEvent(
    int Frame,
    InputEventType Type,
    Vector2? Position = null,
    int? Finger = null,
    Key? Key = null,
    MouseButton Button = MouseButton.Left,
    KeyModifiers Modifiers = KeyModifiers.None,
    int Notches = 0)
{
    public static InputEvent Down(int frame, Vector2 position, int? finger = null) => new(frame, InputEventType.Down, position, finger);

    public static InputEvent Move(int frame, Vector2 position, int? finger = null) => new(frame, InputEventType.Move, position, finger);

    public static InputEvent Up(int frame, Vector2? position = null, int? finger = null) => new(frame, InputEventType.Up, position, finger);

    public static InputEvent Press(int frame, Key key, KeyModifiers modifiers = KeyModifiers.None) => new(frame, InputEventType.Key, Key: key, Modifiers: modifiers);

    public static InputEvent RightDown(int frame, Vector2 position) => new(frame, InputEventType.Down, position, Button: MouseButton.Right);

    public static InputEvent RightUp(int frame, Vector2? position = null) => new(frame, InputEventType.Up, position, Button: MouseButton.Right);

    public static InputEvent Wheel(int frame, Vector2 position, int notches) => new(frame, InputEventType.Wheel, position, Notches: notches);
}

/// <summary>The mouse buttons a recording knows.</summary>
public enum MouseButton
{
    Left,
    Right,
}
