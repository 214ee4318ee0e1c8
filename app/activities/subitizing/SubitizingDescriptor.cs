using System.Numerics;
using Velk.Core.Behaviours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using InventoryItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;
using Wumblet.App.Activities.Subitizing;

namespace Velk.Subitizing
{
    /// <summary>The foods the subitizing cards show and the trap door drops, and the rounds of the very first play.</summary>
    public sealed class SubitizingDescriptor
    {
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
            Count = 9,
        }

        public sealed class ItemDescription
        {
            public ItemType type;
            /// <summary>Makes one piece of the food at a position (the food's template).</summary>
            public Func<Vector3, WumbletFood?>? template;
            public Sprite? sprite;
            public AudioClip? voSingle;
            public AudioClip? voMultiple;
        }

        public readonly record struct ItemAmount(ItemType type, int amount);

        public ItemDescription[] items = Array.Empty<ItemDescription>();
        public ItemAmount[] firstRun = Array.Empty<ItemAmount>();

        public ItemDescription? GetItemDescription(ItemType type) => items.FirstOrDefault(i => i.type == type);
        public Func<Vector3, WumbletFood?>? GetTemplate(ItemType type) => GetItemDescription(type)?.template;
        public Sprite? GetSprite(ItemType type) => GetItemDescription(type)?.sprite;

        /// <summary>
        /// The stage's own descriptor: every food of the type list with its model and card picture, and a first run
        /// that counts up from one (an easy start).
        /// </summary>
        public static SubitizingDescriptor CreateDefault()
        {
            var d = new SubitizingDescriptor();
            d.items = Enumerable.Range(0, (int)ItemType.Count).Select(i =>
            {
                var type = (ItemType)i;
                return new ItemDescription
                {
                    type = type,
                    template = p => FoodModels.Create((InventoryItemType)(int)type, p),
                    sprite = FoodIcons.Sprite(type),
                };
            }).ToArray();
            d.firstRun = new[]
            {
                new ItemAmount(ItemType.FruitApple, 1), new ItemAmount(ItemType.FruitStrawberry, 2), new ItemAmount(ItemType.FruitOrange, 3),
                new ItemAmount(ItemType.FruitPear, 4), new ItemAmount(ItemType.JunkFoodCupcake, 5),
            };
            return d;
        }
    }
}
