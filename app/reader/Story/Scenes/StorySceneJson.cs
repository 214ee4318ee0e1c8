using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Book;

/// <summary>The story file's JSON reader, generated at build time (comments and trailing commas allowed).</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StorySceneData))]
internal sealed partial class StorySceneJson : JsonSerializerContext
{
}
