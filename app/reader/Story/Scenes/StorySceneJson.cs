using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>The story file's JSON reader, generated at build time (comments and trailing commas allowed).</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StorySceneData))]
internal sealed partial class StorySceneJson : JsonSerializerContext
{
}
