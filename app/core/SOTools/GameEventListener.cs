/*
 * Enabling adds this component to its event's listener list and disabling removes it; a raise runs
 * the responses in list order.
 */
using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>Scene component that runs its bound responses when its event is raised (while enabled).</summary>
public class GameEventListener : Behaviour, IEventListener
{
    public GameEvent? _gameEvent;
    public List<Action> Response = new();

    public GameEvent? gameEvent
    {
        get => _gameEvent;
        // Assigning moves no registration: while enabled, unregister before the change and
        // register after it.
        set => _gameEvent = value;
    }

    protected override void OnEnable() => RegisterListener();

    protected override void OnDisable() => UnregisterListener();

    public void RegisterListener() => _gameEvent?.RegisterListener(this);

    public void UnregisterListener() => _gameEvent?.UnregisterListener(this);

    public virtual void OnEventRaised()
    {
        // Iterates a copy, so a response may edit the list; an exception skips the remaining
        // responses.
        foreach (var response in Response.ToArray()) response();
    }
}
