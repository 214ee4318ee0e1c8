using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>The floor's touch target: it takes the touches that hit the floor, and nothing reacts to them.</summary>
    public sealed class Floor : Behaviour, IInteractable
    {
        public void OnPointerDown(MyTouch touch) { }
        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
