using System.Numerics;

namespace Brimblewood.Engine.Input;

/// <summary>The phase of a touch in this frame; the numbers are the ones the game stores and compares.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}

/// <summary>One finger on the screen in this frame, in engine screen pixels (origin bottom-left).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
