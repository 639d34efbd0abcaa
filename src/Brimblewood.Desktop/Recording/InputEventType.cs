namespace Brimblewood.Desktop.Recording;

/// <summary>What happens in one line of an input recording.</summary>
public enum InputEventType
{
    /// <summary>The mouse's left button or a finger goes down.</summary>
    Down,

    /// <summary>The pointer moves; a mouse with its button up just hovers.</summary>
    Move,

    /// <summary>The mouse's left button or a finger comes up.</summary>
    Up,

    /// <summary>A key is pressed for one frame.</summary>
    Key,
}
