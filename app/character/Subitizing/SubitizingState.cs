using Tallowick.StateMachine;

namespace Velk.Subitizing
{
    /// <summary>A top state of the subitizing activity; the constructor binds its enter, update and exit.</summary>
    public class SubitizingState : BehaviourState<SubitizingState>
    {
        protected readonly SubitizingManager manager;

        public SubitizingState(SubitizingManager manager)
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
