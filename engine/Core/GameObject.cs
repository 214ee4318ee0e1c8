namespace Wumblet.Engine;

/// <summary>A named node of a scene: holds a transform and components, can be switched on and off.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = "Untagged";

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, params Type[]? components)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        var rt = EngineRuntime.Current;
        rt.AssertMainThread();
        Scene = rt.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        _activeInHierarchy = true;
        if (components is not null)
            foreach (var c in components) AddComponent(c);
    }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }

    /// <summary>The runtime this object lives in (through its scene; never the thread's "current" one).</summary>
    public EngineRuntime Runtime => Scene.Runtime;
    internal override EngineRuntime? OwnRuntime => Runtime;
    public int Layer { get; set; }
    public string Tag { get => _tag; set => _tag = value ?? "Untagged"; }
    public bool CompareTag(string tag) => _tag == tag;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public GameObject GameObjectSelf => this;
    public IReadOnlyList<Component> Components => ComponentList;

    internal void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.MoveToScene(scene);
    }

    internal void SetSceneRoot(Scene scene)
    {
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(bool wasActive) => RefreshActive();

    private void RefreshActive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var rt = Runtime;
        if (now)
        {
            // Parent first, then children: components of this object wake and enable, then the children follow.
            for (int i = 0; i < ComponentList.Count; i++)
            {
                var c = ComponentList[i];
                if (c.IsDestroyed) continue;
                c.InternalActiveChanged(true);
                if (c is Behaviour b)
                {
                    if (!b.Awoken) rt.Behaviours.Awake(b);
                    if (b.Enabled && !b.EnabledCalled && !b.IsDestroyed) rt.Behaviours.Enable(b);
                }
            }
        }
        else
        {
            for (int i = 0; i < ComponentList.Count; i++)
            {
                var c = ComponentList[i];
                if (c.IsDestroyed) continue;
                c.InternalActiveChanged(false);
                if (c is Behaviour b && b.EnabledCalled) rt.Behaviours.Disable(b);
            }
        }
        // A snapshot: a child that moves among its siblings while it wakes (to the front, say) must not make the
        // walk skip the sibling that slid into its place.
        var children = Transform.ChildList;
        if (children.Count == 0) return;
        var snapshot = children.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
            if (ReferenceEquals(snapshot[i].Parent, Transform)) snapshot[i].GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        if (type == typeof(Transform)) return Transform;
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component c)
    {
        var rt = Runtime;
        rt.AssertMainThread();
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        c.Attach(this);
        ComponentList.Add(c);
        c.InternalCreated();
        if (c is Behaviour b)
        {
            if (ActiveInHierarchy)
            {
                rt.Behaviours.Awake(b);
                if (b.Enabled && !b.IsDestroyed && ActiveInHierarchy) rt.Behaviours.Enable(b);
            }
        }
        else if (ActiveInHierarchy) c.InternalActiveChanged(true);
        return c;
    }

    internal void RemoveComponent(Component c) => ComponentList.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (type.IsInstanceOfType(ComponentList[i]) && !ComponentList[i].IsDestroyed) return ComponentList[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) t.GameObject.GetComponents(list);
        return list.ToArray();
    }

    // ------------------------------------------------------------ messages by name

    /// <summary>
    /// Calls the method <paramref name="methodName"/> on every component of this object that has one (behaviours
    /// disabled or not; one without the method is skipped). An inactive object receives nothing. A receiver that
    /// throws is logged and the others still run. Returns the number of components that received it.
    /// </summary>
    public int SendMessage(string methodName, MessageOptions options = MessageOptions.None) =>
        Deliver(methodName, null, false, options, MessageReach.Self);

    /// <summary>As <see cref="SendMessage(string, MessageOptions)"/> with an argument: a method whose one parameter
    /// accepts <paramref name="value"/> is chosen, else one with no parameter.</summary>
    public int SendMessage(string methodName, object? value, MessageOptions options = MessageOptions.None) =>
        Deliver(methodName, value, true, options, MessageReach.Self);

    /// <summary>The message to this object and every descendant (active ones unless
    /// <see cref="MessageOptions.IncludeInactive"/>), parents before children.</summary>
    public int BroadcastMessage(string methodName, MessageOptions options = MessageOptions.None) =>
        Deliver(methodName, null, false, options, MessageReach.Descendants);

    public int BroadcastMessage(string methodName, object? value, MessageOptions options = MessageOptions.None) =>
        Deliver(methodName, value, true, options, MessageReach.Descendants);

    /// <summary>The message to this object and each of its ancestors (active ones), nearest first.</summary>
    public int SendMessageUpwards(string methodName, MessageOptions options = MessageOptions.None) =>
        Deliver(methodName, null, false, options, MessageReach.Ancestors);

    public int SendMessageUpwards(string methodName, object? value, MessageOptions options = MessageOptions.None) =>
        Deliver(methodName, value, true, options, MessageReach.Ancestors);

    private enum MessageReach { Self, Descendants, Ancestors }

    private int Deliver(string methodName, object? value, bool hasValue, MessageOptions options, MessageReach reach)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        Runtime.AssertMainThread();
        bool inactiveToo = (options & MessageOptions.IncludeInactive) != 0 && reach == MessageReach.Descendants;
        // The receivers are fixed before the first call: one that adds or removes components changes nothing here.
        var targets = new List<Component>();
        switch (reach)
        {
            case MessageReach.Self:
                if (ActiveInHierarchy) Collect(this, targets);
                break;
            case MessageReach.Descendants:
                CollectTree(this, targets, inactiveToo);
                break;
            case MessageReach.Ancestors:
                for (var t = Transform; t is not null; t = t.Parent)
                    if (t.GameObject.ActiveInHierarchy) Collect(t.GameObject, targets);
                break;
        }
        int received = 0;
        foreach (var c in targets)
        {
            if (c.IsDestroyed) continue;
            var m = MethodsByName.Find(c.GetType(), methodName, value, hasValue);
            if (m is null) continue;
            received++;
            MethodsByName.Call(c, m, value);
        }
        if (received == 0 && (options & MessageOptions.RequireReceiver) != 0)
            Log.Error($"SendMessage '{methodName}' to '{Name}' has no receiver");
        return received;

        static void Collect(GameObject go, List<Component> into)
        {
            foreach (var c in go.ComponentList) if (!c.IsDestroyed) into.Add(c);
        }

        static void CollectTree(GameObject go, List<Component> into, bool inactiveToo)
        {
            if (!inactiveToo && !go.ActiveInHierarchy) return;
            Collect(go, into);
            foreach (var child in go.Transform.ChildList) CollectTree(child.GameObject, into, inactiveToo);
        }
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindObject(name);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindObject(g => g.CompareTag(tag));

    /// <summary>All live components of type T in the loaded scenes (active ones unless asked).</summary>
    public static T[] FindAllInScenes<T>(bool includeInactive = false) where T : class => EngineRuntime.Current.Scenes.FindAll<T>(includeInactive);

    public static T? FindInScenes<T>(bool includeInactive = false) where T : class => EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Copies an object tree (registered template factories or existing objects).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Templates.Clone(original, parent, worldPositionStays);
}
