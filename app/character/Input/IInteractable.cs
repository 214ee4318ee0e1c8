namespace Velk.ShapesColors
{
    /// <summary>A touch target of the character scenes' input manager.</summary>
    public interface IInteractable
    {
        void OnPointerDown(MyTouch touch);
        void OnPointerDrag(MyTouch touch);
        void OnPointerUp(MyTouch touch);
        void OnPointerUpAsButton(MyTouch touch);
    }
}
