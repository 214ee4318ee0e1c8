namespace Tallowick.SOTools;

/// <summary>The text form of <see cref="ParamGameEvent{T}"/>.</summary>
public class StringGameEvent : ParamGameEvent<string> { }
