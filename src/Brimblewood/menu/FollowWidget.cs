using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Menu;

/// <summary>Keeps a world object over a widget, as the widget moves: a sprite card riding in a scroll list.</summary>
public sealed class FollowWidget : Component
{
    public WidgetRect? Anchor;

    protected override void OnStart() => Follow();

    protected override void OnLateTick() => Follow();

    private void Follow()
    {
        if (Anchor is not { IsAlive: true } anchor || World.Cameras.Main is not { } camera)
        {
            return;
        }

        var centre = anchor.ScreenBounds.Center;
        var world = camera.ScreenToWorld(new Vector3(centre, 0));
        var at = Transform.Position;
        if (at.X != world.X || at.Y != world.Y)
        {
            Transform.Position = new Vector3(world.X, world.Y, at.Z);
        }
    }
}
