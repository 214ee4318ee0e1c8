namespace Wumblet.Engine;

/// <summary>A loaded set of root objects, built in code by its registered builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(EngineRuntime runtime, string name, int buildIndex) { Runtime = runtime; Name = name; BuildIndex = buildIndex; }

    /// <summary>The runtime this scene belongs to (its objects and components reach it through here).</summary>
    public EngineRuntime Runtime { get; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => Roots;
    public int RootCount => Roots.Count;

    // Callers add only an object that is not a root of this scene yet (new, or just taken from a parent or another
    // scene), so the list is never searched on the way in; removal searches from the end, where new objects are.
    internal void AddRoot(GameObject go) => Roots.Add(go);
    internal void RemoveRoot(GameObject go)
    {
        int i = Roots.LastIndexOf(go);
        if (i >= 0) Roots.RemoveAt(i);
    }
    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of a scene load; the scene takes effect at the end of a frame.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string name, LoadSceneMode mode) { SceneName = name; Mode = mode; }
    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    /// <summary>When false the load waits at 0.9 progress until set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    internal int RequestFrame;
}

/// <summary>Scene registry and loader: scenes by name and build index, single and additive loads.</summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _rt;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _building;

    internal SceneManager(EngineRuntime rt)
    {
        _rt = rt;
        Persistent = new Scene(rt, "KeepAcrossScenes", -1) { IsLoaded = true };
        ActiveScene = new Scene(rt, "Untitled", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>Old scene, new scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Registers a scene builder; the order of registration gives the build index.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        if (!_builders.ContainsKey(name)) _buildOrder.Add(name);
        _builders[name] = builder;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Takes a scene out of the build (a build without one activity); false when it was not registered.</summary>
    public bool Unregister(string name)
    {
        _buildOrder.Remove(name);
        return _builders.Remove(name);
    }
    public int BuildIndexOf(string name) => _buildOrder.IndexOf(name);
    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _buildOrder.Count ? _buildOrder[buildIndex] : null;

    /// <summary>Loads a scene; it replaces the current ones at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode);
    public SceneLoadOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Request(NameOf(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex)), mode);

    /// <summary>Loads a scene over the next frames; yield the operation to wait for it.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode);

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        var scene = _loaded.Find(s => s.Name == name);
        if (scene is null) { Log.Warning($"Scene '{name}' is not loaded."); op.Complete(); return op; }
        _rt.AtEndOfFrame(() => { Unload(scene); op.Complete(); });
        return op;
    }

    private SceneLoadOperation Request(string name, LoadSceneMode mode)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        var op = new SceneLoadOperation(name, mode) { RequestFrame = _rt.Time.FrameCount };
        op.SetProgress(0.9f);
        _pending.Add(op);
        return op;
    }

    /// <summary>Applies pending loads (called at the end of each frame).</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count;)
        {
            var op = _pending[i];
            if (!op.AllowSceneActivation) { i++; continue; }
            _pending.RemoveAt(i);
            Apply(op);
        }
    }

    private void Apply(SceneLoadOperation op)
    {
        var old = ActiveScene;
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) Unload(s);
        var scene = new Scene(_rt, op.SceneName, BuildIndexOf(op.SceneName));
        _loaded.Add(scene);
        Build(scene);
        scene.IsLoaded = true;
        if (op.Mode == LoadSceneMode.Single || !old.IsLoaded)
        {
            ActiveScene = scene;
            _rt.Time.SceneLoadTime = _rt.Time.TimeAsDouble;
            SafeInvoke(() => ActiveSceneChanged?.Invoke(old, scene));
        }
        SafeInvoke(() => SceneLoaded?.Invoke(scene, op.Mode));
        op.Complete();
    }

    private void Build(Scene scene)
    {
        var previous = _building;
        _building = scene;
        try
        {
            using (_rt.Behaviours.DeferEnable())
            {
                try { _builders[scene.Name](scene); }
                catch (Exception e) { Log.Exception(e); }
                finally { _building = previous; }
            }
        }
        finally { _building = previous; }
    }

    private void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        foreach (var root in scene.Roots.ToArray()) _rt.DestroyNow(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        SafeInvoke(() => SceneUnloaded?.Invoke(scene));
    }

    internal void MakePersistent(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            Log.Warning("KeepAcrossScenes only works for root objects.");
            go = go.Transform.Root.GameObject;
        }
        if (ReferenceEquals(go.Scene, Persistent)) return;
        go.SetSceneRoot(Persistent);
    }

    private IEnumerable<Scene> AllScenes()
    {
        for (int i = 0; i < _loaded.Count; i++) yield return _loaded[i];
        yield return Persistent;
    }

    internal GameObject? FindObject(string name) => FindObject(g => g.Name == name);

    internal GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.Roots)
            {
                var f = FindIn(r, match);
                if (f is not null) return f;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (match(go)) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var f = FindIn(c.GameObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var r in s.Roots.ToArray())
                if (!r.IsDestroyed) r.GetComponentsInChildren(list, includeInactive);
        list.RemoveAll(static x => x is EngineObject e && !e.Exists());
        return list.ToArray();
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        var all = FindAll<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) Unload(s);
        foreach (var r in Persistent.Roots.ToArray()) _rt.DestroyNow(r);
    }

    private static void SafeInvoke(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
