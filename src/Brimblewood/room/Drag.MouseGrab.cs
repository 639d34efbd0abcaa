using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;

namespace Brimblewood.Room;

/// <summary>
/// Held with the mouse, an item keeps the point where it was grabbed under the
/// pointer: an arrow hides nothing, so there is no lift and no flip of the lift
/// side. A finger covers what it holds, so a touch keeps the lift.
/// </summary>
public sealed partial class Drag
{
    /// <summary>From the pointer to the item's place while the mouse holds it; null while a finger holds it, or nothing.</summary>
    [NotCopied]
    private Vector2? _mouseGrab;

    /// <summary>
    /// For a press of the mouse's left button (no finger on the screen): how far
    /// the item's place lies from the pointer, to keep while it is held. Null for a finger.
    /// </summary>
    private Vector2? MouseGrab()
    {
        var input = World.Input;
        if (!input.MouseInUse || camera is null)
        {
            return null;
        }

        foreach (var touch in input.Touches)
        {
            if (touch.FingerId == InputSystem.MouseFingerId && touch.Phase == TouchPhase.Began)
            {
                var at = camera.ScreenToWorld(new Vector3(touch.Position, 0));
                return new Vector2(Transform.Position.X - at.X, Transform.Position.Y - at.Y);
            }
        }

        return null;
    }
}
