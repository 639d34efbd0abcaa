/*
 * Checks how an orthographic camera maps screen pixels to world points and back, and how the world
 * picks its main camera. The tests build their cameras with PhysicsScene.RoomCamera, centred at
 * (9.6, 5.4) with a half-height of 5.4, then change the screen, the camera or its object and read
 * the results straight away, without stepping a frame.
 */
using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Physics;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1920f, 1080f, 19.2f, 10.8f)]
    [InlineData(960f, 540f, 9.6f, 5.4f)]
    [InlineData(100f, 1030f, 1f, 10.3f)]
    public void The_room_camera_maps_the_screen_onto_the_room(float sx, float sy, float wx, float wy)
    {
        var host = TestWorld.Start();
        var camera = PhysicsScene.RoomCamera(host.World);

        var world = camera.ScreenToWorld(new Vector3(sx, sy, 0));
        // The view is 10.8 units high over 1080 pixels, so 100 pixels make one unit: (100, 1030)
        // becomes (1, 10.3). A screen z of 0 lands on the camera's own depth.
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(-100000f, world.Z);

        var back = camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void Depth_is_measured_from_the_camera_and_rays_run_into_the_room()
    {
        var host = TestWorld.Start();
        var camera = PhysicsScene.RoomCamera(host.World);

        Assert.Equal(-99990f, camera.ScreenToWorld(new Vector3(0, 0, 10)).Z);
        Assert.Equal(10f, camera.WorldToScreen(new Vector3(0, 0, -99990f)).Z);

        // The pixel's z of 5 does not move the ray's origin, which stays at the camera's depth.
        var ray = camera.ScreenPointToRay(new Vector3(960, 540, 5));
        Assert.Equal(new Vector3(9.6f, 5.4f, -100000f), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Bounds2D(Vector2.Zero, new Vector2(19.2f, 10.8f)), camera.VisibleArea);
    }

    [Fact]
    public void A_wider_screen_shows_more_of_the_room_sideways_but_not_upwards()
    {
        var host = TestWorld.Start();
        var camera = PhysicsScene.RoomCamera(host.World);
        host.World.Screen.Width = 2160;

        // The half-width is 5.4 × 2160 / 1080 = 10.8, which puts the left edge at 9.6 - 10.8 =
        // -1.2.
        Assert.Equal(new Vector2(10.8f, 5.4f), camera.HalfExtents);
        Assert.Equal(-1.2f, camera.ScreenToWorld(Vector3.Zero).X, 4);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_active_one()
    {
        var host = TestWorld.Start();
        var cameras = host.World.Cameras;
        Assert.Null(cameras.Main);

        var plain = PhysicsScene.RoomCamera(host.World, tag: "Untagged");
        var tagged = PhysicsScene.RoomCamera(host.World);
        // The untagged camera was made first, so Main and First differ here; a choice by age alone
        // would fail.
        Assert.Same(tagged, cameras.Main);
        Assert.Same(plain, cameras.First);

        tagged.Enabled = false;
        Assert.Same(plain, cameras.Main);

        plain.Object.SetActive(false);
        Assert.Null(cameras.Main);
        Assert.Empty(cameras.All);
    }

    [Fact]
    public void A_broken_size_or_screen_is_logged_once_and_the_defaults_are_used()
    {
        var host = TestWorld.Start();
        var camera = PhysicsScene.RoomCamera(host.World);
        camera.OrthographicSize = float.NaN;
        host.World.Screen.Height = 0;

        var first = camera.HalfExtents;
        _ = camera.ScreenToWorld(Vector3.Zero);

        Assert.Equal(new Vector2(5f * 1920f / 1080f, 5f), first);
        // One line is for the size and one for the screen; the ScreenToWorld call meets both bad
        // values again and adds nothing.
        Assert.Equal(2, host.LogLines.Entries.Count);
    }
}
