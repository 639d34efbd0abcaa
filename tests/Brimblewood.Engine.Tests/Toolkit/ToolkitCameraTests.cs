/*
 * Checks that an active ToolkitCamera makes the Camera on its object the toolkit's current one,
 * and that switching off or destroying the object clears it.
 */
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Toolkit;

namespace Brimblewood.Engine.Tests.Toolkit;

public class ToolkitCameraTests
{
    [Fact]
    public void The_toolkit_camera_is_current_while_it_is_active_and_gone_with_its_scene()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var holder = world.CreateObject("camera");
        var camera = holder.AddComponent<Camera>();
        holder.AddComponent<ToolkitCamera>();

        Assert.Same(camera, world.Toolkit.CurrentCamera);
        holder.SetActive(false);
        Assert.Null(world.Toolkit.CurrentCamera);

        // Assigned by the scene setup, a camera stops being current when its scene ends.
        world.Toolkit.CurrentCamera = camera;
        // The holder is still inactive, so no deactivation comes to clear the assignment; it has
        // to go with the object.
        world.Destroy(holder);
        host.Step();
        Assert.Null(world.Toolkit.CurrentCamera);
    }
}
