using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>Something that hears a <see cref="GameEvent"/>.</summary>
public interface IEventListener
{
    GameEvent? gameEvent { get; set; }
    void RegisterListener();
    void UnregisterListener();
    void OnEventRaised();
}

/// <summary>Something that hears a <see cref="ParamGameEvent{T}"/>.</summary>
public interface IParamEventListener<T>
{
    ParamGameEvent<T>? gameEvent { get; set; }
    void RegisterListener();
    void UnregisterListener();
    void OnEventRaised(T filterData);
}

/// <summary>
/// A shared event asset: any number of listeners subscribe; a raise calls them from the last registered to the first.
/// </summary>
public class GameEvent
{
    private readonly List<IEventListener> listeners = new();

    public IReadOnlyList<IEventListener> Listeners => listeners;

    public void RegisterListener(IEventListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void UnregisterListener(IEventListener listener) => listeners.Remove(listener);

    public void Raise()
    {
        // Walked from the end, re-reading the list, so a listener may unregister itself while being called.
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            try { listeners[i].OnEventRaised(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A shared event asset that carries a value; the same listener may register more than once.</summary>
public class ParamGameEvent<T>
{
    private readonly List<IParamEventListener<T>> listeners = new();

    public IReadOnlyList<IParamEventListener<T>> Listeners => listeners;

    public void RegisterListener(IParamEventListener<T> listener) => listeners.Add(listener);

    public void UnregisterListener(IParamEventListener<T> listener) => listeners.Remove(listener);

    public void Raise(T filterData)
    {
        Log.Info("Raising Game Event for: " + (filterData?.ToString() ?? ""));
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            try { listeners[i].OnEventRaised(filterData); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>The text form of <see cref="ParamGameEvent{T}"/>.</summary>
public class StringGameEvent : ParamGameEvent<string> { }

/// <summary>Scene component that runs its bound responses when its event is raised (while enabled).</summary>
public class GameEventListener : Behaviour, IEventListener
{
    public GameEvent? _gameEvent;
    public List<Action> Response = new();

    public GameEvent? gameEvent
    {
        get => _gameEvent;
        set => _gameEvent = value;
    }

    protected override void OnEnable() => RegisterListener();

    protected override void OnDisable() => UnregisterListener();

    public void RegisterListener() => _gameEvent?.RegisterListener(this);

    public void UnregisterListener() => _gameEvent?.UnregisterListener(this);

    public virtual void OnEventRaised()
    {
        foreach (var response in Response.ToArray()) response();
    }
}
