/*
 * Moves components through creation, activation, start, ticking and destruction, guided by flags
 * kept on the objects and components. Changes to an object's active state or parent lead to
 * Activate or Deactivate, which walk the tree parent first and call handlers at once. Activation
 * also queues a component for RunStarts, which fills the tick lists and so has to come before
 * RunTicks and RunLateTicks if a new component is to tick in the same frame. RunDestroys carries
 * out queued destruction and shrinks the tick lists, so it must not run inside a tick pass.
 */
namespace Brimblewood.Engine.Core;

/// <summary>
/// Runs the components' lifecycle handlers at the right moments: creation and
/// activation as objects become active, the start queue, ticks and late ticks,
/// deactivation, and deferred destruction at the end of the frame. A handler
/// that throws is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Kept in the order the components started, which is the order they tick in. Disabled or
    /// inactive ones stay listed and are skipped; only destruction takes them out.
    /// </summary>
    private readonly List<Component> _tickers = [];
    private readonly List<Component> _lateTickers = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _batch = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<(object Target, double Due)> _delayedDestroys = [];
    private int _batchDepth;
    private bool _tickersNeedCompaction;

    public Lifecycle(World world) => _world = world;

    public bool InBatch => _batchDepth > 0;

    // ----- creating and activating -----

    /// <summary>
    /// Holds back creation handlers of objects made until the matching
    /// <see cref="EndBatch"/>, so a whole scene or template copy is registered
    /// before any of its handlers runs and siblings can find each other.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Batches nest: at depth 2 the first call only lowers the depth to 1, and the outermost
        // call releases everything gathered so far.
        if (--_batchDepth > 0)
        {
            return;
        }

        // Copied and cleared first, because the handlers run below may open and end a batch of
        // their own, which must not see these objects again.
        var pending = _batch.ToArray();
        _batch.Clear();
        // The flag comes off the whole batch before any handler runs, since Activate passes over
        // children that still await activation.
        foreach (var obj in pending)
        {
            obj.AwaitingActivation = false;
        }

        foreach (var obj in pending)
        {
            // Activate reaches the children itself, so only the topmost objects of the batch are
            // activated here. An object whose parent lies outside the batch counts as a root too,
            // but stays asleep while that parent is inactive.
            var isBatchRoot = obj.Parent is null || !pending.Contains(obj.Parent);
            if (isBatchRoot && !obj.IsDestroyed && !obj.ActiveInHierarchy && obj.ActiveSelf
                && (obj.Parent?.ActiveInHierarchy ?? true))
            {
                Activate(obj);
            }
        }
    }

    public void OnObjectRegistered(SceneObject obj)
    {
        if (InBatch)
        {
            obj.AwaitingActivation = true;
            _batch.Add(obj);
        }
        else if (obj.ActiveSelf && (obj.Parent?.ActiveInHierarchy ?? true))
        {
            Activate(obj);
        }
    }

    public void OnComponentAdded(Component component)
    {
        var obj = component.Object;
        // An inactive or waiting object needs nothing now: when it becomes active, Activate goes
        // through its whole component list, this one included.
        if (obj.IsTemplate || obj.AwaitingActivation || !obj.ActiveInHierarchy)
        {
            return;
        }

        RunActivation(component);
    }

    public void SetActive(SceneObject obj, bool active)
    {
        _world.AssertNotDrawing();
        if (obj.IsDestroyed || obj.ActiveSelf == active)
        {
            return;
        }

        // Recorded even when no handler can run yet, because EndBatch and a parent's Activate read
        // it later to decide whether this object wakes.
        obj.ActiveSelf = active;
        if (obj.IsTemplate || !obj.Registered || obj.AwaitingActivation)
        {
            return;
        }

        if (active && !obj.ActiveInHierarchy && (obj.Parent?.ActiveInHierarchy ?? true))
        {
            Activate(obj);
        }
        else if (!active && obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }
    }

    public void OnParentChanged(SceneObject obj)
    {
        // The whole subtree takes the new parent's scene before any activation handler can read
        // it. With no parent, or a parent without a scene, the object keeps the scene it had.
        if (obj.Parent?.Scene is { } scene)
        {
            SetScene(obj, scene);
        }

        if (obj.IsTemplate || !obj.Registered || obj.AwaitingActivation || obj.IsDestroyed)
        {
            return;
        }

        // Moving between two active parents changes nothing here, so no handler runs; only a real
        // change of the effective state does.
        var shouldBeActive = obj.ActiveSelf && (obj.Parent?.ActiveInHierarchy ?? true);
        if (shouldBeActive && !obj.ActiveInHierarchy)
        {
            Activate(obj);
        }
        else if (!shouldBeActive && obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }
    }

    public void OnEnabledChanged(Component component)
    {
        // A component not yet created is left to RunActivation, which reads Enabled once the
        // object is active. Unlike Deactivate, disabling leaves routines running.
        if (!component.Created || component.IsDestroyed || !component.Object.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled && !component.Activated)
        {
            component.Activated = true;
            Call(component, static c => c.OnActivate(), nameof(Component.OnActivate));
            QueueStart(component);
        }
        else if (!component.Enabled && component.Activated)
        {
            component.Activated = false;
            Call(component, static c => c.OnDeactivate(), nameof(Component.OnDeactivate));
        }
    }

    public static void SetScene(SceneObject obj, Scenes.Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children)
        {
            SetScene(child.Object, scene);
        }
    }

    private void Activate(SceneObject obj)
    {
        // Set before the handlers, so a component or child that one of them adds is activated at
        // once through OnComponentAdded or OnObjectRegistered.
        obj.ActiveInHierarchy = true;
        // Handlers can change the list, so the loop runs over a copy. The check inside stops the
        // walk when a handler has deactivated or destroyed the object.
        foreach (var component in obj.ComponentList.ToArray())
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            RunActivation(component);
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            var c = child.Object;
            // A child created by one of the handlers above may already be active, and must not be
            // activated twice.
            if (c.ActiveSelf && !c.ActiveInHierarchy && !c.IsDestroyed && !c.AwaitingActivation)
            {
                Activate(c);
            }
        }
    }

    private void RunActivation(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.Created)
        {
            component.Created = true;
            Call(component, static c => c.OnCreate(), nameof(Component.OnCreate));
        }

        // Checked afresh because OnCreate may have changed all of it. If it enabled a disabled
        // component, OnEnabledChanged has already run OnActivate and set Activated, so this is
        // skipped; if it disabled the component, activation waits.
        if (component.Enabled && !component.Activated && !component.IsDestroyed && component.Object.ActiveInHierarchy)
        {
            component.Activated = true;
            Call(component, static c => c.OnActivate(), nameof(Component.OnActivate));
            QueueStart(component);
        }
    }

    private void Deactivate(SceneObject obj)
    {
        obj.ActiveInHierarchy = false;
        foreach (var component in obj.ComponentList.ToArray())
        {
            // Routines stop for disabled components too, as those may still have some running.
            // Delayed calls are not cancelled here; FinishComponent does that.
            _world.Routines.StopAll(component);
            if (component.Activated)
            {
                component.Activated = false;
                Call(component, static c => c.OnDeactivate(), nameof(Component.OnDeactivate));
            }
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (child.Object.ActiveInHierarchy)
            {
                Deactivate(child.Object);
            }
        }
    }

    // ----- the frame's phases -----

    private void QueueStart(Component component)
    {
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    public void RunStarts()
    {
        // Components created by a start handler start in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var component = _startQueue[i];
            component.StartQueued = false;
            // A component disabled or deactivated since it was queued loses its place. StartQueued
            // is already cleared, so its next activation queues it again.
            if (component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so OnStart is not tried again if it throws; the component still
            // joins the tick lists below.
            component.Started = true;
            Call(component, static c => c.OnStart(), nameof(Component.OnStart));
            if (component.Traits.Ticks)
            {
                _tickers.Add(component);
            }

            if (component.Traits.LateTicks)
            {
                _lateTickers.Add(component);
            }
        }

        _startQueue.Clear();
    }

    public void RunTicks() => RunTickList(_tickers, late: false);

    public void RunLateTicks() => RunTickList(_lateTickers, late: true);

    private void RunTickList(List<Component> list, bool late)
    {
        // The lists only grow in the start phase, so the count is fixed for this pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            // Tested at each turn, because an earlier component in this pass may have disabled,
            // deactivated or destroyed this one.
            if (!component.Enabled || component.IsDestroyed || !component.Object.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    component.OnLateTick();
                }
                else
                {
                    component.OnTick();
                }
            }
            catch (Exception ex)
            {
                // The component stays listed after a failure and is ticked again in the next pass.
                ReportFailure(component, late ? nameof(Component.OnLateTick) : nameof(Component.OnTick), ex);
            }
        }
    }

    public void RunApplicationQuit() =>
        Broadcast(static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));

    public void RunApplicationFocusLost() =>
        Broadcast(static c => c.OnApplicationFocusLost(), nameof(Component.OnApplicationFocusLost));

    /// <summary>An application-wide notice to every activated component of every active object.</summary>
    private void Broadcast(Action<Component> handler, string handlerName)
    {
        // Works on copies, as handlers may create or destroy objects. Activated is tested per
        // component below, so one that an earlier handler switched off gets no notice.
        foreach (var obj in _world.Registry.All.ToArray())
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var component in obj.ComponentList.ToArray())
            {
                if (component.Activated && !component.IsDestroyed)
                {
                    Call(component, handler, handlerName);
                }
            }
        }
    }

    // ----- destroying -----

    /// <summary>Destroys a scene object or a component at the end of this frame, or once the delay of game time has passed.</summary>
    public void QueueDestroy(object target, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            // Due is an absolute game time: asked at 10 s with a delay of 0.5, the target goes in
            // the first RunDestroys at or after 10.5 s. DestroyQueued stays unset, so an undelayed
            // request can still destroy it sooner.
            _delayedDestroys.Add((target, _world.Time.TimeExact + delaySeconds));
            return;
        }

        // A target already queued matches neither case, so repeated requests are dropped.
        switch (target)
        {
            case SceneObject { DestroyQueued: false } obj:
                obj.DestroyQueued = true;
                _destroyQueue.Add(obj);
                break;
            case Component { DestroyQueued: false } component:
                component.DestroyQueued = true;
                _destroyQueue.Add(component);
                break;
        }
    }

    public void RunDestroys()
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited; targets due
        // in the same pass are therefore queued last request first.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due <= _world.Time.TimeExact)
            {
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                // The target may already be queued or destroyed by now. That does no harm, since
                // both DestroyNow methods return at once for a destroyed target.
                _destroyQueue.Add(target);
            }
        }

        // Destruction handlers may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }

        _destroyQueue.Clear();
        if (_tickersNeedCompaction)
        {
            _tickers.RemoveAll(static c => c.IsDestroyed);
            _lateTickers.RemoveAll(static c => c.IsDestroyed);
            _tickersNeedCompaction = false;
        }

        _world.Registry.Compact();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Deactivating the whole tree first means its OnDeactivate handlers run before DestroyTree
        // calls any OnDestroyed.
        if (obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }

        DestroyTree(obj);
        // Only the top of the tree is detached; descendants stay linked to their destroyed
        // parents.
        obj.Transform.Parent?.DetachChild(obj.Transform);
        _world.OnRootRemoved(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        // Marked before the handlers run, so a call back into SetActive or DestroyNow for this
        // object returns without effect.
        obj.IsDestroyed = true;
        foreach (var component in obj.ComponentList.ToArray())
        {
            FinishComponent(component);
        }

        _world.Registry.Remove(obj);
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyTree(child.Object);
        }
    }

    /// <summary>
    /// Removes one component from an object that lives on, so it runs OnDeactivate itself and
    /// leaves the object's other components alone.
    /// </summary>
    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.Activated)
        {
            component.Activated = false;
            Call(component, static c => c.OnDeactivate(), nameof(Component.OnDeactivate));
        }

        FinishComponent(component);
        component.Object.ComponentList.Remove(component);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        _world.Routines.StopAll(component);
        _world.DelayedCalls.Cancel(component, null);
        // OnDestroyed pairs with OnCreate: a component whose object was never active gets neither.
        if (component.Created)
        {
            Call(component, static c => c.OnDestroyed(), nameof(Component.OnDestroyed));
        }

        component.IsDestroyed = true;
        // Only started components can be in the tick lists, so destroying others needs no
        // compaction.
        _tickersNeedCompaction |= component.Started && (component.Traits.Ticks || component.Traits.LateTicks);
    }

    // ----- failures -----

    public void Call(Component component, Action<Component> handler, string name)
    {
        // The exception ends here, so the caller's walk goes on to the next component, and flags
        // set before the call stay set.
        try
        {
            handler(component);
        }
        catch (Exception ex)
        {
            ReportFailure(component, name, ex);
        }
    }

    public void ReportFailure(Component component, string handler, Exception ex)
    {
        var where = component.Object?.Name ?? "?";
        _world.Log.Error($"{component.GetType().Name}.{handler} on \"{where}\" failed: {ex.GetType().Name}: {ex.Message}");
    }
}
