/*
 * Tests how InventoryManager picks a reward, when it grants one and what the start-up loads. Each
 * test creates an AppTestHost before it touches the shared InventoryManager instance, and most
 * give it a small descriptor of their own. The first reward is fixed, later ones depend on the
 * weights, and ItemType.Count stands for no item.
 */
using Tallowick.Core;
using Velk.Core.Inventory;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;

namespace Wumblet.App.Tests.Character;

public class RewardDrawTests
{
    /// <summary>
    /// Goes through JSON so that the descriptor is read by Parse, with each type written as its
    /// enum name.
    /// </summary>
    private static InventoryDescriptor Descriptor(float yield, int max, params (ItemType type, float weight)[] items) =>
        InventoryDescriptor.Parse(System.Text.Json.JsonSerializer.Serialize(new
        {
            yieldValue = yield,
            maxItemInInventory = max,
            items = items.Select(i => new { type = i.type.ToString(), randWeight = i.weight }).ToArray(),
        }));

    [Fact]
    public void TheFirstRewardIsTheDuckWhateverTheWeightsAndLaterOnesAreDrawnByWeight()
    {
        using var app = new AppTestHost();
        var inventory = InventoryManager.Instance;
        inventory.SetDescriptor(Descriptor(1f, 50, (ItemType.FruitApple, 1f), (ItemType.FruitPlum, 0f), (ItemType.FruitOrange, 3f)));
        // The duck is not even in the descriptor, so this first reward cannot come from the
        // weighted draw.
        Assert.Equal(ItemType.SpecialDuck, inventory.AddRandomItem());
        var drawn = new HashSet<ItemType>();
        // Weights 1 and 3 give the apple one draw in four, so 40 draws miss it about once in
        // 100,000 runs. The plum, with weight 0, must not turn up.
        for (int i = 0; i < 40; i++) drawn.Add(inventory.AddRandomItem());
        Assert.Equal(new HashSet<ItemType> { ItemType.FruitApple, ItemType.FruitOrange }, drawn);
        Assert.Equal(41, inventory.GetItems().Count);
        Assert.True(inventory.NewItem);
        // Reading NewItem clears it, so the second read is false.
        Assert.False(inventory.NewItem);
    }

    [Fact]
    public void ADrawAlwaysYieldsAnItemAndNeverCount()
    {
        using var app = new AppTestHost();
        // Marks the duck as already given, so the very first draw here goes by the descriptor.
        StoredSettings.SetInt(InventoryManager.FirstTimeDuckKey, 1);
        var inventory = InventoryManager.Instance;
        // With a total weight of 0 the walk never brings r below 0 on its own: the last description walked is taken.
        inventory.SetDescriptor(Descriptor(1f, 50, (ItemType.FruitPear, 0f), (ItemType.JunkFoodCheese, 0f)));
        for (int i = 0; i < 10; i++)
            Assert.Contains(inventory.AddRandomItem(), new[] { ItemType.FruitPear, ItemType.JunkFoodCheese });
        Assert.Equal(10, inventory.GetItems().Count);

        // Only a descriptor without any food gives Count, and nothing is added.
        inventory.SetDescriptor(Descriptor(1f, 50));
        Assert.Equal(ItemType.Count, inventory.AddRandomItem());
        Assert.Equal(10, inventory.GetItems().Count);
    }

    /// <summary>
    /// The comparison is strict: with a maximum of 2, holding 1 grants and holding 2 does not, and
    /// a maximum of 0 grants nothing. The yield is 1 throughout, so that only the limit decides.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, false)]
    [InlineData(0, 0, false)]
    public void TheBasketGrantsOnlyWhileItHoldsFewerThanItsMaximum(int max, int held, bool granted)
    {
        using var app = new AppTestHost();
        var inventory = InventoryManager.Instance;
        inventory.SetDescriptor(Descriptor(1f, max, (ItemType.FruitApple, 1f)));
        for (int i = 0; i < held; i++) inventory.AddItem(ItemType.FruitApple);
        Assert.Equal(granted, inventory.WillAddItem());
    }

    [Fact]
    public void TheBuiltInDescriptorDescribesEveryStorableTypeAndTheStartUpLoadsTheBasket()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        Assert.True(InventoryManager.HasInstance);
        Assert.True(app.Logs.Contains("GameLoader::InitializeInventory - InventoryManager"));
        var descriptor = InventoryManager.Instance.Descriptor;
        // Count is left out because it is the value for no item and needs no template.
        foreach (var type in Enum.GetValues<ItemType>().Where(t => t != ItemType.Count))
            Assert.NotNull(descriptor.GetTemplate(type));
        Assert.Equal(0.7f, descriptor.yieldValue);
    }
}
