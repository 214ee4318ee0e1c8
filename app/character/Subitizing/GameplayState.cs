using Tallowick.StateMachine;

namespace Velk.Subitizing
{
    /// <summary>A state of a subitizing round; the constructor binds its enter, update and exit.</summary>
    public class GameplayState : BehaviourState<GameplayState>
    {
        protected readonly SubitizingGameplay manager;

        public GameplayState(SubitizingGameplay manager)
        {
            this.manager = manager;
            enterStateAction = OnEnter;
            loopAction = OnUpdate;
            exitStateAction = OnExit;
        }

        public virtual void OnEnter() { }
        public virtual void OnUpdate() { }
        public virtual void OnExit() { }
    }
}
