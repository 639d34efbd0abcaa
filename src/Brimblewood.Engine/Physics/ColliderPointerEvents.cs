using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// Press, drag and release over 2D colliders, for things the player picks up
/// and moves. When the primary pointer (the mouse's left button, or the first
/// touch) goes down, the nearest collider under it through the main camera
/// (among equal depths the one drawn in front; triggers included, every layer
/// but the ignore-raycast one) is pressed and
/// its object's enabled components get <see cref="Component.OnPointerPress"/>.
/// In every later frame while the pointer stays down they get
/// <see cref="Component.OnPointerDrag"/> (the press frame itself has no drag,
/// so a drag handler always sees the pointer after the press), and when it goes
/// up <see cref="Component.OnPointerRelease"/>, wherever the pointer is then.
/// The press belongs to the object: disabling its collider meanwhile does not
/// end it, but deactivating or destroying the object does, and no release follows.
/// </summary>
public sealed class ColliderPointerEvents : FrameSystem
{
    private SceneObject? _pressed;
    private bool _reportedNoCamera;

    public ColliderPointerEvents(World world)
        : base(world)
    {
    }

    /// <summary>The object the pointer pressed and still holds, or nothing.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>The object whose collider a press at this screen point would reach, or nothing (also without a main camera).</summary>
    public SceneObject? ObjectAt(Vector3 screenPixels)
    {
        if (World.Cameras.Main is not { } camera)
        {
            return null;
        }

        var world = camera.ScreenToWorld(screenPixels);
        return World.Physics2D.OverlapPoint(new Vector2(world.X, world.Y), PhysicsLayers.DefaultRaycastLayers)?.Object;
    }

    protected internal override void PointerEvents()
    {
        var input = World.Input;
        if (_pressed is { } held && (held.IsDestroyed || !held.ActiveInHierarchy))
        {
            _pressed = null;
        }

        if (input.GetMouseButtonDown(0))
        {
            Press(input.MousePosition);
        }
        else if (_pressed is { } dragged && input.GetMouseButton(0))
        {
            EventDelivery.Deliver(dragged, 0, static (c, _) => c.OnPointerDrag(), nameof(Component.OnPointerDrag));
        }
        else if (_pressed is { } released && !input.GetMouseButton(0))
        {
            _pressed = null;
            EventDelivery.Deliver(released, 0, static (c, _) => c.OnPointerRelease(), nameof(Component.OnPointerRelease));
        }
    }

    /// <summary>A collider is leaving: when its object went inactive or was destroyed, the press on it ends.</summary>
    internal void OnColliderLeft(BoxCollider2D collider)
    {
        if (_pressed == collider.Object && (collider.Object.IsDestroyed || !collider.Object.ActiveInHierarchy))
        {
            _pressed = null;
        }
    }

    private void Press(Vector3 screenPixels)
    {
        _pressed = null;
        if (World.Cameras.Main is null)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                World.Log.Warning("The pointer went down but no camera is active, so no collider can be pressed.");
            }

            return;
        }

        if (ObjectAt(screenPixels) is not { } target)
        {
            return;
        }

        _pressed = target;
        EventDelivery.Deliver(target, 0, static (c, _) => c.OnPointerPress(), nameof(Component.OnPointerPress));
    }
}
