using Brimblewood.Engine.Core;
using Brimblewood.Engine.Services;

namespace Brimblewood;

/// <summary>
/// The world the game runs in here, for the game's class-wide operations
/// (analytics, settings helpers, mute, the "one X of the run" instances) that
/// have no scene object to ask. It is, first, the world whose frame or scene
/// build is being run; else the world attached in this flow of execution (a
/// test's own world, also between its frames); else the world attached for the
/// process (the desktop host attaches on a worker while the window opens, and
/// its main thread must see it). So worlds side by side never mix.
/// </summary>
public static class GameRuntime
{
    public const string Title = "Brimblewood";

    private static readonly AsyncLocal<World?> s_attachedHere = new();

    private static World? s_attachedForProcess;

    public static World World => Current ?? throw new InvalidOperationException("No world is attached to the game yet.");

    public static bool IsAttached => Current is not null;

    public static ISettingsStore Settings => World.Services.Settings;

    private static World? Current => Engine.Core.World.Running ?? s_attachedHere.Value ?? Volatile.Read(ref s_attachedForProcess);

    /// <summary>The host's world, from now on in this flow and in the process; its class-wide state starts fresh (<see cref="WorldLocal{T}"/>).</summary>
    public static void Attach(World world)
    {
        s_attachedHere.Value = world;
        Volatile.Write(ref s_attachedForProcess, world);
    }
}
