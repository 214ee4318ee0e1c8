using System.Numerics;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>A touchable part of a story page (positions in screen pixels, z 0; the hit point in world space).</summary>
public interface IInteractable
{
    bool isActive { get; }
    int priority { get; }
    bool ContainsScreenPoint(Vector3 point);
    void OnTouch(Vector3 scrPos);
    void OnTouchDown(Vector3 scrPos);
    void OnTouchUp(Vector3 scrPos);
    void OnTouchDrag(Vector3 scrPos);
}
