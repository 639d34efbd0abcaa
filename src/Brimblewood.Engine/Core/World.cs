using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Routines;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Timing;

namespace Brimblewood.Engine.Core;

/// <summary>
/// Everything one run of the game lives in: its scene objects, clock, random
/// source, scenes, log and device services, and the frame loop that drives
/// them. Nothing of a world is static (only which world runs in each flow of
/// execution, see <see cref="Running"/>), so tests run worlds side by side.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<FrameSystem> _systems = [];

    /// <summary>The systems in phase order, copied only when one is added, so a phase can add one without disturbing its own walk.</summary>
    private FrameSystem[] _systemsInOrder = [];
    private Action? _draw;

    public World(SceneList scenes, DeviceServices services, DebugLog log, int seed)
    {
        Log = log;
        Services = services;
        Random = new GameRandom(seed);
        Registry = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneDirector(this, scenes);
    }

    public FrameClock Time { get; } = new();

    public GameRandom Random { get; }

    public DebugLog Log { get; }

    public DeviceServices Services { get; }

    public SceneDirector Scenes { get; }

    /// <summary>True while the frame is being drawn; changing the scene then is a fault.</summary>
    public bool IsDrawing { get; private set; }

    /// <summary>Set once the application has quit; the host ends the process.</summary>
    public bool HasQuit { get; private set; }

    internal ObjectRegistry Registry { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Every live scene object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => Registry.All.Where(o => o.Registered).ToArray();

    /// <summary>The root objects of the loaded scenes, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    // ----- creating -----

    /// <summary>Creates an active, empty object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) =>
        NewObject(name, parent?.Transform, parent?.IsTemplate ?? false, active: true);

    /// <summary>
    /// Creates a template: an object kept outside every scene that receives no
    /// events and exists only to be copied with <see cref="CreateFrom"/>.
    /// Children created under it are templates too.
    /// </summary>
    public SceneObject CreateTemplate(string name) => NewObject(name, parent: null, isTemplate: true, active: true);

    /// <summary>
    /// Copies a template (or any object) with all its children and component
    /// values. The whole copy is registered before any of its creation handlers
    /// runs. With a position or rotation the copy is placed there in the world.
    /// </summary>
    public SceneObject CreateFrom(SceneObject template, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        AssertNotDrawing();
        Lifecycle.BeginBatch();
        SceneObject copy;
        try
        {
            copy = TemplateCopier.Copy(this, template, parent?.Transform);
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
        }
        finally
        {
            Lifecycle.EndBatch();
        }

        return copy;
    }

    internal SceneObject NewObject(string name, Transform? parent, bool isTemplate, bool active)
    {
        AssertNotDrawing();
        var obj = new SceneObject(this, name, isTemplate) { ActiveSelf = active };
        obj.Scene = parent?.Object.Scene ?? (isTemplate ? null : Scenes.Active);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        else if (!isTemplate)
        {
            _roots.Add(obj);
        }

        if (!isTemplate)
        {
            Registry.Add(obj);
            Lifecycle.OnObjectRegistered(obj);
        }

        return obj;
    }

    // ----- destroying and keeping -----

    /// <summary>Destroys the object and everything under it at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0)
    {
        AssertNotDrawing();
        if (obj.IsTemplate)
        {
            return;
        }

        Lifecycle.QueueDestroy(obj, delaySeconds);
    }

    public void Destroy(Component component, float delaySeconds = 0)
    {
        AssertNotDrawing();
        Lifecycle.QueueDestroy(component, delaySeconds);
    }

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        Lifecycle.SetScene(root, Scenes.Persistent);
    }

    internal void UnloadScenes()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsPersistent)
            {
                Lifecycle.DestroyNow(root);
            }
        }

        Registry.Compact();
    }

    internal void OnRootRemoved(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    // ----- finding -----

    /// <summary>The first active object with the tag, in creation order, or nothing.</summary>
    public SceneObject? FindWithTag(string tag) => Registry.FirstWithTag(tag);

    public List<SceneObject> FindAllWithTag(string tag) => Registry.AllWithTag(tag);

    /// <summary>The first component of the type on an active object, in creation order, or nothing.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var obj in Registry.All)
        {
            if (obj.Registered && obj.ActiveInHierarchy && obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var obj in Registry.All)
        {
            if (obj.Registered && obj.ActiveInHierarchy)
            {
                found.AddRange(obj.GetComponents<T>());
            }
        }

        return found;
    }

    // ----- systems -----

    /// <summary>The world's one system of that kind, made on first use.</summary>
    public T GetSystem<T>() where T : FrameSystem
    {
        foreach (var system in _systems)
        {
            if (system is T found)
            {
                return found;
            }
        }

        var made = (T)Activator.CreateInstance(typeof(T), this)!;
        _systems.Add(made);
        _systems.Sort(static (a, b) => a.Order != b.Order
            ? a.Order.CompareTo(b.Order)
            : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName));
        _systemsInOrder = [.. _systems];
        return made;
    }

    // ----- the frame -----

    /// <summary>The host's drawing, run in the render phase with the scene locked against changes.</summary>
    public void SetDrawing(Action? draw) => _draw = draw;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds through every phase, in order.</summary>
    public void Step(float realDelta)
    {
        if (HasQuit)
        {
            return;
        }

        using var running = EnterRunning();
        Time.BeginFrame(realDelta);
        RunSystems(static s => s.BeginFrame());
        while (Time.TakeFixedStep() is { } step)
        {
            foreach (var system in _systemsInOrder)
            {
                try
                {
                    system.FixedStep(step);
                }
                catch (Exception ex)
                {
                    ReportSystemFailure(system, ex);
                }
            }
        }

        RunSystems(static s => s.PointerEvents());
        Lifecycle.RunStarts();
        Lifecycle.RunTicks();
        Routines.RunFramePhase();
        DelayedCalls.Run();
        RunSystems(static s => s.Animate());
        Lifecycle.RunLateTicks();
        Draw();
        Routines.RunEndOfFramePhase();
        Lifecycle.RunDestroys();
        RunSystems(static s => s.EndFrame());
        Scenes.RunActivationPhase();
    }

    /// <summary>
    /// Quits the application: every application-quit handler runs, then every
    /// object of every scene is destroyed and the world stops stepping.
    /// </summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        using var running = EnterRunning();
        Lifecycle.RunApplicationQuit();
        HasQuit = true;
        foreach (var root in _roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        Registry.Compact();
    }

    /// <summary>The host's window lost the focus or was minimised: every focus-lost handler runs at once.</summary>
    public void LoseFocus()
    {
        if (!HasQuit)
        {
            using var running = EnterRunning();
            Lifecycle.RunApplicationFocusLost();
        }
    }

    private void RunSystems(Action<FrameSystem> phase)
    {
        foreach (var system in _systemsInOrder)
        {
            RunSystem(system, phase);
        }
    }

    private void RunSystem(FrameSystem system, Action<FrameSystem> phase)
    {
        try
        {
            phase(system);
        }
        catch (Exception ex)
        {
            ReportSystemFailure(system, ex);
        }
    }

    private void ReportSystemFailure(FrameSystem system, Exception ex) =>
        Log.Error($"{system.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");

    public void AssertNotDrawing()
    {
        if (IsDrawing)
        {
            throw new InvalidOperationException("The scene cannot change while it is being drawn.");
        }
    }

    private void Draw()
    {
        if (_draw is null)
        {
            return;
        }

        IsDrawing = true;
        try
        {
            _draw();
        }
        finally
        {
            IsDrawing = false;
        }
    }
}
