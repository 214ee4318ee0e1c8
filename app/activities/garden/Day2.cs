/*
 * Gives LaterDay the value 1 and Day3 as the state that follows.
 */
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>Garden day 2.</summary>
    public sealed class Day2 : LaterDay
    {
        public Day2(GardenManager manager) : base(manager, 1) { }

        protected override GardenState Next() => new Day3(manager);
    }
}
