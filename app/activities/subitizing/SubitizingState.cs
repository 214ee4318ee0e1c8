using Tallowick.StateMachine;
using Wumblet.App.Core;

namespace Velk.Subitizing
{
    /// <summary>A top state of the subitizing activity.</summary>
    public class SubitizingState : OwnedState<SubitizingState, SubitizingManager>
    {
        public SubitizingState(SubitizingManager manager) : base(manager) { }
    }
}
