/*
 * Base state whose constructor binds virtual methods to the inherited actions, so a subclass
 * changes behaviour by overriding them and need not assign the actions again; the defaults do
 * nothing.
 */
using Tallowick.StateMachine;

namespace Velk.Garden
{
    /// <summary>A garden day; the constructor binds its enter, update and exit.</summary>
    public class GardenState : BehaviourState<GardenState>
    {
        protected readonly GardenManager manager;

        public GardenState(GardenManager manager)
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
