namespace Brimblewood.Desktop.Recording;

/// <summary>What happens in one line of an input recording.</summary>
public enum InputEventType
{
    /// <summary>A mouse button or a finger goes down.</summary>
    Down,

    /// <summary>The pointer moves; a mouse with its buttons up just hovers.</summary>
    Move,

    /// <summary>A mouse button or a finger comes up.</summary>
    Up,

    /// <summary>A key is pressed for one frame, with its modifiers held.</summary>
    Key,

    /// <summary>The mouse wheel turns over a point.</summary>
    Wheel,
}
