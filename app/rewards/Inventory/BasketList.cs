using Velk;
using Velk.Core;
using Velk.Core.Inventory;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// The earned rewards, oldest first, with the capacity and change counter that the stored record carries: a new
    /// list has capacity 0; an addition to a full list raises it to 4, then doubles it; every change adds 1 to the
    /// counter; a removal clears the vacated slot and never lowers the capacity.
    /// </summary>
    public sealed class BasketList
    {
        private InventoryDescriptor.ItemType[] slots = Array.Empty<InventoryDescriptor.ItemType>();

        public int Count { get; private set; }
        public int Capacity => slots.Length;
        public int Version { get; private set; }

        public InventoryDescriptor.ItemType this[int index] =>
            (uint)index < (uint)Count ? slots[index] : throw new ArgumentOutOfRangeException(nameof(index));

        /// <summary>The slot's stored value (0 past the items).</summary>
        public InventoryDescriptor.ItemType Slot(int index) => slots[index];

        public void Add(InventoryDescriptor.ItemType item)
        {
            if (Count == slots.Length) Array.Resize(ref slots, slots.Length == 0 ? 4 : slots.Length * 2);
            slots[Count++] = item;
            Version++;
        }

        public InventoryDescriptor.ItemType RemoveLast()
        {
            if (Count == 0) throw new InvalidOperationException("The basket is empty.");
            var item = slots[--Count];
            slots[Count] = 0;
            Version++;
            return item;
        }

        public IEnumerable<InventoryDescriptor.ItemType> Items()
        {
            for (int i = 0; i < Count; i++) yield return slots[i];
        }

        internal static BasketList Restore(InventoryDescriptor.ItemType[] slots, int count, int version) =>
            new() { slots = slots, Count = count, Version = version };
    }
}
