using Tallowick.StateMachine;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Subitizing
{
    /// <summary>A state of the metamorphosis.</summary>
    public class MetamorphosisState : OwnedState<GameplayState, SubitizingMetamorphosis>
    {
        public MetamorphosisState(SubitizingMetamorphosis manager) : base(manager) { }

        /// <summary>The primary pointer button or the first touch went down in this frame.</summary>
        public static bool NewPress => Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

        /// <summary>The primary pointer button or a touch is down.</summary>
        public static bool Held => Input.GetMouseButton(0) || Input.TouchCount > 0;

        public static System.Numerics.Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
    }
}
