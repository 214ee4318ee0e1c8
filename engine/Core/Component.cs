using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wumblet.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="Engine.GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set { if (_gameObject is not null) _gameObject.Name = value; else base.Name = value; }
    }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>The runtime of this component's object.</summary>
    public EngineRuntime Runtime => GameObject.Runtime;
    internal override EngineRuntime? OwnRuntime => _gameObject?.Runtime;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Calls the method by name on the components of this component's object (<see cref="GameObject.SendMessage(string, MessageOptions)"/>).</summary>
    public int SendMessage(string methodName, MessageOptions options = MessageOptions.None) => GameObject.SendMessage(methodName, options);
    public int SendMessage(string methodName, object? value, MessageOptions options = MessageOptions.None) => GameObject.SendMessage(methodName, value, options);

    /// <summary>Calls the method by name on the components of this object and its descendants.</summary>
    public int BroadcastMessage(string methodName, MessageOptions options = MessageOptions.None) => GameObject.BroadcastMessage(methodName, options);
    public int BroadcastMessage(string methodName, object? value, MessageOptions options = MessageOptions.None) => GameObject.BroadcastMessage(methodName, value, options);

    /// <summary>Calls the method by name on the components of this object and its ancestors.</summary>
    public int SendMessageUpwards(string methodName, MessageOptions options = MessageOptions.None) => GameObject.SendMessageUpwards(methodName, options);
    public int SendMessageUpwards(string methodName, object? value, MessageOptions options = MessageOptions.None) => GameObject.SendMessageUpwards(methodName, value, options);

    /// <summary>Called once, right after the component was attached (or when its object first becomes active).</summary>
    internal virtual void InternalCreated() { }
    internal virtual void InternalDestroyed() { }
    internal virtual void InternalActiveChanged(bool active) { }
}

/// <summary>
/// A component with an enabled flag, lifecycle callbacks and time-sliced routines.
/// Order: Awake (inside AddComponent) → OnEnable → Start (next frame, before the first Update) →
/// FixedUpdate / Update / LateUpdate each frame → OnDisable → OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    /// <summary>Waiting in the deferred-enable list of a scene build (so the list is never searched).</summary>
    internal bool EnableDeferred;
    internal CallbackFlags Flags;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed) return;
            if (value && GameObject.ActiveInHierarchy) Runtime.Behaviours.Enable(this);
            else if (!value && EnabledCalled) Runtime.Behaviours.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && EnabledCalled && !IsDestroyed;

    // Lifecycle callbacks (override what you need).
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallOnApplicationFocus(bool f) => OnApplicationFocus(f);

    /// <summary>Starts a time-sliced routine on this component; its first step runs before this call returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(routine, this);

    public void StopCoroutine(Coroutine? handle) => handle?.Stop();

    /// <summary>Stops the routine started from this enumerator object.</summary>
    public void StopCoroutine(IEnumerator routine) => Runtime.Coroutines.StopEnumerator(routine, this);

    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (while this component lives).</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>
    /// Calls this behaviour's method <paramref name="methodName"/> (no parameters) after <paramref name="time"/>
    /// seconds of scaled game time (never in this frame). It still runs while the behaviour is disabled or its object
    /// inactive; <see cref="CancelInvoke()"/> or destroying the object cancels it. A name with no such method is
    /// logged as an error and nothing is scheduled.
    /// </summary>
    public void Invoke(string methodName, float time) => ScheduleInvoke(methodName, time, -1f);

    /// <summary>Like <see cref="Invoke(string, float)"/>, then again every <paramref name="repeatRate"/> seconds
    /// (on a fixed beat from the first call; at most once a frame) until cancelled.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (!(repeatRate > 0f))
        {
            Log.Error($"InvokeRepeating '{methodName}' on '{Name}': the repeat rate must be above 0 (was {repeatRate.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
            return;
        }
        ScheduleInvoke(methodName, time, repeatRate);
    }

    /// <summary>Cancels every pending delayed call by name of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Coroutines.CancelInvokes(this, null);

    /// <summary>Cancels the pending delayed calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Runtime.Coroutines.CancelInvokes(this, methodName);

    /// <summary>True while a delayed call by name of this behaviour is pending.</summary>
    public bool IsInvoking() => Runtime.Coroutines.IsInvoking(this, null);

    /// <summary>True while a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.Coroutines.IsInvoking(this, methodName);

    private void ScheduleInvoke(string methodName, float time, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsDestroyed || IsDestroyPending) return;
        var method = MethodsByName.Find(GetType(), methodName, null, hasArgument: false);
        if (method is null)
        {
            Log.Error($"Invoke: '{Name}' ({GetType().Name}) has no method '{methodName}' without parameters");
            return;
        }
        Runtime.Coroutines.StartInvoke(InvokeByName(method, time, repeatRate), this, methodName);
    }

    private IEnumerator InvokeByName(MethodInfo method, float time, float repeatRate)
    {
        var clock = Runtime.Time;
        double due = clock.TimeAsDouble + Math.Max(0f, time);
        while (true)
        {
            // Waits until the due time; a wait of 0 still resumes on the next frame.
            yield return new WaitForGameTime(due);
            MethodsByName.Call(this, method, null);
            if (repeatRate <= 0f) yield break;
            due += repeatRate;
            if (due < clock.TimeAsDouble) due = clock.TimeAsDouble; // a long frame: no burst of catch-up calls
        }
    }

    internal override void InternalCreated()
    {
        Flags = CallbackFlagsCache.For(GetType());
    }
}

[Flags]
internal enum CallbackFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}

internal static class CallbackFlagsCache
{
    private static readonly ConcurrentDictionary<Type, CallbackFlags> Cache = new();

    public static CallbackFlags For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var f = CallbackFlags.None;
        if (Overrides(type, "Update")) f |= CallbackFlags.Update;
        if (Overrides(type, "LateUpdate")) f |= CallbackFlags.LateUpdate;
        if (Overrides(type, "FixedUpdate")) f |= CallbackFlags.FixedUpdate;
        if (Overrides(type, "Start")) f |= CallbackFlags.Start;
        return f;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
