using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>One behaviour keyword of an actor and the calls that play it.</summary>
public record struct ActorAction(string keyword, List<StoryCall> events);
