using System.Collections;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace DustCommando.Engine;

/// <summary>What a host is made of; every outside piece can be swapped for tests.</summary>
public sealed class HostOptions
{
    public IRealClock? RealClock { get; init; }
    public IAudioClock? AudioClock { get; init; }
    public PlatformLog? Log { get; init; }
    public StoredSettings? Settings { get; init; }
    public ISystemFacts? System { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    /// <summary>Frame time used when the host steps itself headless (seconds).</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
    /// <summary>Screen size in pixels (the UI scales from the 1280×720 reference).</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
}

/// <summary>
/// The engine instance: clocks, scenes, component life, timed calls, routines, physics, audio, UI,
/// input, stored settings and system facts, and the frame loop that drives them all.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The host the game runs in; scene singletons and class-wide helpers reach the engine through it.</summary>
    /// <remarks>Per thread, so tests that each run a host on their own thread cannot see each other's.</remarks>
    public static GameHost? Current { get => current; private set => current = value; }

    [ThreadStatic] private static GameHost? current;

    private readonly List<(SceneObject obj, double at)> timedDestroys = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly float headlessFrameTime;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        var real = options.RealClock ?? new ManualClock();
        var audioBackend = options.AudioBackend ?? new SilentAudioBackend();
        // with a device the audio clock is the device's own, so scheduled sounds stall when it does
        Clock = new GameClock(real, options.AudioClock ?? AudioSystem.ClockFor(audioBackend, real));
        Log = options.Log ?? new PlatformLog();
        Life = new Life(this);
        Scheduler = new Scheduler(Clock, ReportError);
        Routines = new Routines(Clock, ReportError);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this, audioBackend);
        Ui = new UiSystem(this) { ScreenSize = options.ScreenSize };
        Gui = new ImmediateGui(Ui);
        Settings = options.Settings;
        System = options.System ?? new DefaultSystemFacts();
        headlessFrameTime = options.HeadlessFrameTime;
        Current = this;
    }

    public GameClock Clock { get; }
    /// <summary>What the last frame cost (its parts, draw calls, allocations per second).</summary>
    public FrameStats Stats { get; } = new();
    /// <summary>The run's services (the game's outside services, the packages' live lists), this host's own.</summary>
    public HostServices Services { get; } = new();
    public PlatformLog Log { get; }
    public Life Life { get; }
    /// <summary>What the renderer draws this frame: enabled meshes, lights, particles and lines on live objects.</summary>
    public DrawnComponents Drawn { get; } = new();
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public ImmediateGui Gui { get; }
    /// <summary>The player's stored settings (null only in bare engine tests).</summary>
    public StoredSettings? Settings { get; set; }
    public ISystemFacts System { get; set; }
    /// <summary>Full screen, vsync, frame-rate cap and render quality, as the window should apply them.</summary>
    public DisplaySettings Display { get; } = new();
    /// <summary>Set by quit: the host loop stops after this frame.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>True while the app is out of focus (a full-screen ad on a phone, an alt-tab here).</summary>
    public bool AppPaused { get; private set; }
    /// <summary>Errors that components threw; the frame goes on without them.</summary>
    public int ErrorCount { get; private set; }

    public Scene ActiveScene => Scenes.Active;

    /// <summary>Makes this host the current one (tests that keep two hosts switch between them).</summary>
    public void MakeCurrent() => Current = this;

    // ---- frame loop ----

    /// <summary>Runs one frame. <paramref name="frameTime"/> fixes its length; null reads the real clock.</summary>
    public void Frame(float? frameTime = null)
    {
        Current = this;
        long began = Stopwatch.GetTimestamp();
        int steps = Clock.BeginFrame(frameTime);
        Input.BeginFrame();
        Ui.ProcessPointer(Input);
        Life.RunStarts();
        float dt = Clock.DeltaTime;
        long physicsBegan = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            Clock.MarkFixedStep(i);
            Clock.InPhysicsStep = true;
            Life.RunPhysicsSteps();
            Routines.Run(RoutinePhase.Physics);
            Physics.Step(GameClock.FixedStep);
            Clock.InPhysicsStep = false;
        }
        long physicsTicks = Stopwatch.GetTimestamp() - physicsBegan;
        Life.RunStarts();
        Life.RunUpdates();
        Scheduler.RunDue();
        Routines.Run(RoutinePhase.Frame);
        Audio.Update();
        Animator.UpdateAll(this, dt);
        Tweens.Update(Clock);
        Life.RunAfterUpdates();
        Routines.Run(RoutinePhase.EndOfFrame);
        Ui.Layout();
        EndOfFrame();
        Settings?.Tick(Clock.RealTimeSinceStartup);
        Stats.HostFrame(Stopwatch.GetTimestamp() - began, physicsTicks);
    }

    /// <summary>Runs <paramref name="frames"/> frames of the headless frame time.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            if (Clock.Real is ManualClock m) m.Advance(headlessFrameTime);
            Frame(headlessFrameTime);
        }
    }

    /// <summary>Steps the game by <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds, moving a manual real clock along.</summary>
    public void Step(float seconds, float frame = 1f / 60f)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / frame));
        for (int i = 0; i < n; i++)
        {
            if (Clock.Real is ManualClock m) m.Advance(frame);
            Frame(frame);
        }
    }

    /// <summary>Runs the immediate-mode GUI pass and returns the UI draw list for this frame.</summary>
    public UiDrawList DrawUi()
    {
        Ui.BeginDraw();
        Ui.DrawRetained();
        Gui.BeginPass(Input);
        Life.RunGui(Gui);
        Gui.EndPass();
        return Ui.DrawList;
    }

    private void EndOfFrame()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
            if (timedDestroys[i].at <= Clock.TimeAsDouble)
            {
                Destroy(timedDestroys[i].obj);
                timedDestroys.RemoveAt(i);
            }
        ApplyDestroys();
        Scenes.EndOfFrame();
    }

    private void ApplyDestroys()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                Life.DestroyNow(c);
                c.Owner.components.Remove(c);
            }
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyObjectNow(o);
        }
    }

    // ---- objects ----

    /// <summary>Destroys an object and its subtree at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        if (delay > 0) { timedDestroys.Add((obj, Clock.TimeAsDouble + delay)); return; }
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.destroyQueued) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // children first, deepest first, then this one's components
        for (int i = o.ChildCount - 1; i >= 0; i--) DestroyObjectNow(o.GetChild(i));
        if (o.ActiveInHierarchy) { o.SetActiveInHierarchyFalseForDestroy(); }
        foreach (var c in o.components.ToArray()) Life.DestroyNow(c);
        o.IsDestroyed = true;
        o.DetachForDestroy();
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var r in scene.Roots.ToArray()) DestroyObjectNow(r);
        timedDestroys.RemoveAll(t => t.obj.Scene == scene);
        destroyQueue.RemoveAll(o => o.Scene == scene);
    }

    /// <summary>Keeps an object (a root) across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Persistent) return;
        root.Scene.RemoveRoot(root);
        root.MoveToSceneInternal(Scenes.Persistent);
        Scenes.Persistent.AddRoot(root);
        root.Persistent = true;
    }

    /// <summary>Makes a template: an object that never runs and is only copied by <see cref="Instantiate(SceneObject)"/>.</summary>
    public SceneObject CreateTemplate(string name) => Scenes.Templates.CreateObject(name);

    /// <summary>Copies an object and its subtree into the active scene; references inside the copy point at the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Clone(template, parent, position, rotation);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template) => Clone(template, null, template.Position, template.Rotation);

    private SceneObject Clone(SceneObject template, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var target = parent?.Scene ?? (Scenes.Active.IsLive ? Scenes.Active : Scenes.Persistent);
        var building = target.Building;
        target.Building = true; // hold life until the whole copy exists and is wired
        SceneObject copy;
        try
        {
            copy = CloneTree(template, parent, target, map);
            copy.Position = position;
            copy.Rotation = rotation;
            foreach (var (orig, clone) in map)
                if (clone is Component cc) Remap(cc, map);
            foreach (var (orig, clone) in map)
                if (clone is Component cc) cc.OnCloned((Component)orig);
        }
        finally { target.Building = building; }
        if (!building)
        {
            var batch = new List<Component>();
            foreach (var o in copy.SelfAndDescendants()) batch.AddRange(o.components);
            copy.RefreshActive();
            Life.CreateBatch(batch);
        }
        return copy;
    }

    private SceneObject CloneTree(SceneObject src, SceneObject? parent, Scene target, Dictionary<object, object> map)
    {
        var o = target.CreateObject(src.Name, parent);
        map[src] = o;
        o.Tag = src.Tag;
        o.LayerRaw = src.Layer;
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) o.SetActiveSelfRaw(false);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetForClone();
            cc.Owner = o;
            cc.lifeFlags = Life.FlagsOf(cc.GetType());
            o.components.Add(cc);
            map[c] = cc;
        }
        foreach (var ch in src.Children) CloneTree(ch, o, target, map);
        return o;
    }

    private static readonly Dictionary<Type, FieldInfo[]> refFields = new();

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type on the walk is a component class, and the annotation on Component keeps the fields of each.")]
    private static FieldInfo[] RefFields([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (refFields)
        {
            if (refFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = fi.FieldType;
                    if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft)
                        || ft.IsArray
                        || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                        || (!ft.IsValueType && ft != typeof(string) && !ft.IsArray && !typeof(Delegate).IsAssignableFrom(ft) && ft.Namespace?.StartsWith("System") != true))
                        list.Add(fi);
                }
            f = list.ToArray();
            refFields[t] = f;
            return f;
        }
    }

    private static bool IsRefType(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Points a copied component's references into its own copy; references outside stay as they are.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "The list's type is a List<T> the program made, and List<T>'s parameterless constructor is kept by the DynamicDependency.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in RefFields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is SceneObject or Component)
            {
                if (map.TryGetValue(v, out var nv)) f.SetValue(c, nv);
            }
            else if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                // only one-dimensional arrays of objects can hold scene references; grids of numbers are just copied
                if (copy.Rank == 1 && !arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var ne)) copy.SetValue(ne, i);
                    }
                f.SetValue(c, copy);
            }
            // lists and arrays are copied so the copy can change its own without touching the template
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var ne) ? ne : e);
                f.SetValue(c, copy);
            }
            else if (v is ICloneableData data)
            {
                f.SetValue(c, data.CloneData(o => map.TryGetValue(o, out var n) ? n : o));
            }
        }
    }

    // ---- app focus and quitting ----

    /// <summary>The window lost (true) or regained (false) focus; components hear it as app pause and resume.</summary>
    public void SetAppPaused(bool paused)
    {
        if (AppPaused == paused) return;
        AppPaused = paused;
        if (paused) Settings?.Flush();
        Life.BroadcastAppPause(paused);
    }

    public void Quit()
    {
        QuitRequested = true;
        Settings?.Flush();
        System.OnQuit();
    }

    internal void ReportError(Component c, string step, Exception e)
    {
        ErrorCount++;
        Log.Write($"Error in {c.GetType().Name} on '{c.Owner?.Name}' during {step}: {e.GetType().Name}: {e.Message}");
        LastError = e;
    }

    /// <summary>The last error a component threw (tests assert there was none).</summary>
    public Exception? LastError { get; private set; }

    public void Dispose()
    {
        Settings?.Flush();
        Audio.Dispose();
        Physics.Dispose();
        if (Current == this) Current = null;
    }

    // ---- look-ups across the live scenes ----

    public SceneObject? Find(string name) => Scenes.Active.Find(name) ?? Scenes.Persistent.Find(name);
    public SceneObject? FindWithTag(string tag) => Scenes.Active.FindWithTag(tag) ?? Scenes.Persistent.FindWithTag(tag);
    public T? FindComponent<T>(bool includeInactive = false) where T : class =>
        Scenes.Active.FindComponent<T>(includeInactive) ?? Scenes.Persistent.FindComponent<T>(includeInactive);
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var l = Scenes.Active.FindComponents<T>(includeInactive);
        l.AddRange(Scenes.Persistent.FindComponents<T>(includeInactive));
        return l;
    }
}

/// <summary>Data held by a component that holds scene references of its own and must be copied with it.</summary>
public interface ICloneableData
{
    object CloneData(Func<object, object> remap);
}
