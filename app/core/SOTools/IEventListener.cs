namespace Tallowick.SOTools;

/// <summary>Something that hears a <see cref="GameEvent"/>.</summary>
public interface IEventListener
{
    GameEvent? gameEvent { get; set; }
    void RegisterListener();
    void UnregisterListener();
    void OnEventRaised();
}
