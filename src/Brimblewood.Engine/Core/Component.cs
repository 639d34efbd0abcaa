using System.Collections;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Routines;

namespace Brimblewood.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. The world drives it through
/// the lifecycle handlers below, which a component overrides as it needs:
/// creation, activation, start (once, before the first tick), tick, late tick,
/// deactivation, destruction and application quit, plus the pointer, trigger and
/// particle-contact hooks. Only components that override a tick handler are ticked.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    public string Name => Object.Name;

    /// <summary>
    /// A disabled component keeps its data and its routines but gets no
    /// activation, start, tick or event handlers until it is enabled again.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            Object.World.AssertNotDrawing();
            _enabled = value;
            Object.World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Object.IsAlive;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Activated { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>The routines this component owns that are still running.</summary>
    internal List<TimedRoutine>? Routines { get; set; }

    internal ComponentTraits Traits => ComponentTraits.For(GetType());

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component. Its first pass runs at
    /// once; it ends, unfinished, when this object is deactivated or destroyed.
    /// </summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();

    /// <summary>Calls the method named <paramref name="method"/> (no arguments) after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string method, float seconds) => World.DelayedCalls.Schedule(this, method, seconds);

    /// <summary>Cancels every pending delayed call of the named method on this component.</summary>
    public void CancelCall(string method) => World.DelayedCalls.Cancel(this, method);

    public bool IsCallPending(string method) => World.DelayedCalls.IsPending(this, method);

    public override string ToString() => $"{GetType().Name} on \"{Object?.Name}\"";

    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Whenever the component becomes enabled on an active object.</summary>
    protected internal virtual void OnActivate()
    {
    }

    /// <summary>Once, before the component's first tick.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnTick()
    {
    }

    protected internal virtual void OnLateTick()
    {
    }

    /// <summary>Whenever the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDeactivate()
    {
    }

    /// <summary>Last of all, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>The game's window lost the focus or was minimised: the player may not come back soon.</summary>
    protected internal virtual void OnApplicationFocusLost()
    {
    }

    /// <summary>The primary pointer went down over this object's collider.</summary>
    protected internal virtual void OnPointerPress()
    {
    }

    /// <summary>Every frame while the pointer that pressed this object stays down.</summary>
    protected internal virtual void OnPointerDrag()
    {
    }

    /// <summary>The pointer that pressed this object went up, wherever it is now.</summary>
    protected internal virtual void OnPointerRelease()
    {
    }

    protected internal virtual void OnTriggerEnter(BoxCollider2D other)
    {
    }

    protected internal virtual void OnTriggerStay(BoxCollider2D other)
    {
    }

    protected internal virtual void OnTriggerExit(BoxCollider2D other)
    {
    }

    /// <summary>A particle of an effect on this object touched <paramref name="other"/>.</summary>
    protected internal virtual void OnParticleContact(SceneObject other)
    {
    }

    /// <summary>
    /// After a template copy has copied every field: lets a component copy state
    /// the generic copy cannot (for example rebuilding a private cache).
    /// </summary>
    protected internal virtual void OnCopied(Component source)
    {
    }
}
