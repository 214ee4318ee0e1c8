using System.Text.Json.Serialization;

namespace Wumblet.App.Content;

/// <summary>Reader and writer of mesh files, generated at build time (the native build makes no code at run time).</summary>
[JsonSourceGenerationOptions(WriteIndented = false, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(MeshFile))]
internal sealed partial class MeshJson : JsonSerializerContext
{
}
