using Brimblewood.Engine.Core;
using Brimblewood.Engine.Services;

namespace Brimblewood;

/// <summary>
/// The world the game runs in, for the game's class-wide operations (analytics,
/// settings helpers, mute) that have no scene object to ask. The host attaches
/// its world before the first scene is built; attaching a new world also clears
/// every class-wide instance left from an earlier one, so tests start clean.
/// </summary>
public static class GameRuntime
{
    public const string Title = "Brimblewood";

    private static World? s_world;

    /// <summary>Raised when a new world is attached: class-wide instances forget the old one.</summary>
    internal static event Action? Resetting;

    public static World World => s_world ?? throw new InvalidOperationException("No world is attached to the game yet.");

    public static bool IsAttached => s_world is not null;

    public static ISettingsStore Settings => World.Services.Settings;

    public static void Attach(World world)
    {
        s_world = world;
        Resetting?.Invoke();
    }
}
