using System.Numerics;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>What a touchable part of a story page calls on the actor it belongs to (positions in screen pixels).</summary>
public interface IActor
{
    void OnTouch(Vector3 scrPos);
    void OnTouchDown(Vector3 scrPos);
    void OnTouchUp(Vector3 scrPos);
    void OnTouchDrag(Vector3 scrPos);
}
