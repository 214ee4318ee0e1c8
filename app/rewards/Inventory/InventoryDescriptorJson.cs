using System.Text.Json;
using System.Text.Json.Serialization;
using Velk;
using Velk.Core;
using Velk.Core.Inventory;

namespace Wumblet.App.Rewards
{
    /// <summary>The inventory descriptor's JSON reader, generated at build time (item types written by name).</summary>
    [JsonSourceGenerationOptions(UseStringEnumConverter = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(InventoryDescriptor))]
    internal sealed partial class InventoryDescriptorJson : JsonSerializerContext
    {
    }
}
