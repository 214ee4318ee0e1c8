using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>Keeps the table picture behind the pieces filling the camera's view, whatever size the puzzle gives it.</summary>
    public sealed class JigsawBackdrop : Behaviour
    {
        protected override void LateUpdate()
        {
            if (Transform.Parent?.GameObject.GetComponent<Camera>() is not { } cam) return;
            float h = cam.OrthographicSize * 2f;
            Transform.LocalScale = new Vector3(h * cam.Aspect, h, 1f);
        }
    }
}
