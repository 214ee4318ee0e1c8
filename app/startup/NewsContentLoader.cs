using Wumblet.Engine;

/// <summary>Placeholder component of the news scenes; it does nothing.</summary>
public sealed class NewsContentLoader : Behaviour { }
