using System.Numerics;
using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Input;

public enum DeviceEventKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    RightDown,
    RightUp,
    Wheel,
    FingerDown,
    FingerMove,
    FingerUp,
    KeyDown,
    KeyUp,
}

/// <summary>
/// One thing a device did, as the window system reported it. Mouse positions
/// are window pixels from the top-left; finger positions are 0 to 1 of the
/// window's width and height, because the window may change size before the
/// event is applied. A wheel turn carries whole <see cref="Notches"/>, positive
/// away from the player.
/// </summary>
public readonly record struct DeviceEvent(DeviceEventKind Kind, Vector2 Position = default, long Finger = 0, Key Key = default, int Notches = 0);
