/*
 * Gives LaterDay the value 1 and Day5 as the state that follows.
 */
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>Garden day 4.</summary>
    public sealed class Day4 : LaterDay
    {
        public Day4(GardenManager manager) : base(manager, 1) { }

        protected override GardenState Next() => new Day5(manager);
    }
}
