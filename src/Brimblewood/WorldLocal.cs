using System.Runtime.CompilerServices;
using Brimblewood.Engine.Core;

namespace Brimblewood;

/// <summary>
/// A class-wide value that every world keeps its own of: the game's class-wide
/// instances and remembered answers read and write it for
/// <see cref="GameRuntime.World"/>, so two worlds (tests side by side, a
/// benchmark beside its baseline) never see each other's, and a new world
/// starts from the fresh value. A world's values go with the world.
/// </summary>
internal sealed class WorldLocal<T>
{
    private readonly ConditionalWeakTable<World, StrongBox<T>> _values = new();
    private readonly ConditionalWeakTable<World, StrongBox<T>>.CreateValueCallback _fresh;

    /// <summary>The world asked last and its value, as one world usually asks many times in a row; held until another world asks.</summary>
    private Last? _last;

    /// <summary>Every world starts from the type's default.</summary>
    public WorldLocal()
        : this(static () => default!)
    {
    }

    /// <summary>Every world starts from a value of its own made by <paramref name="fresh"/>.</summary>
    public WorldLocal(Func<T> fresh) => _fresh = _ => new StrongBox<T>(fresh());

    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    private StrongBox<T> Box
    {
        get
        {
            var world = GameRuntime.World;
            if (Volatile.Read(ref _last) is { } last && last.World == world)
            {
                return last.Box;
            }

            // A world's box never changes, so a cached pair stays right whichever thread reads it.
            var box = _values.GetValue(world, _fresh);
            Volatile.Write(ref _last, new Last(world, box));
            return box;
        }
    }

    private sealed record Last(World World, StrongBox<T> Box);
}
