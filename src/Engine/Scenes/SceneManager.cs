namespace DustCommando.Engine;

/// <summary>One entry of the build list: a scene name and the code that builds its contents.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>A scene loading in the background. Activation waits until <see cref="AllowActivation"/> is set.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneEntry entry, int index) { Entry = entry; Index = index; }
    internal SceneEntry Entry { get; }
    internal int Index { get; }
    /// <summary>0..1; stops at 0.9 while activation is held back, reaches 1 when the scene is live.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public string SceneName => Entry.Name;
}

/// <summary>
/// The build list and the scene that is loaded. Loads happen at the end of a frame; the old
/// scene's objects are destroyed except those kept across scene changes.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes to reach 0.9 when nothing else holds it.</summary>
    public const int BackgroundLoadFrames = 6;

    private readonly GameHost host;
    private readonly List<SceneEntry> buildList = new();
    private SceneLoad? pendingNow;
    private SceneLoad? background;
    private int backgroundFrames;
    private bool anyActivated;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        Persistent = new Scene(host, "(kept)", -1, live: true);
        Templates = new Scene(host, "(templates)", -1, live: false);
        Active = new Scene(host, "(empty)", -1, live: true);
    }

    /// <summary>The scene that is loaded now.</summary>
    public Scene Active { get; private set; }
    /// <summary>Holds objects that survive scene changes.</summary>
    public Scene Persistent { get; }
    /// <summary>Holds templates: objects that are never live and are only copied.</summary>
    public Scene Templates { get; }
    public IReadOnlyList<SceneEntry> BuildList => buildList;
    public IEnumerable<Scene> LiveScenes { get { yield return Persistent; yield return Active; } }
    /// <summary>Raised after a scene has loaded and its components were created and enabled.</summary>
    public event Action<Scene>? Loaded;
    /// <summary>Raised just before a scene's objects are destroyed.</summary>
    public event Action<Scene>? Unloading;

    public void Register(string name, Action<Scene> build)
    {
        if (buildList.Exists(e => e.Name == name)) throw new ArgumentException($"scene '{name}' is already in the build list");
        buildList.Add(new SceneEntry(name, build));
    }

    public int IndexOf(string name) => buildList.FindIndex(e => e.Name == name);
    public bool Has(string name) => IndexOf(name) >= 0;

    private SceneLoad Resolve(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' in the build list");
        return new SceneLoad(buildList[i], i);
    }

    private SceneLoad Resolve(int index)
    {
        if (index < 0 || index >= buildList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene at build index {index}");
        return new SceneLoad(buildList[index], index);
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void Load(string name) => pendingNow = Resolve(name);
    public void Load(int index) => pendingNow = Resolve(index);

    /// <summary>Starts loading a scene in the background; it becomes active once loaded and allowed.</summary>
    public SceneLoad LoadInBackground(string name) => StartBackground(Resolve(name));
    public SceneLoad LoadInBackground(int index) => StartBackground(Resolve(index));

    private SceneLoad StartBackground(SceneLoad load)
    {
        background = load;
        backgroundFrames = 0;
        return load;
    }

    /// <summary>Loads a scene right now (for hosts and tests before the first frame).</summary>
    public void LoadImmediately(string name) => Activate(Resolve(name));
    public void LoadImmediately(int index) => Activate(Resolve(index));

    /// <summary>Applies a pending load; called by the host at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        if (background != null)
        {
            backgroundFrames++;
            bool loaded = backgroundFrames >= BackgroundLoadFrames;
            background.Progress = loaded ? 0.9f : 0.9f * backgroundFrames / BackgroundLoadFrames;
            if (loaded && background.AllowActivation)
            {
                var b = background;
                background = null;
                Activate(b);
            }
        }
        if (pendingNow != null)
        {
            var p = pendingNow;
            pendingNow = null;
            Activate(p);
        }
    }

    private void Activate(SceneLoad load)
    {
        var old = Active;
        Unloading?.Invoke(old);
        // the run's chance goes on in the new scene: its streams are not the last scene's again
        if (anyActivated) RunRandom.Of(host).NextScene();
        anyActivated = true;
        host.DestroySceneNow(old);
        old.IsUnloaded = true;
        host.Settings?.Flush();
        // a new scene starts with a free cursor and nothing held; a scene that wants the cursor locks it
        host.Input.CursorLocked = false;
        host.Input.ReleaseAll();

        var scene = new Scene(host, load.Entry.Name, load.Index, live: true) { Building = true };
        Active = scene;
        try { load.Entry.Build(scene); }
        catch (Exception e)
        {
            host.Log.Write($"Scene '{scene.Name}' could not be built: {e.Message}");
            throw;
        }
        scene.Building = false;
        var batch = new List<Component>();
        foreach (var o in scene.AllObjects())
        {
            o.RefreshActiveAfterBuild();
            batch.AddRange(o.components);
        }
        host.Clock.MarkSceneLoaded();
        host.Life.CreateBatch(batch);
        load.Progress = 1;
        load.IsDone = true;
        Loaded?.Invoke(scene);
    }
}
