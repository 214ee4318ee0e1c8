using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>A story-scene file that cannot be built: the message says where and why.</summary>
public sealed class StorySceneException(string message) : Exception(message);
