/*
 * Holds calls in a list until Run finds that both their due time and their earliest frame have
 * come, then invokes each once. Cancel and Run only mark a call as cancelled, and the marked ones
 * leave the list at the end of Run. That keeps Run's index loop steady while the methods it
 * invokes schedule or cancel others.
 */
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Routines;

/// <summary>Methods called by name after a delay of game time, cancellable by name.</summary>
internal sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<Call> _calls = [];

    public DelayedCalls(World world) => _world = world;

    public void Schedule(Component component, string method, float seconds)
    {
        // A negative delay counts as zero, and even a zero delay waits a frame: scheduled in frame
        // 10 with -2 seconds, the call is due at once but runs in frame 11 at the earliest.
        _calls.Add(new Call(component, method, _world.Time.TimeExact + Math.Max(0, seconds), _world.Time.FrameCount + 1));
    }

    /// <summary>Cancels the named calls of the component, or all of them when <paramref name="method"/> is null.</summary>
    public void Cancel(Component component, string? method)
    {
        foreach (var call in _calls)
        {
            if (call.Component == component && (method is null || call.Method == method))
            {
                call.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component component, string method) =>
        _calls.Any(c => !c.Cancelled && c.Component == component && c.Method == method);

    public void Run()
    {
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || call.Component.IsDestroyed || _world.Time.FrameCount < call.EarliestFrame
                || _world.Time.TimeExact < call.Due)
            {
                continue;
            }

            // Marked before the method runs, so IsPending no longer counts this call and the
            // method can schedule itself again.
            call.Cancelled = true;
            if (!Messages.Invoke(call.Component, call.Method))
            {
                _world.Log.Error($"{call.Component.GetType().Name} has no method \"{call.Method}\" to call later.");
            }
        }

        _calls.RemoveAll(static c => c.Cancelled || c.Component.IsDestroyed);
    }

    private sealed class Call(Component component, string method, double due, int earliestFrame)
    {
        public Component Component { get; } = component;

        public string Method { get; } = method;

        public double Due { get; } = due;

        public int EarliestFrame { get; } = earliestFrame;

        public bool Cancelled { get; set; }
    }
}
