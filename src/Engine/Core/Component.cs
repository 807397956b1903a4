using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the life steps you need; the engine only calls
/// the per-frame steps a type actually overrides, so an idle component costs nothing per frame.
/// Life: created → enabled → started (before its first update) → update / after-update /
/// physics step / GUI pass → disabled → destroyed.
/// </summary>
/// <remarks>
/// The engine looks into every component type by reflection: which life steps it overrides, its timed
/// calls by name, the references a copy re-points. The annotation keeps those members of every type
/// that derives from this one when the native build trims the program.
/// </remarks>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>What the engine reads of a component type by reflection (methods and fields, any access).</summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    internal bool created, started, enabledState, destroyQueued, activeAndEnabledState;
    private bool enabledFlag = true;
    internal int updateSlot = -1, afterSlot = -1, physicsSlot = -1, guiSlot = -1;
    internal LifeFlags lifeFlags;
    private List<StateMachine>? machines;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject Owner { get; internal set; } = null!;
    public GameHost Host => Owner.Scene.Host;
    public GameClock Time => Owner.Scene.Host.Clock;
    public InputState Input => Owner.Scene.Host.Input;

    /// <summary>Lower numbers run their creation step first when a scene loads (default 0).</summary>
    public virtual int CreationOrder => 0;

    public bool IsDestroyed { get; internal set; }
    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => activeAndEnabledState;
    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (Owner != null && !IsDestroyed) Host.Life.EnabledChanged(this);
        }
    }

    // convenience
    public string Name => Owner.Name;
    public Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    // ---- life steps ----
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void Update() { }
    protected internal virtual void AfterUpdate() { }
    protected internal virtual void PhysicsStep() { }
    /// <summary>Immediate-mode GUI pass, once per presented frame.</summary>
    protected internal virtual void OnGui(ImmediateGui gui) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The app lost (true) or regained (false) focus.</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    internal virtual void OnLayerChanged() { }
    /// <summary>Called on a copy right after it was cloned from a template, before its creation step.</summary>
    protected internal virtual void OnCloned(Component original) { }

    // ---- state machines ----

    /// <summary>The state machines this component owns, in the order they were made (the debug inspector lists them).</summary>
    public IReadOnlyList<StateMachine> StateMachines => (IReadOnlyList<StateMachine>?)machines ?? [];

    internal void AddMachine(StateMachine machine) => (machines ??= new()).Add(machine);

    // ---- timed calls ----

    /// <summary>Runs the named parameterless operation of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string operation, float delay) => Host.Scheduler.Add(this, operation, delay, -1);
    /// <summary>Runs the named operation after <paramref name="delay"/> and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float rate) => Host.Scheduler.Add(this, operation, delay, rate);
    public void CancelInvoke() => Host.Scheduler.CancelAll(this);
    public void CancelInvoke(string operation) => Host.Scheduler.Cancel(this, operation);
    public bool IsInvoking(string operation) => Host.Scheduler.IsPending(this, operation);
    public bool IsInvoking() => Host.Scheduler.IsPending(this, null);

    // ---- waiting routines ----

    /// <summary>Starts a waiting routine under a name; one already running under that name is replaced.</summary>
    public RoutineHandle StartRoutine(string name, IEnumerator routine) => Host.Routines.Start(this, name, routine);
    /// <summary>Starts an unnamed routine.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Routines.Start(this, null, routine);
    public void StopRoutine(string name) => Host.Routines.Stop(this, name);
    public void StopRoutine(RoutineHandle? handle) { if (handle != null) Host.Routines.Stop(handle); }
    public void StopAllRoutines() => Host.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => Host.Routines.IsRunning(this, name);

    // ---- objects ----

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delay"/> game seconds).</summary>
    public void Destroy(SceneObject obj, float delay = 0) => Host.Destroy(obj, delay);
    public void Destroy(Component c) => Host.Destroy(c);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);
    public SceneObject Instantiate(SceneObject template) => Host.Instantiate(template);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        machines = null; // the copy's machines are its own, made when it is created
        created = started = enabledState = destroyQueued = activeAndEnabledState = false;
        IsDestroyed = false;
        updateSlot = afterSlot = physicsSlot = guiSlot = -1;
    }

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}

[Flags]
internal enum LifeFlags
{
    None = 0,
    Update = 1,
    AfterUpdate = 2,
    PhysicsStep = 4,
    Gui = 8,
}
