namespace Brimblewood.Engine.Input;

/// <summary>
/// The keys the game listens to. Escape is the back key. Letters and digits
/// stand for the character printed on the key in the player's layout, so
/// Ctrl+Z is the key marked Z wherever it sits.
/// </summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    F11,
    LeftAlt,
    RightAlt,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    Tab,
    Delete,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    Plus,
    Minus,
    PageUp,
    PageDown,
    F1,
    Menu,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}

/// <summary>The modifier keys held with a key, either side of the keyboard.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Ctrl = 1,
    Shift = 2,
    Alt = 4,
}
