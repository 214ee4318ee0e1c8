namespace Velk.CreativePlay;

/// <summary>A scene object's component that the creative-play input manager tells about the touches that began on it.</summary>
public interface IInteractable
{
    void OnPointerDown(MyTouch touch);
    void OnPointerDrag(MyTouch touch);
    void OnPointerUp(MyTouch touch);
    void OnPointerUpAsButton(MyTouch touch);
}
