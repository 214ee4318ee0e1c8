/*
 * Gives LaterDay the value 1 and Day4 as the state that follows.
 */
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>Garden day 3.</summary>
    public sealed class Day3 : LaterDay
    {
        public Day3(GardenManager manager) : base(manager, 1) { }

        protected override GardenState Next() => new Day4(manager);
    }
}
