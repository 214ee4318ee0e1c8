using Tallowick.StateMachine;
using Wumblet.App.Core;

namespace Velk.Subitizing
{
    /// <summary>A state of a subitizing round.</summary>
    public class GameplayState : OwnedState<GameplayState, SubitizingGameplay>
    {
        public GameplayState(SubitizingGameplay manager) : base(manager) { }
    }
}
