namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>Per flow of execution, never shared: each thread or task that runs a world sees only its own.</summary>
    private static readonly AsyncLocal<World?> s_running = new();

    /// <summary>
    /// The world whose frame, scene build, quit or focus change is being run
    /// here, or null between them. Work started meanwhile (a task, a thread)
    /// inherits it, as it belongs to the same world. A game's class-wide code,
    /// which has no scene object to ask, reads it to find the world it serves,
    /// so worlds run side by side never see each other's state.
    /// </summary>
    public static World? Running => s_running.Value;

    /// <summary>Marks this world as the running one until the scope ends; the one running before comes back then.</summary>
    internal RunningScope EnterRunning() => new(this);

    internal readonly struct RunningScope : IDisposable
    {
        private readonly World? _before;

        public RunningScope(World world)
        {
            _before = s_running.Value;
            s_running.Value = world;
        }

        public void Dispose() => s_running.Value = _before;
    }
}
