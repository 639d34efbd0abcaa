using System.Numerics;
using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// What the devices do in one frame, as the window reports it to the recorder:
/// every position in pixels of the 1920 × 1080 design picture with the origin
/// at the top-left (the window's letterbox already taken out).
/// </summary>
/// <param name="Mouse">Where the mouse is.</param>
/// <param name="MouseHeld">The left button is down.</param>
/// <param name="Touches">Fingers on the screen by id (0 and up).</param>
/// <param name="KeysHeld">Keys held down.</param>
/// <param name="RightHeld">The right button is down.</param>
/// <param name="WheelNotches">Whole notches the wheel turned since the last frame, positive away from the player.</param>
public sealed record FrameInput(
    Vector2 Mouse,
    bool MouseHeld,
    IReadOnlyDictionary<int, Vector2>? Touches = null,
    IReadOnlyCollection<Key>? KeysHeld = null,
    bool RightHeld = false,
    int WheelNotches = 0);
