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
    Home,
    End,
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

/// <summary>Which keys are modifiers, and which keys stand for a set of modifiers.</summary>
public static class ModifierKeys
{
    /// <summary>The modifier a key is, either side of the keyboard; none for any other key.</summary>
    public static KeyModifiers Of(Key key) => key switch
    {
        Key.LeftControl or Key.RightControl => KeyModifiers.Ctrl,
        Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
        Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    /// <summary>The modifiers that these held keys make.</summary>
    public static KeyModifiers Of(IEnumerable<Key> held)
    {
        var modifiers = KeyModifiers.None;
        foreach (var key in held)
        {
            modifiers |= Of(key);
        }

        return modifiers;
    }

    /// <summary>The keys (the left ones) that a replay or a test holds down for these modifiers.</summary>
    public static IEnumerable<Key> KeysFor(KeyModifiers modifiers)
    {
        if (modifiers.HasFlag(KeyModifiers.Ctrl))
        {
            yield return Key.LeftControl;
        }

        if (modifiers.HasFlag(KeyModifiers.Shift))
        {
            yield return Key.LeftShift;
        }

        if (modifiers.HasFlag(KeyModifiers.Alt))
        {
            yield return Key.LeftAlt;
        }
    }
}
