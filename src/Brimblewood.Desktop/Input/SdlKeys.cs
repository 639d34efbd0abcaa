using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Input;

/// <summary>
/// The window system's keys as the game's. Letters, digits, plus and minus are
/// read from the character the key makes in the player's layout (so Ctrl+Z is
/// the key marked Z, and the "=" key that carries "+" grows), everything else
/// from the key's place on the keyboard.
/// </summary>
internal static class SdlKeys
{
    public static Key? FromSymbol(int symbol) => symbol switch
    {
        >= 'a' and <= 'z' => Key.A + (symbol - 'a'),
        >= '0' and <= '9' => Key.Digit0 + (symbol - '0'),
        '+' or '=' => Key.Plus,
        '-' => Key.Minus,
        _ => null,
    };

    public static Key? FromScancode(int scancode) => scancode switch
    {
        SdlNative.ScancodeEscape => Key.Escape,
        SdlNative.ScancodeReturn or SdlNative.ScancodeKeypadEnter => Key.Enter,
        SdlNative.ScancodeSpace => Key.Space,
        SdlNative.ScancodeTab => Key.Tab,
        SdlNative.ScancodeBackspace => Key.Backspace,
        SdlNative.ScancodeDelete => Key.Delete,
        SdlNative.ScancodeLeft => Key.Left,
        SdlNative.ScancodeRight => Key.Right,
        SdlNative.ScancodeUp => Key.Up,
        SdlNative.ScancodeDown => Key.Down,
        SdlNative.ScancodePageUp => Key.PageUp,
        SdlNative.ScancodePageDown => Key.PageDown,
        SdlNative.ScancodeHome => Key.Home,
        SdlNative.ScancodeEnd => Key.End,
        SdlNative.ScancodeKeypadPlus => Key.Plus,
        SdlNative.ScancodeKeypadMinus => Key.Minus,
        SdlNative.ScancodeF1 => Key.F1,
        SdlNative.ScancodeF11 => Key.F11,
        SdlNative.ScancodeApplication => Key.Menu,
        SdlNative.ScancodeLeftControl => Key.LeftControl,
        SdlNative.ScancodeRightControl => Key.RightControl,
        SdlNative.ScancodeLeftShift => Key.LeftShift,
        SdlNative.ScancodeRightShift => Key.RightShift,
        SdlNative.ScancodeLeftAlt => Key.LeftAlt,
        SdlNative.ScancodeRightAlt => Key.RightAlt,
        _ => null,
    };
}
