using System.Text.Json;
using System.Text.Json.Serialization;
using Wumblet.Engine;
using Wumblet.App.Rewards;

namespace Velk.Core.Inventory
{
    /// <summary>
    /// The food kinds a reward draw can give, with their weights, the grant probability and the basket's capacity
    /// test; authored in the app's data at <see cref="ResourcePath"/> (JSON). Each description names the food model
    /// that the character scenes build for it.
    /// </summary>
    public sealed class InventoryDescriptor
    {
        public const string ResourcePath = "Data/Descriptors/InventoryDescriptor.json";

        public enum ItemType
        {
            FruitApple = 0,
            FruitPear = 1,
            FruitPlum = 2,
            FruitStrawberry = 3,
            FruitOrange = 4,
            JunkFoodPickle = 5,
            JunkFoodCheese = 6,
            JunkFoodCupcake = 7,
            JunkFoodChocolateCake = 8,
            FruitPumpkin = 9,
            JunkFoodSausage = 10,
            SpecialDuck = 11,
            EasterEgg = 12,
            Count = 13,
        }

        public sealed class ItemDescription
        {
            public ItemType type { get; set; }

            /// <summary>Name of the food model built for this type (the type's name when empty).</summary>
            public string template { get; set; } = "";
            public float randWeight { get; set; }
            public float normalisedProbability { get; set; }
        }

        public float yieldValue { get; set; } = 0.7f;
        public int maxItemInInventory { get; set; } = 10;
        public ItemDescription[] items { get; set; } = Array.Empty<ItemDescription>();
        public float totalWeight { get; set; }

        /// <summary>The template name of the first description of that type, or null.</summary>
        public string? GetTemplate(ItemType type)
        {
            foreach (var d in items)
                if (d.type == type) return string.IsNullOrEmpty(d.template) ? type.ToString() : d.template;
            return null;
        }

        /// <summary>Recomputes <see cref="totalWeight"/> and every normalised probability.</summary>
        public void Recompute()
        {
            totalWeight = 0f;
            foreach (var d in items) totalWeight += d.randWeight;
            foreach (var d in items) d.normalisedProbability = totalWeight > 0f ? d.randWeight / totalWeight : 0f;
        }

        public static InventoryDescriptor Parse(string json)
        {
            var d = JsonSerializer.Deserialize(json, InventoryDescriptorJson.Default.InventoryDescriptor) ?? throw new InvalidDataException("empty inventory descriptor");
            d.items ??= Array.Empty<ItemDescription>();
            d.Recompute();
            return d;
        }

        /// <summary>Loads the built-in descriptor; a missing or broken file is logged and gives an empty descriptor.</summary>
        public static InventoryDescriptor Load()
        {
            var text = AppData.LoadText(ResourcePath);
            if (text is null)
            {
                Log.Error("InventoryDescriptor - missing " + ResourcePath + "; no food can be drawn");
                return new InventoryDescriptor();
            }
            try { return Parse(text); }
            catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
            {
                Log.Error("InventoryDescriptor - cannot read " + ResourcePath + ": " + e.Message);
                return new InventoryDescriptor();
            }
        }
    }
}
