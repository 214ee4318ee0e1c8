using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>One touch slot of the input manager; a new one is made for every press.</summary>
    public sealed class MyTouch
    {
        public Vector2 position;
        public TouchPhase phase = TouchPhase.Canceled;
        public int fingerId;
        public int tapCount = 1;
        public TouchType type;
        public float pressure = 1f;
        public float initTime;
        public float tapDuration;
        public Vector2 initPos;
        public float travelled;
        public GameObject? draggedObject;
        public IInteractable? interactableInterface;
        public Vector3 initWorldPos;

        public MyTouch(int touchID) { fingerId = touchID; }
    }
}
