using System.Collections;
using Swivel.Engine.Physics;
using Swivel.Engine.Routines;

namespace Swivel.Engine.Scene;

/// <summary>
/// A piece of behaviour on a scene object. The runtime calls its hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: the creation step, once, when the object is first active in the hierarchy
/// (at template copy, at <c>AddComponent</c> on an active object, or when a switched-off object is first switched on).</item>
/// <item><see cref="OnSwitchedOn"/> / <see cref="OnSwitchedOff"/>: each time the component starts or stops being active and enabled.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the first-frame stage after it is first switched on, before its first every-frame hook.</item>
/// <item>Each frame: <see cref="OnPhysicsStep"/> (zero or more times), <see cref="OnEveryFrame"/>, routines, animation,
/// <see cref="OnAfterUpdates"/>; contacts arrive after each physics step as <see cref="OnTriggerEntry"/> and <see cref="OnCollisionEntry"/>.</item>
/// <item><see cref="OnDestroyed"/>: once, after <see cref="OnSwitchedOff"/>, if the creation step had run.</item>
/// </list>
/// <see cref="OnApplicationPause"/>, <see cref="OnApplicationQuit"/> and <see cref="OnGui"/> come from the host.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal HookMask Hooks;
    internal bool SwitchedOn;
    internal bool FirstFrameQueued;
    internal long CreationOrder;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    /// <summary>Where the component is in its life.</summary>
    public ComponentStage Stage { get; internal set; }

    /// <summary>False once destroyed (also at once after a deferred destroy was requested).</summary>
    public bool IsAlive => Stage != ComponentStage.Destroyed && !DestroyRequested && _sceneObject is { IsAlive: true };

    internal bool DestroyRequested { get; set; }

    /// <summary>The component's own switch (its "enabled" state); hooks that need it run only while it and its object are on.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _sceneObject?.Graph?.RefreshSwitch(this);
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyRequested && Stage is ComponentStage.Created or ComponentStage.Started && _sceneObject is { ActiveInHierarchy: true };

    public string Name => _sceneObject?.Name ?? GetType().Name;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void Detach() => _sceneObject = null;

    // ---- lookups on the owning object ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component (nothing happens for a finished or foreign one).</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && handle.Owner == this)
            handle.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    // ---- hooks ----

    /// <summary>The creation step: runs once, when the object is first active in the hierarchy.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnSwitchedOn() { }

    /// <summary>Runs each time the component stops being active and enabled (also before destruction).</summary>
    protected virtual void OnSwitchedOff() { }

    /// <summary>Runs once before the component's first every-frame hook.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected virtual void OnEveryFrame() { }

    /// <summary>Runs every frame after all every-frame hooks, routines and animation.</summary>
    protected virtual void OnAfterUpdates() { }

    /// <summary>Runs before every physics step while active and enabled.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>A collider of this object (or its body) started overlapping a trigger, or this trigger was entered.</summary>
    protected virtual void OnTriggerEntry(Collider other) { }

    /// <summary>A collider of this object (or its body) started touching another solid collider.</summary>
    protected virtual void OnCollisionEntry(Collision collision) { }

    /// <summary>Runs once when the component is destroyed, if its creation step had run.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is quitting.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>The immediate-mode GUI pass, drawn on top of everything.</summary>
    protected virtual void OnGui() { }

    /// <summary>The object's place in the hierarchy changed (re-parented, or its children changed).</summary>
    protected virtual void OnHierarchyChanged() { }

    // The runtime reaches the protected hooks through these.

    /// <summary>
    /// A kept copy of a template is handed out again (see <see cref="Content.Template.CopyFor"/>): state that its creation
    /// step set from its place in the creation order (a seed) is set again as a new copy's would be.
    /// </summary>
    internal virtual void StartOverAsNewCopy() { }

    /// <summary>
    /// A template copy has been built and every value of this component set from its content, before anything is
    /// switched on: the time to make room that would otherwise be made in play, when a switched-off part (a burst kept
    /// for a hit) first comes to life.
    /// </summary>
    internal virtual void AfterBuilt() { }

    internal void RunCreate() => OnCreate();
    internal void RunSwitchedOn() => OnSwitchedOn();
    internal void RunSwitchedOff() => OnSwitchedOff();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunEveryFrame() => OnEveryFrame();
    internal void RunAfterUpdates() => OnAfterUpdates();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunTriggerEntry(Collider other) => OnTriggerEntry(other);
    internal void RunCollisionEntry(Collision collision) => OnCollisionEntry(collision);
    internal void RunDestroyed() => OnDestroyed();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunApplicationQuit() => OnApplicationQuit();
    internal void RunGui() => OnGui();
    internal void RunHierarchyChanged() => OnHierarchyChanged();

    /// <summary>Destroys this component at the end of the frame (its object stays).</summary>
    public static void Destroy(Component component) => component.SceneObject.Graph?.RequestDestroy(component);

    /// <summary>Destroys this component now (its object stays).</summary>
    public static void DestroyImmediate(Component component)
    {
        var graph = component._sceneObject?.Graph;
        if (graph is not null)
            graph.DestroyComponentNow(component);
        else
            component._sceneObject?.RemoveComponentQuietly(component);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
