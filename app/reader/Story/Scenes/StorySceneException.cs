namespace Tallowick.Book;

/// <summary>A story-scene file that cannot be built: the message says where and why.</summary>
public sealed class StorySceneException(string message) : Exception(message);
