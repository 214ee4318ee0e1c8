using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velk.Core.Inventory
{
    /// <summary>The inventory descriptor's JSON reader, generated at build time (item types written by name).</summary>
    [JsonSourceGenerationOptions(UseStringEnumConverter = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(InventoryDescriptor))]
    internal sealed partial class InventoryDescriptorJson : JsonSerializerContext
    {
    }
}
