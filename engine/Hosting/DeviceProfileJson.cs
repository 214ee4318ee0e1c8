using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wumblet.Engine.Hosting;

/// <summary>The device profile's JSON reader and writer, generated at build time (no reflection at run time).</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(DeviceProfile))]
internal sealed partial class DeviceProfileJson : JsonSerializerContext
{
}
