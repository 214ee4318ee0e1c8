using Wumblet.Engine;
using Velk.LetterTrain;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// Beside the truck's animator: its "PreDrop_" clip tells how many holders are empty, and each "Drop" clip reports,
    /// as the bed tips, the holder whose block slides off: the rearmost column first, the top block of a column first.
    /// </summary>
    public sealed class TruckTipper : Behaviour
    {
        public Truck? truck;
        /// <summary>Holders per column of the bed (the holders are numbered column by column from the rear, bottom first).</summary>
        public int layers = 2;
        private readonly List<int> order = new();
        private int next;

        /// <summary>Animation event of the "PreDrop_" clips: the holders from <c>holders − empty</c> on are empty.</summary>
        public void OnPreDrop(int empty)
        {
            int holders = truck?.blockParents.Length ?? 0;
            int loaded = Math.Clamp(holders - empty, 0, holders);
            order.Clear();
            next = 0;
            int rows = Math.Max(1, layers);
            for (int column = 0; column * rows < loaded; column++)
                for (int layer = rows - 1; layer >= 0; layer--)
                {
                    int index = column * rows + layer;
                    if (index < loaded) order.Add(index);
                }
        }

        /// <summary>Animation event of the "Drop" clip, as the bed is at its steepest.</summary>
        public void OnTip()
        {
            if (truck is null || next >= order.Count) return;
            truck.Dropped(order[next++]);
        }
    }
}
