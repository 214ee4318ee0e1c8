/*
 * Binds a garden day's state to its GardenManager through the base constructor.
 */
using Tallowick.StateMachine;
using Wumblet.App.Core;

namespace Velk.Garden
{
    /// <summary>A garden day.</summary>
    public class GardenState : OwnedState<GardenState, GardenManager>
    {
        public GardenState(GardenManager manager) : base(manager) { }
    }
}
