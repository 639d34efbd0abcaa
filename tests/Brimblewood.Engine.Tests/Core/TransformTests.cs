/*
 * Checks how local position, scale and rotation combine through the parents into a world
 * placement, and how a world position or a new parent is turned back into local values. Positions
 * that pass through this arithmetic are compared by AssertNear, which allows for float rounding.
 */
using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_placement_follows_the_parents()
    {
        var host = TestWorld.Start();
        var parent = host.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalAngleZ = 90;
        var child = host.World.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0), then shifted by the
        // parent to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.AngleZ, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        var before = child.Transform.Version;
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        // Only the parent moved, yet the child's version must change, because its world placement
        // did.
        Assert.NotEqual(before, child.Transform.Version);
        AssertNear(new Vector3(0, 2, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(5, 5, -3);
        AssertNear(new Vector3(5, 5, -3), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var host = TestWorld.Start();
        var a = host.World.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        var b = host.World.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);
        b.Transform.SetParent(a.Transform);

        AssertNear(new Vector3(1, 1, 0), b.Transform.Position);
        // The local position becomes (1, 1) − (3, 4) = (−2, −3).
        AssertNear(new Vector3(-2, -3, 0), b.Transform.LocalPosition);
        // b is already under a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 45f)]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(540f, 180f)]
    public void The_angle_about_z_reads_back_from_0_up_to_360(float set, float expected)
    {
        Assert.Equal(expected, Transform.AngleZOf(Transform.RotationZ(set)), 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
