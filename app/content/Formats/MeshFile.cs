using System.Text.Json.Serialization;

namespace Wumblet.App.Content;

/// <summary>
/// The JSON shape of a mesh file (".mesh"): positions ([x, y] or [x, y, z]), optional uv, uv2, normals and colours
/// (one per vertex), and one list of triangle indices per sub-mesh.
/// </summary>
public sealed class MeshFile
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("vertices")] public float[][]? Vertices { get; set; }
    [JsonPropertyName("uv")] public float[][]? Uv { get; set; }
    [JsonPropertyName("uv2")] public float[][]? Uv2 { get; set; }
    [JsonPropertyName("normals")] public float[][]? Normals { get; set; }
    [JsonPropertyName("colors")] public string[]? Colors { get; set; }
    [JsonPropertyName("subMeshes")] public int[][]? SubMeshes { get; set; }
}
