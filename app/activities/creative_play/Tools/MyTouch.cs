using System.Numerics;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// One touch slot of the creative-play input manager. Real touches carry the device's finger id; the emulated mouse
/// buttons carry −1000 × (button + 1); the empty slot −999.
/// </summary>
public sealed class MyTouch
{
    public const int EmptyId = -999;

    public Vector2 position;
    public TouchPhase phase = TouchPhase.Canceled;
    public int fingerId;
    public int tapCount = 1;
    public TouchType type;
    public float pressure = 1f;
    public float initTime;
    public float tapDuration;
    public Vector2 initPos;
    /// <summary>The largest distance from <see cref="initPos"/> seen so far (pixels).</summary>
    public float travelled;
    public GameObject? draggedGameObject;
    public IInteractable? interactableInterface;
    public Vector3 initWorldPos;

    public MyTouch(int touchID) => fingerId = touchID;

    /// <summary>The id of an emulated mouse button.</summary>
    public static int MouseId(int button) => -1000 * (button + 1);
}
