using System.Numerics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The pictures and places both frame-rate programs draw: the bedroom's items
/// in turn, scattered over the room at fixed pseudo-random places and depths
/// (the same in both), at their size in the room.
/// </summary>
internal static class BenchScene
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    public static string[] Pictures()
    {
        var assets = AssetLocator.Find() ?? throw new DirectoryNotFoundException("The assets folder was not found.");
        return Directory.GetFiles(Path.Combine(assets, "rooms", "Bedroom", "items"), "*.png").Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Item i's centre in world units (the room is 19.2 × 10.8) and its depth; a larger depth is farther.</summary>
    public static (Vector2 Centre, float Depth) Place(int i)
    {
        var random = new Random(i * 7919 + 13);
        return (new Vector2(0.5f + (float)random.NextDouble() * 18.2f, 0.5f + (float)random.NextDouble() * 9.8f), -i);
    }
}
