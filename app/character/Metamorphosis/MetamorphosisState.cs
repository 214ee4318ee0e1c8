using Tallowick.StateMachine;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>A state of the metamorphosis; the constructor binds its enter, update and exit.</summary>
    public class MetamorphosisState : BehaviourState<GameplayState>
    {
        protected readonly SubitizingMetamorphosis manager;

        public MetamorphosisState(SubitizingMetamorphosis manager)
        {
            this.manager = manager;
            enterStateAction = OnEnter;
            loopAction = OnUpdate;
            exitStateAction = OnExit;
        }

        public virtual void OnEnter() { }
        public virtual void OnUpdate() { }
        public virtual void OnExit() { }

        /// <summary>The primary pointer button or the first touch went down in this frame.</summary>
        public static bool NewPress => Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

        /// <summary>The primary pointer button or a touch is down.</summary>
        public static bool Held => Input.GetMouseButton(0) || Input.TouchCount > 0;

        public static System.Numerics.Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
    }
}
