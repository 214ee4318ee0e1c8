namespace Tallowick.SOTools;

/// <summary>Something that hears a <see cref="ParamGameEvent{T}"/>.</summary>
public interface IParamEventListener<T>
{
    ParamGameEvent<T>? gameEvent { get; set; }
    void RegisterListener();
    void UnregisterListener();
    void OnEventRaised(T filterData);
}
